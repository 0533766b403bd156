namespace Quillmere.Services.Java;

/// <summary>A registry of the classes that stand in for the application's Java side.</summary>
public sealed class JavaBridge(params JavaClassHandle[] classes) : IJavaBridge
{
    /// <summary>The engine's own class. On a desktop the activity is just a token for the one window.</summary>
    public static JavaClassHandle Host() => new(IJavaBridge.HostClass) { Fields = { [IJavaBridge.ActivityField] = new object() } };

    public IJavaClass FindClass(string name) =>
        Array.Find(classes, each => each.Name == name) ?? throw new JavaException($"There is no Java class {name}.");
}
