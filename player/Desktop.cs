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

        // Opening the window is the longest part of a start, so everything else is done beside it.
        var package = Task.Run(() => OpenPackage(options.Package));
        var assets = Task.Run(Assets.Load);
        if (!Sdl.StartVideo())
        {
            // A bad package is the fault to tell first.
            package.GetAwaiter().GetResult();
            throw new StartException("There is no display to open a window on.");
        }

        var mainThread = new MainThread();
        DataFolder? data = null;
        var engine = Task.Run(async () =>
        {
            var opened = await package;
            data = DataFolder.Take(options.Data);
            var device = new Device(opened, data.Path, options);
            var output = new LogOutput(Path.Combine(data.Path, "engine.log"));
            var built = Wiring.Build(opened, device, new Web(device, TimeProvider.System), TimeProvider.System, mainThread, output.Write);
            // Reads the launch scene only; its components get their first notices in the first frame.
            built.Start();
            stop.Token.Register(built.Loop.Quit);
            return built;
        });
        GameWindow.Host(engine, assets);
        data?.Dispose();

        void OnSignal(PosixSignalContext signal)
        {
            signal.Cancel = true;
            stop.Cancel();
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
