using System.Collections.Concurrent;

namespace Quillmere.Platform;

/// <summary>The way back to the thread that created it, which runs the frames.</summary>
public sealed class MainThread
{
    private readonly int _id = Environment.CurrentManagedThreadId;
    private readonly ConcurrentQueue<Action> _queue = new();

    public bool IsCurrent => Environment.CurrentManagedThreadId == _id;

    /// <summary>Has the next frame run <paramref name="action"/>. Safe from any thread.</summary>
    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>What has been posted so far. Later posts wait, so that a frame always ends.</summary>
    internal IEnumerable<Action> TakePosted()
    {
        for (var left = _queue.Count; left > 0 && _queue.TryDequeue(out var action); left--)
        {
            yield return action;
        }
    }
}
