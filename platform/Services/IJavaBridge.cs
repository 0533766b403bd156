namespace Quillmere.Platform;

/// <summary>The bridge to the Java side of the application. Whatever goes wrong over there is a <see cref="JavaException"/>.</summary>
public interface IJavaBridge
{
    /// <summary>The engine's own Java class.</summary>
    const string HostClass = "com.quillmere.Host";

    /// <summary>The static field of <see cref="HostClass"/> that holds the current activity.</summary>
    const string ActivityField = "activity";

    IJavaClass FindClass(string name);
}

/// <summary>A handle to the static members of a Java class.</summary>
public interface IJavaClass
{
    object? ReadField(string name);

    object? Call(string method, params object?[] arguments);
}

public sealed class JavaException(string message, Exception? cause = null) : Exception(message, cause);
