namespace Quillmere.Platform;

/// <summary>A timed wait, counted from its creation. It ends on the frame nearest to its time.</summary>
public sealed class Delay(float seconds) : IWait
{
    private readonly double _startedAt = Loop.SecondsSinceStart;

    // Single precision, as 0.1f widened is a little more than a tenth; negated so that NaN does not wait for ever.
    public bool IsDone => !((float)(Loop.SecondsSinceStart - _startedAt + HalfFrame) < seconds);

    private static FrameLoop Loop => Engine.Current.Loop;

    // Without it, a frame that comes a hair early would make the wait a whole frame longer.
    private static double HalfFrame => Loop.FrameRateTarget > 0 ? 0.5 / Loop.FrameRateTarget : 0;
}
