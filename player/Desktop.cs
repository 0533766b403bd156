using System.Runtime.InteropServices;
using Quillmere.Player.Window;
using Quillmere.Services.Content;
using Quillmere.Services.Files;
using Quillmere.Services.Network;

namespace Quillmere.Player;

/// <summary>Hosts the engine in a desktop window, from the start of the process to its end.</summary>
internal static class Desktop
{
    public static void Run(Options options)
    {
        using var stop = new CancellationTokenSource();
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);

        // Opening the window is the longest part of a start, so all that can be is done beside it.
        var package = Task.Run(() => OpenPackage(options.Package));
        var assets = Task.Run(Assets.Load);
        using var window = OpenWindow(package, assets);

        using var data = DataFolder.Take(options.Data);
        var device = new Device(package.Result, data.Path, options);
        var output = new LogOutput(Path.Combine(data.Path, "engine.log"));
        var engine = Wiring.Build(package.Result, device, new Web(device, TimeProvider.System), TimeProvider.System, output.Write);
        engine.Start();
        stop.Token.Register(engine.Loop.Quit);
        window.Host(engine);

        void OnSignal(PosixSignalContext signal)
        {
            signal.Cancel = true;
            stop.Cancel();
        }
    }

    private static GameWindow OpenWindow(Task<Package> package, Task<Assets> assets)
    {
        try
        {
            return GameWindow.Open(assets);
        }
        finally
        {
            // A bad package is reported with or without a display, and before the window shows.
            package.GetAwaiter().GetResult();
        }
    }

    private static Package OpenPackage(string? folder)
    {
        folder ??= File.Exists(Path.Combine(AppContext.BaseDirectory, Package.ValuesFile))
            ? AppContext.BaseDirectory
            : Path.Combine(AppContext.BaseDirectory, "package");
        try
        {
            var package = new Package(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)));
            return Enum.IsDefined(typeof(DonotDisetroy.StoreNames), package.Values.Channel)
                ? package
                : throw new InvalidDataException($"\"{package.Values.Channel}\" is no store channel.");
        }
        catch (Exception fault) when (fault is InvalidDataException or ArgumentException || Disk.IsFault(fault))
        {
            throw new StartException($"The package {folder} is missing or damaged: {fault.Message}");
        }
    }
}
