namespace Quillmere.Platform;

/// <summary>One frame after another. Whoever hosts the engine, with or without a window, calls <see cref="Step"/>.</summary>
public sealed class FrameLoop(TimeProvider clock, MainThread mainThread, Scene scene, EngineLog log)
{
    private readonly long _startedAt = clock.GetTimestamp();
    private volatile bool _quitRequested;

    public MainThread MainThread => mainThread;

    public double SecondsSinceStart => clock.GetElapsedTime(_startedAt).TotalSeconds;

    /// <summary>Frames per second that the host paces the loop to; 0 or less is as fast as it can.</summary>
    public int FrameRateTarget { get; set; } = 30;

    public bool HasQuit { get; private set; }

    /// <summary>Ends the application at the end of the running frame, or of the next. Safe from any thread.</summary>
    public void Quit() => _quitRequested = true;

    public void Step()
    {
        if (HasQuit)
        {
            return;
        }

        scene.Tasks.BeginFrame();
        scene.Settle();
        log.DeliverPending();
        foreach (var action in mainThread.TakePosted())
        {
            log.Guard(action);
            // A window that one click opened has its handlers before the next click lands, even within a frame.
            scene.Settle();
        }

        scene.NotifyShown(component => component.EachFrame());
        scene.Tasks.Resume();
        scene.Settle();

        if (_quitRequested)
        {
            HasQuit = true;
            log.DeliverPending();
            scene.NotifyAll(component => component.Quitting());
        }
    }

    public void SetPaused(bool paused) => scene.NotifyAll(component => component.PauseChanged(paused));

    public void DrawOverlay(IOverlay overlay) => scene.NotifyShown(component => component.DrawOverlay(overlay));
}
