using System.Collections;

namespace Quillmere.Platform;

/// <summary>A task that can be started like any other, or yielded, which starts it on the yielding task's object.</summary>
public sealed class AwaitableTask(IEnumerator<IWait> steps) : IEnumerator<IWait>, IWait
{
    public bool IsDone => Run is { IsDone: true };

    public IWait Current => steps.Current;

    object IEnumerator.Current => Current;

    /// <summary>Nothing until the task has been started.</summary>
    internal IWait? Run { get; set; }

    public bool MoveNext() => steps.MoveNext();

    public void Reset() => steps.Reset();

    public void Dispose() => steps.Dispose();
}
