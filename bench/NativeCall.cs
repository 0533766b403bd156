/*
 * Compares `AppLogger.onEvent` with a direct call of the same C function, in time and in allocated
 * bytes. `Measure` compiles an empty logger library, starts an engine that binds to it and stores
 * the raw pointer, and only then lets BenchmarkDotNet run `Facade` and `Bare`. Both depend on that
 * setup, as the engine and the pointer are state of the process.
 */
using System.Runtime.CompilerServices;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Quillmere.Player;
using Quillmere.Services.Content;
using Quillmere.Services.Native;
using Quillmere.Services.Network;

namespace Quillmere.Bench;

/// <summary>The cost of the analytics facade, on the way into an empty C function.</summary>
public unsafe class NativeCall
{
    /// <summary>
    /// Static because BenchmarkDotNet creates its own instance of this class, which would not see a
    /// field set on another.
    /// </summary>
    private static delegate* unmanaged<byte*, byte*, void> _onEvent;

    // Not constants, or the compiler could do the conversions ahead of time.
    public string Name { get; set; } = "level_complete";

    public string Stage { get; set; } = "@last";

    public static void Measure()
    {
        using var shop = new Workshop().Release("1.0.0").Package();
        var source = shop.Write("empty.c", "void logger_onEvent(const char *name, const char *stage) {}");
        Child.Run("cc", ["-O2", "-shared", "-fPIC", source, "-o", shop[NativeLibraries.FileNameOf("logger")]]);
        var package = new Package(shop.PackageFolder);
        var device = new Device(package, shop.Data, new Options(null, null, Offline: true));
        var native = new NativeLibraries(shop.Root, new Dictionary<string, Exports>());
        var engine = Wiring.Build(package, device, new Web(device, TimeProvider.System), TimeProvider.System, new(), _ => { });
        (engine with { Native = native }).Start();
        _onEvent = (delegate* unmanaged<byte*, byte*, void>)native.Bind("logger", "logger_onEvent");

        // The in-process toolchain is essential: a separate benchmark process would have neither
        // the started engine nor the pointer.
        var reports = BenchmarkRunner.Run<NativeCall>(ManualConfig.CreateEmpty()
            .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance))
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddLogger(NullLogger.Instance)
            .WithArtifactsPath(shop["results"])).Reports.ToDictionary(report => report.BenchmarkCase.Descriptor.WorkloadMethod.Name);
        var (facade, bare) = (reports[nameof(Facade)], reports[nameof(Bare)]);
        Report.AtMost("`AppLogger.onEvent`, against a bare function pointer", facade.ResultStatistics!.Median, bare.ResultStatistics!.Median, "ns", 1.5);
        var bytes = facade.GcStats.GetBytesAllocatedPerOperation(facade.BenchmarkCase)!.Value;
        // The target is exactly zero, so a single allocated byte per call counts as missed.
        Report.Row("Allocated by that call", bytes, bare.GcStats.GetBytesAllocatedPerOperation(bare.BenchmarkCase)!.Value, "B", $"{bytes} B", "0 B", bytes == 0);
    }

    [Benchmark]
    public void Facade() => AppLogger.onEvent(Name, Stage);

    /// <summary>
    /// Skipping the initialisation of locals spares the baseline from clearing 512 bytes of buffers
    /// on each call.
    /// </summary>
    [Benchmark]
    [SkipLocalsInit]
    public void Bare()
    {
        var name = stackalloc byte[256];
        var stage = stackalloc byte[256];
        // The span stops at 255 bytes to leave room for the closing zero that C expects.
        // "level_complete" takes 14 bytes, so its zero goes to index 14.
        Encoding.UTF8.TryGetBytes(Name, new Span<byte>(name, 255), out var nameLength);
        Encoding.UTF8.TryGetBytes(Stage, new Span<byte>(stage, 255), out var stageLength);
        name[nameLength] = stage[stageLength] = 0;
        _onEvent(name, stage);
    }
}
