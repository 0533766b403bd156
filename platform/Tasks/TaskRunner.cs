namespace Quillmere.Platform;

/// <summary>Runs cooperative tasks: iterators that yield what they wait for.</summary>
internal sealed class TaskRunner(EngineLog log)
{
    private readonly List<Run> _runs = [];
    private long _frame;

    public IWait Start(SceneObject owner, IEnumerator<IWait> steps)
    {
        var run = new Run(owner, steps);
        if (steps is AwaitableTask awaitable)
        {
            awaitable.Run = run;
        }

        _runs.Add(run);
        Advance(run);
        return run;
    }

    public void BeginFrame() => _frame++;

    public void Resume()
    {
        // Repeats so that a task which awaits another goes on in the frame in which that one ends.
        // No task steps twice in a frame, so this ends.
        bool advanced;
        do
        {
            advanced = false;
            foreach (var run in _runs.ToArray())
            {
                advanced |= run.LastFrame < _frame && Advance(run);
            }
        }
        while (advanced);

        _runs.RemoveAll(run => run.Ended);
    }

    private bool Advance(Run run)
    {
        var goesOn = false;
        try
        {
            if (!run.Owner.IsDestroyed && run.Awaited is { IsDone: false })
            {
                return false;
            }

            run.LastFrame = _frame;
            if (!run.IsDone && run.Steps.MoveNext())
            {
                run.Awaited = run.Steps.Current is AwaitableTask { Run: null } unstarted ? Start(run.Owner, unstarted) : run.Steps.Current;
                goesOn = true;
            }
        }
        catch (Exception fault)
        {
            log.Exception(fault);
        }

        if (!goesOn)
        {
            run.Ended = true;
            run.LastFrame = long.MaxValue;
            log.Guard(run.Steps.Dispose);
        }

        return true;
    }

    private sealed class Run(SceneObject owner, IEnumerator<IWait> steps) : IWait
    {
        public SceneObject Owner => owner;
        public IEnumerator<IWait> Steps { get; } = steps ?? throw new ArgumentNullException(nameof(steps));
        public IWait? Awaited { get; set; }
        public long LastFrame { get; set; }
        public bool Ended { get; set; }
        public bool IsDone => Ended || owner.IsDestroyed;
    }
}
