/*
 * Pins down the engine's rules for tasks, waits, component notices, log listeners and templates.
 * Each test launches a game and steps its loop by hand, so the frame in which something happens is
 * exact. Spy is the component behind the task and notice tests: it writes down the notices it gets
 * and throws from Started, which shows that a fault in one component does not hold up the rest.
 */
using System.Text;

namespace Quillmere.Tests.Platform;

public sealed class EngineTests : GameTest
{
    [Fact]
    public void Tasks_start_at_once_resume_on_later_frames_and_outlive_a_fault_in_what_they_await() => Launched(game =>
    {
        var seen = new List<string>();
        var host = game.Engine.Scene.CreateObject().Add<Spy>();
        host.StartTask(Outer());
        // No frame has run yet: StartTask itself runs a task up to its first yield, and so does
        // the nested call.
        Assert.Equal(["outer", "inner"], seen);
        game.Step();
        Assert.Equal(["outer", "inner", "after fault"], seen);
        // Spy's own fault from Started is logged in this frame too, so the filter includes "boom".
        Assert.Contains("Inner", Assert.Single(game.Lines("[Exception] InvalidOperationException: boom")));

        // The inner task is long done, yet waiting for it again still costs one frame.
        game.Step();
        Assert.Equal("after done", seen[^1]);
        // A task ends with its owner, so the last wait is never resumed.
        host.Owner.Destroy();
        game.RunFor(0.1);
        Assert.DoesNotContain("after death", seen);

        IEnumerator<IWait> Outer()
        {
            seen.Add("outer");
            var inner = host.StartTask(Inner());
            yield return inner;
            seen.Add("after fault");
            yield return inner;
            seen.Add("after done");
            yield return inner;
            seen.Add("after death");
        }

        IEnumerator<IWait> Inner()
        {
            seen.Add("inner");
            // Even a delay of 0 gives up the current frame, so the fault comes in the next one.
            yield return new Delay(0);
            throw new InvalidOperationException("boom");
        }
    });

    /// <summary>
    /// 0.1 seconds are 6.25 frames of 0.0160 and 5.71 of 0.0175, and both end on frame 6. A wait
    /// may thus end a little early, here at 0.096 seconds, instead of a whole frame late. A wait of
    /// 0 still takes one frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.0160, 6)]
    [InlineData(0.1f, 0.0175, 6)]
    [InlineData(0f, 0.0167, 1)]
    public void At_about_sixty_frames_a_second_a_wait_ends_on_the_nearest_later_frame(float seconds, double frame, int frames) => Launched(game =>
    {
        var (ended, steps) = (false, 0);
        game.Main.donotDistroy.StarDelayAction(() => ended = true, seconds);
        for (; !ended; steps++)
        {
            game.Step(frame);
        }

        Assert.Equal(frames, steps);
    });

    [Fact]
    public void Notices_come_in_order_and_a_scene_load_waits_for_pending_starts() => Launched(game =>
    {
        var (scene, templates) = (game.Engine.Scene, game.Engine.Templates);
        var doomed = scene.CreateObject().Add<Spy>();
        var kept = scene.CreateObject().Add<Spy>();
        // Spy asks to be kept only in Started, which has not run when the load is requested. If
        // the load did not wait for it, this object would go with the old scene.
        kept.KeepsItself = true;
        doomed.Owner.Destroyed += () => throw new InvalidOperationException("This must not stop the scene load.");
        templates.LoadScene(templates.BuiltIn("Game"));
        game.Step();
        game.Engine.Loop.SetPaused(true);
        game.Engine.Loop.Quit();
        game.RunFor(0.1);
        // The object went with the old scene. Destroying it again must add no second "disabled" to
        // the list below.
        doomed.Owner.Destroy();

        Assert.Equal(["created", "enabled", "started", "disabled"], doomed.Seen);
        // Pausing does not stop frames, and after Quit one more frame runs before the last notice.
        Assert.Equal(["created", "enabled", "started", "frame", "paused", "frame", "quitting"], kept.Seen);
        Assert.Null(doomed.Owner.Get<Spy>());
        Assert.Null(scene.Find("Status"));
        Assert.NotNull(scene.Find("GameInitObj"));
    });

    [Fact]
    public void A_log_listener_runs_on_the_main_thread_and_cannot_recurse_or_starve_the_others() => Launched(game =>
    {
        var heard = new List<(string, LogKind, int)>();
        var log = game.Engine.Log;
        // This listener does two harmful things: it writes from inside a notice and then throws.
        // The listener added after it must still hear the message, and must not hear "echo".
        log.Written += (_, _, _) =>
        {
            log.Info("echo");
            throw new InvalidOperationException("bad listener");
        };
        log.Written += (message, _, kind) => heard.Add((message, kind, Environment.CurrentManagedThreadId));
        var worker = new Thread(() => log.Warning("from afar"));
        worker.Start();
        // After Join the line has surely been written, so the empty list shows that it waits for a
        // frame of the main thread.
        worker.Join();
        Assert.Empty(heard);

        game.RunFor(0.1);
        Assert.Equal([("from afar", LogKind.Warning, Environment.CurrentManagedThreadId)], heard);
        Assert.Single(game.Lines("[Exception] InvalidOperationException: bad listener"));
    });

    [Fact]
    public void A_bad_template_names_its_file_and_field_and_adds_nothing() => Launched(game =>
    {
        (string Json, string Field)[] cases =
        [
            ("{", "(file)"),
            ("{}", "name"),
            ("""{"name":"A","area":[1,2]}""", "A.area"),
            ("""{"name":"A","colour":1}""", "A.colour"),
            ("""{"name":"A","components":[{"type":"System.Diagnostics.Process, System.Diagnostics.Process"}]}""", "A.type"),
            ("""{"name":"A","components":[{"type":"Version"}]}""", "A.type"),
            ("""{"name":"A","components":[{"type":"Main","isDebug":1}]}""", "A.Main.isDebug"),
            ("""{"name":"A","components":[{"type":"Fps","text":"Nowhere"}]}""", "A.Fps.text"),
            ("""{"name":"A","children":[{"name":"B","components":[{"type":"Label","size":"big"}]}]}""", "A.B.Label.size"),
        ];
        // The field is a path of object names, then the component type and its field, as in
        // A.B.Label.size. Text that is no JSON has no path and reports "(file)". Types that are
        // not components, such as Version, are refused by name.
        foreach (var (json, field) in cases)
        {
            var error = Assert.Throws<TemplateException>(() => game.Engine.Templates.Clone(new("bad.json", Encoding.UTF8.GetBytes(json)), null));
            Assert.StartsWith($"bad.json: {field}: ", error.Message);
            // In the nested case A itself is sound and only its child B is bad, yet A must not be
            // left in the scene.
            Assert.Null(game.Engine.Scene.Find("A"));
        }
    });

    private sealed class Spy : Component
    {
        public List<string> Seen { get; } = [];

        public bool KeepsItself { get; set; }

        protected override void Created() => Seen.Add("created");

        protected override void Enabled() => Seen.Add("enabled");

        protected override void Disabled() => Seen.Add("disabled");

        protected override void EachFrame() => Seen.Add("frame");

        protected override void PauseChanged(bool paused) => Seen.Add("paused");

        protected override void Quitting() => Seen.Add("quitting");

        protected override void Started()
        {
            Seen.Add("started");
            // Must come before the throw below, or the object would not be kept.
            if (KeepsItself)
            {
                Owner.KeepAcrossScenes();
            }

            throw new InvalidOperationException("A fault in a notice must not stop the others.");
        }
    }
}
