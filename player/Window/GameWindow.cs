using System.Diagnostics;
using Microsoft.Xna.Framework;

namespace Quillmere.Player.Window;

/// <summary>The native window: it steps the frame loop, draws the scene and keeps the pace.</summary>
internal sealed class GameWindow : Game
{
    private readonly Task<Assets> _assets;
    private Engine _engine = null!;
    private Mouse _mouse = null!;
    private WindowEvents _events = null!;
    private Painter? _painter;
    private TimeSpan _frameDue;

    private GameWindow(Task<Assets> assets)
    {
        _assets = assets;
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

    private StageFit Fit => new(GraphicsDevice.Viewport.Width, GraphicsDevice.Viewport.Height);

    /// <summary>The window stays hidden until <see cref="Host"/>.</summary>
    public static GameWindow Open(Task<Assets> assets) =>
        Sdl.StartVideo() ? new GameWindow(assets) : throw new StartException("There is no display to open a window on.");

    /// <summary>Runs frames until the application quits or the window is closed.</summary>
    public void Host(Engine engine)
    {
        _engine = engine;
        _mouse = new Mouse(engine.Scene);
        using (_events = new WindowEvents(engine.Loop, _mouse, () => Fit))
        {
            try
            {
                Run();
            }
            catch (Exception fault) when (_painter is null)
            {
                throw new StartException($"The window cannot be opened: {fault.GetBaseException().Message}");
            }
        }

        // A closed window has had no quit notice yet.
        engine.Loop.Quit();
        engine.Loop.Step();
    }

    protected override void LoadContent() => _painter = new Painter(GraphicsDevice, _assets.GetAwaiter().GetResult());

    protected override void Update(GameTime gameTime)
    {
        _engine.Loop.Step();
        if (_engine.Loop.HasQuit)
        {
            Exit();
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        if (!_events.IsMinimised)
        {
            _painter!.Paint(_engine, _mouse, Fit);
        }
    }

    protected override void EndDraw()
    {
        if (!_events.IsMinimised)
        {
            base.EndDraw();
        }

        // Counted from when the frame was due, so that oversleeping evens out; a long stall is not made up for.
        var now = Stopwatch.GetElapsedTime(0);
        _frameDue += _engine.Loop.FrameRateTarget is > 0 and var target ? TimeSpan.FromSeconds(1.0 / target) : TimeSpan.Zero;
        if (_frameDue > now)
        {
            Thread.Sleep(_frameDue - now);
        }
        else
        {
            _frameDue = now;
        }
    }
}
