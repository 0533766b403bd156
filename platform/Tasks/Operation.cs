namespace Quillmere.Platform;

/// <summary>Work that a service does in the background. A task can poll it or yield it.</summary>
/// <param name="progress">How far the work has got, from 0 to 1.</param>
/// <param name="finish">The work's last step, if that needs the main thread and so a blocking wait has to run it.</param>
public sealed class Operation<T>(Task<T> work, Func<float>? progress = null, Action? finish = null) : IWait
{
    private Task<T>? _work = work;

    public bool IsDone => _work?.IsCompleted ?? true;

    public float Percent => IsDone ? 1 : progress?.Invoke() ?? 0;

    public bool Succeeded => _work?.IsCompletedSuccessfully ?? false;

    /// <summary>Empty until the operation has succeeded.</summary>
    public T? Result => _work is { IsCompletedSuccessfully: true } done ? done.Result : default;

    public Exception? Error => _work?.Exception?.InnerException;

    /// <summary>Blocks until the operation is done, without any help from the frame loop, and gives its result.</summary>
    public T? Wait()
    {
        finish?.Invoke();
        if (_work is { } pending)
        {
            Task.WaitAny(pending);
        }

        return Result;
    }

    /// <summary>Lets go of the outcome. The operation says nothing more afterwards.</summary>
    public void Release() => _work = null;
}
