/*
 * Starts the player as a child process and judges it by its exit code, its lines and what it
 * leaves on disk. Most tests go through display.Play; the faulty starts build the child
 * themselves, because they vary its arguments and environment. Between them they cover a kill, an
 * unhandled exception, text that is hard to draw and starts that must be refused.
 */
namespace Quillmere.Tests.Player;

/// <summary>What only a real process can show.</summary>
public sealed class ProcessTests(Display display) : GameTest, IClassFixture<Display>
{
    [Fact]
    public void A_process_killed_during_an_update_starts_the_old_release_and_then_resumes()
    {
        Shop.Release("1.0.0").Package().Filler(3 << 20).Release("1.0.1");
        // The bundle stops after its first mebibyte with the request still open, so the kill meets
        // an unfinished download.
        Shop.Server.On("/ui-", async request =>
        {
            await request.Serve(1 << 20);
            await request.FallSilent(0);
        });
        using (var killed = display.Play(Shop))
        {
            killed.WaitUntil(() => Shop.Files("data/My", "ui-*").Any(part => new FileInfo(part).Length == 1 << 20), "a third of the bundle");
            // 137 is 128 plus 9, the number of SIGKILL.
            Assert.Equal(137, killed.Signal("KILL"));
        }

        Shop.Server.Mend();
        // The first start shows that the partial download is not used, the second finishes it, and
        // the third that the result was installed.
        foreach (var (options, version) in new (string[], string)[] { (["--offline"], "1.0.0"), ([], "1.0.1"), (["--offline"], "1.0.1") })
        {
            using var game = display.Play(Shop, options);
            Assert.Equal($"module {version}, content {version}", game.WaitForLine(", content ").Text);
        }

        // The second request starts at byte 1048576, where the first broke off. A third entry
        // would mean that finished work was fetched again.
        Assert.Equal([0, 1 << 20], Shop.Server.RequestsFor("/ui-").Select(request => request.From));
    }

    [Fact]
    public void An_unhandled_exception_on_a_worker_is_on_disk_once_although_the_process_dies()
    {
        // Crash reports are enabled twice on purpose: a handler registered twice would write two
        // onError lines, and Assert.Single would fail.
        Shop.Release("1.0.0", [Shop.Module("""
            AppLogger.enableCrashReport();
            AppLogger.enableCrashReport();
            new System.Threading.Thread(() => throw new FormatException("崩溃")).Start();
            """)]).Package();
        using var game = display.Play(Shop, ["--offline"]);
        Assert.NotEqual(0, game.WaitForExit());
        // In a raw string \n is a backslash and an n, so the stack trace must be escaped and stay
        // on one line.
        Assert.StartsWith("""onError["UnHandled","崩溃\n   at UIManager""", Assert.Single(Shop.Analytics(), line => line.StartsWith("onError")));
    }

    [Fact]
    public void No_text_crashes_the_drawing_of_a_label_or_the_console()
    {
        Shop.Settings("""{ "ConsoleToScreen": 0 }""").Release("1.0.0", [Shop.Module("""
            var main = Engine.Current.Scene.Require("DonotDestroyMain").Get<Main>();
            Main.DebugLog(new string('x', 119) + "😀 \ud83d");
            main.stateText.Text = "\udc00\0\t\r\uffff😀" + new string('漢', 100_000);
            var huge = Engine.Current.Scene.CreateObject().Add<Label>();
            (huge.Text, huge.Size) = ("巨大 W@", 1e9f);
            main.donotDistroy.StarDelayAction(Engine.Current.Loop.Quit, 0.2f);
            """)]).Package();
        using var game = display.Play(Shop, ["--offline"]);
        Assert.Equal(0, game.WaitForExit());
        Assert.Contains(game.Lines, line => line.EndsWith("😀 \uFFFD"));
        Assert.DoesNotContain(game.Lines, line => line.StartsWith('['));
    }

    [Theory]
    [InlineData("no display", "no display")]
    [InlineData("dead display", "no display")]
    [InlineData("no package", "missing or damaged")]
    [InlineData("package.json", "missing or damaged")]
    [InlineData("public.pem", "missing or damaged")]
    [InlineData("ui-*", "missing or damaged")]
    [InlineData("data is a file", "cannot be written")]
    [InlineData("second instance", "already running")]
    [InlineData("--unknown", "--unknown")]
    public void A_start_that_cannot_work_says_why_in_one_line_and_changes_nothing(string fault, string reason)
    {
        Shop.Release("1.0.0").Package();
        using var first = fault == "second instance" ? display.Play(Shop) : null;
        // The first instance must have finished starting before the snapshot below, or its own
        // writes would look like changes made by the second.
        first?.WaitUntil(() => Shop.Files("data", "engine.log").Any(log => File.ReadAllText(log).Contains(", content ")), "the first start");
        // The fault doubles as a file pattern. Names such as "no display" match nothing in the
        // package, so only the three file rows overwrite something.
        Array.ForEach(Shop.Files("package", fault), path => File.WriteAllText(path, "{}"));
        if (fault == "data is a file")
        {
            Shop.Write("data", "");
        }

        var before = Shop.Files("").Select(path => (path, new FileInfo(path).Length)).ToList();
        using var game = new Child(
            Path.Combine(AppContext.BaseDirectory, "Quillmere"),
            ["--package", fault == "no package" ? Shop["absent"] : Shop.PackageFolder, "--data", Shop.Data, fault == "--unknown" ? fault : "--offline"],
            fault switch { "no display" => ("DISPLAY", null), "dead display" => ("DISPLAY", "unix:59000"), _ => display.Variable },
            ("WAYLAND_DISPLAY", null));
        Assert.Equal(1, game.WaitForExit());
        Assert.Contains(reason, Assert.Single(game.Lines));
        Assert.Equal(before, Shop.Files("").Select(path => (path, new FileInfo(path).Length)));
    }
}
