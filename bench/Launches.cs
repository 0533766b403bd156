/*
 * Starts the published player as a child process and turns the moments at which certain log lines
 * appear into rows of the report. Each measurement builds its rigs, a rig being a packaged release
 * 1.0.0 with its own nginx site, and gives `Report.Medians` a round of launches to repeat. `Play`
 * starts the player, and `Launch` adds the check that the run was of the expected kind. Installed
 * content outlives a launch, so a rig updates once and then starts without a download until
 * `Uninstall` is called.
 */
using System.Diagnostics;

namespace Quillmere.Bench;

/// <summary>Whole launches of the published player against nginx, timed from outside.</summary>
internal sealed class Launches(Display display)
{
    /// <summary>
    /// 512 &lt;&lt; 20 is 536,870,912 bytes, or 512 MiB, which still fits an int.
    /// </summary>
    private const int LargeBundle = 512 << 20;
    private const int ManyEntries = 30_000;

    private static readonly string Published = Path.Combine(Workshop.Repository, ".build");

    public void MeasureStart()
    {
        using Rig small = new(Workshop.SampleModule), large = new(Workshop.SampleModule);
        // In the package too, as a start reads both catalogs.
        using var many = new Rig(shop =>
        {
            shop.Entries(ManyEntries);
            return Workshop.SampleModule;
        });
        small.PublishUpdate(1);
        large.PublishUpdate(LargeBundle);
        many.PublishUpdate(1);
        Rig[] rigs = [small, large, many];
        // These uncounted launches install the update, so the rounds below measure starts that
        // find it in place and download nothing.
        Array.ForEach(rigs, rig => Launch(rig, updates: true));

        // The order in the array fixes the indices below: 0 is the bare window, then 1 small, 2
        // large and 3 many.
        var ms = Report.Medians(21, () => [BareWindow(), .. rigs.Select(rig => Launch(rig, updates: false).Milliseconds)]);
        Report.AtMost("Start to `OpenUpdateUI`, against a bare window", ms[1], ms[0], "ms", 1.5);
        Report.AtMost("The same with 512 MiB installed, against without", ms[2], ms[1], "ms", 1.1);
        Report.AtMost("The same with 30,000 entries installed, against the sample's", ms[3], ms[1], "ms", 1.3);
    }

    /// <summary>
    /// Both modules load the odd entries from 1 to 999, which makes 500 loads whatever the size of
    /// the bundle. Entry 0 is loaded before the clock is read, which keeps the cost of a first load
    /// out of the figure.
    /// </summary>
    public void MeasureLoads()
    {
        // Without the debug lines, whose cost would hide that of the loads.
        static string Loader(Workshop shop) => shop.Module("""
            Main.isDebug = 0;
            int Load(int entry) => Engine.Current.Content.LoadRaw("entry" + entry).Wait().Bytes.Length;
            Load(0);
            var since = Engine.Current.Loop.SecondsSinceStart;
            for (var entry = 1; entry < 1000; entry += 2) Load(entry);
            Engine.Current.Log.Info("loads took " + (Engine.Current.Loop.SecondsSinceStart - since) * 1000);
            """);
        using Rig many = new(shop => Loader(shop.Entries(ManyEntries))), few = new(shop => Loader(shop.Entries(1000)));
        var ms = Report.Medians(11, () => [Loads(many), Loads(few)]);
        Report.AtMost("500 small loads from a bundle of 30,000 entries, against 1,000", ms[0], ms[1], "ms", 1.5);

        double Loads(Rig rig)
        {
            using var game = Play(rig);
            // The number is the last word of the line, so "loads took 12.5" gives 12.5
            // milliseconds.
            return double.Parse(game.WaitForLine("loads took").Text.Split(' ')[^1]);
        }
    }

    public void MeasureUpdate()
    {
        using var rig = new Rig(Workshop.SampleModule);
        var url = rig.PublishUpdate(LargeBundle);
        var medians = Report.Medians(9, () =>
        {
            rig.Uninstall();
            // The order matters: the first launch downloads and installs the update, and the
            // second finds it there.
            var (with, without) = (Launch(rig, updates: true), Launch(rig, updates: false));
            // Clears the disk again and syncs, so that writes left over from the launches don't
            // fall into the time taken below.
            rig.Uninstall();
            var clock = Stopwatch.StartNew();
            // With `-c`, sh numbers the arguments from zero, so `$0` is the URL and `$1` the
            // target file. The three tools stand for the least work of an update: fetch, hash and
            // flush to disk.
            Child.Run("sh", ["-c", "curl -fsS --noproxy '*' -o \"$1\" \"$0\" && openssl dgst -sha256 \"$1\" && sync \"$1\"", url, rig.Shop["data/copy"]]);
            return [with.Milliseconds, without.Milliseconds, clock.Elapsed.TotalMilliseconds, with.PeakMiB, without.PeakMiB];
        });
        // Subtracting the launch without an update leaves the cost of the update alone. With 3,000
        // ms, 1,000 ms and 2,500 ms for the tools, the ratio is 2,000 / 2,500 = 0.8, which just
        // meets the target.
        Report.AtMost("Time that a 512 MiB update adds, against curl, openssl and sync", medians[0] - medians[1], medians[2], "ms", 0.8);
        var more = medians[3] - medians[4];
        Report.Row("Peak memory in that update, against a launch without", medians[3], medians[4], "MiB", $"{more:+0.0;-0.0} MiB", "≤ +32 MiB", more <= 32);
    }

    public void MeasureFrameRate()
    {
        // This module leaves the loading screen idle for two seconds, then runs the launch again, which finds the update.
        using var rig = new Rig(shop => shop.Assembly("HotUpdate", """
            public class UIManager : Component
            {
                static int frames;
                static double since;
                static double Now => Engine.Current.Loop.SecondsSinceStart;
                static void Begin() => (frames, since) = (0, Now);
                static void End(string what) => Main.DebugLog(what + " rate " + frames / (Now - since));
                protected override void EachFrame() => frames++;

                public static void OpenUpdateUI()
                {
                    var main = Engine.Current.Scene.Find("DonotDestroyMain").Get<Main>();
                    main.Owner.Add<UIManager>();
                    main.donotDistroy.StarDelayAction(Begin, 1);
                    main.donotDistroy.StarDelayAction(() => { End("idle"); main.InRealName(); }, 3);
                    Engine.Current.Log.Written += (line, _, _) =>
                    {
                        if (line == "catalogs.Count==1") Begin();
                        if (line == "Main下载完毕!") End("update");
                    };
                }
            }
            """));
        // The content of this one file decides which release the site offers. Keeping both
        // versions of it lets each round switch from 1.0.0 to 1.0.1 while the player is running.
        var record = rig.Shop.Files("site/version").Single();
        var before = File.ReadAllText(record);
        rig.PublishUpdate(LargeBundle);
        var after = File.ReadAllText(record);
        var rates = Report.Medians(5, () =>
        {
            rig.Uninstall();
            File.WriteAllText(record, before);
            using var game = Play(rig);
            game.WaitForLine("hotUpdateCount");
            // This has to happen before the module calls `InRealName`, three seconds after
            // `OpenUpdateUI`, or the second run of the launch would find no update.
            File.WriteAllText(record, after);
            // The update comes first so that it lands in `rates[0]`. The idle rate is logged
            // earlier, so the second wait relies on finding a line that has already arrived.
            return [.. new[] { "update rate", "idle rate" }.Select(name => double.Parse(game.WaitForLine(name).Text.Split(' ')[^1]))];
        });
        Report.Row("Frame rate in that update, against the idle screen", rates[0], rates[1], "fps", $"{rates[0] / rates[1]:F2}×", "≥ 0.9×", rates[0] / rates[1] >= 0.9);
    }

    private Child Play(Rig rig) => display.Play(rig.Shop, player: $"{Published}/player/Quillmere");

    private (double Milliseconds, double PeakMiB) Launch(Rig rig, bool updates)
    {
        using var game = Play(rig);
        var (line, at) = game.WaitForLine("OpenUpdateUI");
        // Read while the player is still alive, as its `/proc` entry goes with the process. VmHWM
        // is the highest resident memory so far, here up to `OpenUpdateUI`.
        var peak = File.ReadLines($"/proc/{game.Id}/status").First(each => each.StartsWith("VmHWM"));
        // A launch that ran another release, or updated when it should not have, throws instead of
        // spoiling the medians.
        if (!line.EndsWith("1.0.1") || !game.Lines.Contains(updates ? "Main下载完毕!" : "InSetHotUodate"))
        {
            throw new InvalidOperationException($"This is not the launch that was to be measured:\n{string.Join('\n', game.Lines)}");
        }

        // The slice drops the label and the unit, and the parser accepts the spaces left around
        // the number: 204800 kB becomes 200 MiB.
        return (at.TotalMilliseconds, double.Parse(peak["VmHWM:".Length..^"kB".Length]) / 1024);
    }

    private double BareWindow()
    {
        using var window = new Child(
            "env", [$"{Published}/BareWindow/BareWindow", $"{Published}/player/Assets/wqy-microhei.ttf"], display.Variable, ("LC_ALL", "en_US.UTF-8"));
        return window.WaitForLine("drawn").At.TotalMilliseconds;
    }

    /// <summary>A package of release 1.0.0 whose site is served by nginx.</summary>
    private sealed class Rig : IDisposable
    {
        private readonly Nginx _nginx;
        /// <summary>
        /// Kept so that release 1.0.1 ships the same modules as 1.0.0 and differs by the filler.
        /// </summary>
        private readonly string[] _modules;

        public Rig(string module) : this(_ => module) { }

        /// <summary>
        /// The initializer of `Shop` runs before this body, so the shop is there for both calls.
        /// Nginx comes before the package, which needs its URL.
        /// </summary>
        public Rig(Func<Workshop, string> module)
        {
            (_nginx, _modules) = (new Nginx(Shop), [module(Shop)]);
            Shop.Release("1.0.0", _modules).Package(_nginx.Url).Settings("""{ "INIT": 1, "LANGUAGE": 1 }""");
        }

        public Workshop Shop { get; } = new();

        /// <returns>The URL of the bundle that has grown.</returns>
        public string PublishUpdate(int size)
        {
            Shop.Filler(size).Release("1.0.1", _modules);
            // Flushes the new release to disk now, so that its writing doesn't slow the launches
            // that follow.
            Child.Run("sync", []);
            // The grown bundle is found as the largest file, which holds as long as the filler
            // outweighs the other bundles.
            return $"{_nginx.Url}/bundles/{Path.GetFileName(Shop.Files("site/bundles").MaxBy(path => new FileInfo(path).Length))}";
        }

        /// <summary>
        /// Removes the installed content and the copy made by curl, so the next launch has to
        /// download again.
        /// </summary>
        public void Uninstall() => Child.Run("sh", ["-c", "rm -rf \"$0/content\" \"$0/copy\" && sync", Shop.Data]);

        public void Dispose()
        {
            _nginx.Dispose();
            Shop.Dispose();
        }
    }
}
