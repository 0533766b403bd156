using System.Diagnostics;
using Microsoft.Xna.Framework;

namespace Quillmere.Player.Window;

/// <summary>The native window: it steps the frame loop, draws the scene and keeps the pace.</summary>
internal sealed class GameWindow : Game
{
    /// <summary>A stall longer than this is written off, not made up for by a burst of frames.</summary>
    private static readonly TimeSpan LongestCatchUp = TimeSpan.FromMilliseconds(100);

    private readonly Task<Assets> _assets;
    private readonly Task<Engine> _engine;
    private Mouse _mouse = null!;
    private WindowEvents _events = null!;
    private Painter _painter = null!;
    private TimeSpan _frameDue;

    private GameWindow(Task<Engine> engine, Task<Assets> assets)
    {
        (_engine, _assets) = (engine, assets);
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = (int)Area.Stage.Width,
            PreferredBackBufferHeight = (int)Area.Stage.Height,
            PreferredDepthStencilFormat = Microsoft.Xna.Framework.Graphics.DepthFormat.None,
            // The engine's frame-rate target sets the pace, not the monitor and not MonoGame.
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Quillmere";
    }

    private FrameLoop Loop => _engine.Result.Loop;

    private StageFit Fit => new(GraphicsDevice.Viewport.Width, GraphicsDevice.Viewport.Height);

    /// <summary>
    /// Runs frames until the application quits or the window is closed. The engine and the assets may still be on
    /// their way; if either fails, the window never shows.
    /// </summary>
    public static void Host(Task<Engine> engine, Task<Assets> assets)
    {
        GameWindow? window = null;
        try
        {
            window = new GameWindow(engine, assets);
            window.Run();
        }
        catch (Exception fault) when (fault is not StartException && window?._events is null)
        {
            throw new StartException($"The window cannot be opened: {fault.GetBaseException().Message}");
        }

        window._events.Dispose();
        // A closed window has had no quit notice yet.
        window.Loop.Quit();
        window.Loop.Step();
    }

    protected override void LoadContent()
    {
        _painter = new Painter(GraphicsDevice, _assets.GetAwaiter().GetResult());
        _mouse = new Mouse(_engine.GetAwaiter().GetResult().Scene);
        _events = new WindowEvents(Loop, _mouse, () => Fit);
        _frameDue = Stopwatch.GetElapsedTime(0);
    }

    // One frame while the window is still hidden: the version request is then on its way during the first, slow, drawing.
    protected override void BeginRun() => Loop.Step();

    protected override void Update(GameTime gameTime)
    {
        Loop.Step();
        if (Loop.HasQuit)
        {
            Exit();
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        if (!_events.IsMinimised)
        {
            _painter.Paint(_engine.Result, _mouse, Fit);
        }
    }

    protected override void EndDraw()
    {
        if (!_events.IsMinimised)
        {
            base.EndDraw();
        }

        // Counted from when the frame was due, so that oversleeping and a slow frame even out.
        var now = Stopwatch.GetElapsedTime(0);
        _frameDue += Loop.FrameRateTarget is > 0 and var target ? TimeSpan.FromSeconds(1.0 / target) : TimeSpan.Zero;
        if (_frameDue > now)
        {
            Thread.Sleep(_frameDue - now);
        }
        else if (now - _frameDue > LongestCatchUp)
        {
            _frameDue = now;
        }
    }
}
