namespace Quillmere.Platform;

public interface INativeLibraries
{
    /// <summary>The address of an exported function, good for the life of the process. Safe from any thread.</summary>
    /// <exception cref="DllNotFoundException">There is no such library.</exception>
    /// <exception cref="EntryPointNotFoundException">The library has no such function.</exception>
    nint Bind(string library, string function);
}
