namespace Quillmere.Platform;

/// <summary>Everything that the launcher, the analytics facade and a module can reach.</summary>
public sealed record Engine
{
    private static Engine? _current;

    /// <summary>The one ambient root. Everything beneath it is passed by constructor.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("The engine has not been started.");

    public required EngineLog Log { get; init; }
    public required FrameLoop Loop { get; init; }
    public required Scene Scene { get; init; }
    public required Templates Templates { get; init; }
    public required IDevice Device { get; init; }
    public required ISettings Settings { get; init; }
    public required IContent Content { get; init; }
    public required ILocalisation Localisation { get; init; }
    public required IBackend Backend { get; init; }
    public required IModules Modules { get; init; }
    public required IJavaBridge Java { get; init; }
    public required INativeLibraries Native { get; init; }

    /// <summary>Makes this the engine of the process and has the first frame load the built-in scene "Launch".</summary>
    public void Start()
    {
        _current = this;
        Templates.LoadScene(Templates.BuiltIn("Launch"));
    }
}
