/// <summary>The frame-rate readout.</summary>
public class Fps : Component
{
    public Label text = null!;

    /// <summary>The least time between two recomputations, in seconds.</summary>
    public float updateInterval = 0.5f;

    private double lastInterval;
    private int frames;
    private float fps;
    private static Fps? mfps;

    public static Fps? Instance => mfps;

    private static float Now => (float)Engine.Current.Loop.SecondsSinceStart;

    protected override void Created()
    {
        if (mfps is not { IsDestroyed: false })
        {
            mfps = this;
        }

        Engine.Current.Loop.FrameRateTarget = 60;
    }

    protected override void Started()
    {
        lastInterval = Now;
        frames = 0;
    }

    protected override void EachFrame()
    {
        frames++;
        double now = Now;
        if (now > lastInterval + updateInterval)
        {
            fps = (float)(frames / (now - lastInterval));
            frames = 0;
            lastInterval = now;
        }

        text.Text = "FPS:" + fps.ToString("F2");
    }
}
