using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Quillmere.Services.Native;

/// <summary>Gives the address of a library's function by name, or 0 if it has none.</summary>
public delegate nint Exports(string function);

/// <summary>Finds a real shared library beside the player or on the loader's path, and failing that a stand-in.</summary>
public sealed class NativeLibraries(string playerFolder, IReadOnlyDictionary<string, Exports> standIns) : INativeLibraries
{
    private readonly ConcurrentDictionary<string, Exports> _found = new();

    public static string FileNameOf(string library) =>
        OperatingSystem.IsWindows() ? $"{library}.dll" : OperatingSystem.IsMacOS() ? $"lib{library}.dylib" : $"lib{library}.so";

    public nint Bind(string library, string function) => _found.GetOrAdd(library, Find)(function) is not 0 and var address
        ? address
        : throw new EntryPointNotFoundException($"The library \"{library}\" has no function {function}.");

    private Exports Find(string library)
    {
        var fileName = FileNameOf(library);
        var beside = Path.Combine(playerFolder, fileName);
        nint handle;
        if (File.Exists(beside))
        {
            // One that was shipped but does not load is an error, not a reason to use the stand-in.
            handle = NativeLibrary.Load(beside);
        }
        else if (!NativeLibrary.TryLoad(fileName, out handle))
        {
            return standIns.GetValueOrDefault(library) ?? throw new DllNotFoundException($"There is no library {fileName}.");
        }

        return function => NativeLibrary.TryGetExport(handle, function, out var address) ? address : 0;
    }
}
