namespace Quillmere.Platform;

/// <summary>A timed wait, counted from its creation.</summary>
public sealed class Delay(float seconds) : IWait
{
    private readonly double _startedAt = Engine.Current.Loop.SecondsSinceStart;

    // Single precision, as 0.1f widened is a little more than a tenth; negated so that NaN does not wait for ever.
    public bool IsDone => !((float)(Engine.Current.Loop.SecondsSinceStart - _startedAt) < seconds);
}
