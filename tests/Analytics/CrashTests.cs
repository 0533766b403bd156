using System.Reflection;
using System.Runtime.CompilerServices;
using Quillmere.Services.Native;

namespace Quillmere.Tests.Analytics;

public sealed class CrashTests : GameTest
{
    [Fact]
    public void Each_distinct_crash_is_reported_once_however_often_the_capture_is_enabled() => Launched(game =>
    {
        var log = game.Engine.Log;
        AppLogger.enableCrashReport();
        AppLogger.enableCrashReport();
        log.Error("no crash");
        log.Warning("no crash");
        log.Info("no crash");
        Array.ForEach(["boom", "boom", "BOOM"], message => log.Exception(new IOException(message)));
        log.Assertion("broken");
        UnhandledHook()(this, new UnhandledExceptionEventArgs(new IOException("boom"), isTerminating: false));

        Assert.Equal(new crash_struct("Exception", "boom", null) { count = 2 }, CrashHandler.popCrash());
        Assert.Equal(0, CrashHandler.popCrash().count);
        Assert.Contains(nameof(CrashTests), CrashHandler.popCrash().stack);
        log.Exception(new IOException("boom"));
        Assert.Equal(default, CrashHandler.popCrash());
        Assert.Collection(
            Shop.Analytics(),
            line => Assert.Equal("enableCrashReport[]", line),
            line => Assert.Equal("enableCrashReport[]", line),
            line => Assert.Equal("""onError["Exception","boom\n\nBinary Image:\n"]""", line),
            line => Assert.StartsWith("""onError["Exception","BOOM""", line),
            line => Assert.StartsWith("""onError["Assert","broken\n   at""", line));
    });

    [Fact]
    public void An_assertion_is_one_record_for_each_place_however_its_callers_are_compiled() => Launched(game =>
    {
        CrashHandler.Init();
        Places.Cold(game.Engine.Log);
        Places.Hot(game.Engine.Log);
        string[] places = [nameof(Places.Twice), nameof(Places.Twice), nameof(Places.Last)];
        Assert.All(places, place =>
        {
            var record = CrashHandler.popCrash();
            Assert.Equal(1, record.count);
            Assert.Contains($"Places.{place}(", record.stack);
        });
        Assert.Equal(places.Length, Shop.Analytics().Length);
    });

    [Fact]
    public void What_a_worker_logs_in_the_last_frame_is_reported_before_the_exit() => Launched(game =>
    {
        AppLogger.init("key");
        CrashHandler.Init();
        game.Main.donotDistroy.StarDelayAction(() =>
        {
            Assert.True(OnWorker(() => game.Engine.Log.Exception(new IOException("late"))));
            game.Engine.Loop.Quit();
        }, 0);
        game.Step();
        Assert.Equal(["init", "onStart", "onError", "onExit"], Shop.Analytics().Select(line => line.Split('[')[0]));
    });

    [Fact]
    public void A_listener_that_hears_of_a_failed_write_does_not_hold_up_a_crashing_worker() => Launched(game =>
    {
        Directory.CreateDirectory(Shop["data/analytics.jsonl"]);
        string? popped = null;
        game.Engine.Log.Written += (_, _, _) =>
        {
            if (OnWorker(() => UnhandledHook()(this, new UnhandledExceptionEventArgs(new IOException("boom"), isTerminating: false))))
            {
                popped = CrashHandler.popCrash().reason;
            }
        };
        AppLogger.onEvent("lost");
        Assert.Equal("boom", popped);
    });

    [Fact]
    public void Many_threads_lose_no_repeat_and_report_each_crash_once() => Launched(game =>
    {
        const int Threads = 16, Crashes = 50, Rounds = 200;
        var unhandled = UnhandledHook();
        using var together = new Barrier(Threads);
        var threads = Enumerable.Range(0, Threads).Select(_ => new Thread(() =>
        {
            together.SignalAndWait();
            for (var i = 0; i < Crashes * Rounds; i++)
            {
                unhandled(this, new UnhandledExceptionEventArgs(new IOException($"{i % Crashes}"), isTerminating: false));
            }
        })).ToList();
        threads.ForEach(thread => thread.Start());
        threads.ForEach(thread => thread.Join());

        Assert.All(Enumerable.Range(0, Crashes), i =>
            Assert.Equal(new crash_struct("UnHandled", $"{i}", null) { count = Threads * Rounds - 1 }, CrashHandler.popCrash()));
        Assert.Equal(Crashes, Shop.Analytics().Length);
    });

    [Fact]
    public void Without_any_library_a_crash_stays_recorded_and_the_game_goes_on() => Offline(game =>
    {
        game.Engine = game.Engine with { Native = new NativeLibraries(Shop.Root, new Dictionary<string, Exports>()) };
        game.Step();
        Assert.Throws<DllNotFoundException>(AppLogger.enableCrashReport);
        game.Engine.Log.Exception(new IOException("boom"));
        game.Engine.Log.Exception(new IOException("boom"));
        game.RunUntil("module ");
        Assert.Single(game.Lines("[Exception] DllNotFoundException"));
        Assert.Equal((1, null), (CrashHandler.popCrash().count, CrashHandler.popCrash().type));
    });

    /// <returns>Whether the work came to its end.</returns>
    private static bool OnWorker(ThreadStart work)
    {
        var worker = new Thread(work) { IsBackground = true };
        worker.Start();
        return worker.Join(Child.Patience);
    }

    /// <summary>The runtime calls it only as the process dies, so these tests call it themselves.</summary>
    private static UnhandledExceptionEventHandler UnhandledHook() => typeof(CrashHandler)
        .GetMethod("OnUncaughtHandler", BindingFlags.NonPublic | BindingFlags.Static)!
        .CreateDelegate<UnhandledExceptionEventHandler>();

    /// <summary>Compiled from the first call as they would be once they are hot: inlined, and ending in tail calls.</summary>
    private static class Places
    {
        [MethodImpl(MethodImplOptions.NoOptimization)]
        public static void Cold(EngineLog log)
        {
            Twice(log);
            Last(log);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static void Hot(EngineLog log)
        {
            Twice(log);
            Last(log);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Twice(EngineLog log)
        {
            log.Assertion("same");
            log.Assertion("same");
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static void Last(EngineLog log) => log.Assertion("same");
    }
}
