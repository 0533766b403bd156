/*
 * Checks the on-screen console and the frame rate readout by driving the engine's loop and log
 * directly. Portrait takes the place of the screen and records the scale and label that
 * DrawOverlay hands it, so the tests compare drawn values instead of pixels.
 */
namespace Quillmere.Tests.Launcher;

public sealed class DiagnosticsTests : GameTest
{
    [Fact]
    public void The_console_keeps_the_last_fifty_lines_of_120_units_while_it_is_shown()
    {
        Shop.Settings("""{ "ConsoleToScreen": 0 }""");
        Launched(game =>
        {
            var (log, console, full) = (game.Engine.Log, game.Main.donotDistroy.consoleToScreen, new string('x', 120));
            log.Info(string.Join('\n', Enumerable.Range(1, 60)));
            // The first 241 units break into 120, 120 and "y". The blank line and the one after
            // the final line break each count as an empty line.
            log.Error(full + full + "y\n\n" + full + "\n");
            console.SetShown(false);
            // Lines written while the console is hidden are not caught up on later, so "lost" must
            // be missing below.
            log.Info("lost");
            Assert.Null(Draw(game).Label);
            console.SetShown(true);
            console.Get<ConsoleToScreen>()!.fontSize = 8;
            log.Info("last");

            // 60 numbers and 7 further lines make 67. The oldest 17 fall out, which leaves 18 to
            // 60 and the 7, or 50 in all.
            string[] lines = [.. Enumerable.Range(18, 43).Select(number => $"{number}"), full, full, "y", "", full, "", "last"];
            // The font size was set to 8, yet the label is drawn at 10.
            Assert.Equal((new Area(10, 10, 800, 370), string.Join('\n', lines), new OverlayStyle(Colour.White, 10)), Draw(game).Label);
            // The scale is 1080 / 1200 across and 2400 / 800 down.
            Assert.Equal((0.9f, 3f), Draw(game).Scale);
        });
    }

    [Fact]
    public void The_console_is_hidden_by_default_and_the_readout_recomputes_after_half_a_second() => Offline(game =>
    {
        game.Step(0);
        game.Step(0.5);
        var first = Fps.Instance!;
        // At exactly half a second the readout still shows its first value; it takes more than
        // that to recompute.
        Assert.Equal(("FPS:0.00", 60), (first.text.Text, game.Engine.Loop.FrameRateTarget));
        Assert.Null(Draw(game).Label);
        // Frames of no length raise the count without moving the time. With the two before and the
        // one after, 31 frames fall into 0.51 seconds, which gives 60.78.
        for (var frame = 0; frame < 28; frame++)
        {
            game.Step(0);
        }

        game.Step(0.01);
        Assert.Equal("FPS:60.78", first.text.Text);

        // A second readout does not displace the first. Only when the first is destroyed can a new
        // one take its place.
        game.Engine.Scene.CreateObject().Add<Fps>();
        Assert.Same(first, Fps.Instance);
        first.Owner.Destroy();
        Assert.Same(game.Engine.Scene.CreateObject().Add<Fps>(), Fps.Instance);
    });

    private static Portrait Draw(Game game)
    {
        var screen = new Portrait();
        game.Engine.Loop.DrawOverlay(screen);
        return screen;
    }

    private sealed class Portrait : IOverlay
    {
        public int ScreenWidth => 1080;

        public int ScreenHeight => 2400;

        public (float, float) Scale { get; private set; }

        public (Area, string, OverlayStyle)? Label { get; private set; }

        public void SetScale(float x, float y) => Scale = (x, y);

        public void DrawLabel(Area area, string text, OverlayStyle style) => Label = (area, text, style);
    }
}
