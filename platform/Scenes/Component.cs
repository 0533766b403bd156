namespace Quillmere.Platform;

/// <summary>A piece of behaviour on a scene object. Its notices all come on the main thread.</summary>
public abstract class Component
{
    public SceneObject Owner { get; internal set; } = null!;

    public bool IsDestroyed => Owner.IsDestroyed;

    internal bool IsEnabled { get; set; }

    internal bool HasStarted { get; set; }

    /// <summary>Runs the first step of a task now and the rest on later frames, for as long as the object lives.</summary>
    /// <returns>Done when the task has ended, be it by a fault.</returns>
    public IWait StartTask(IEnumerator<IWait> steps) => Owner.Scene.Tasks.Start(Owner, steps);

    /// <summary>Comes once, as the component joins the scene; what its template sets is set by then.</summary>
    protected internal virtual void Created() { }

    /// <summary>Comes whenever the object becomes shown.</summary>
    protected internal virtual void Enabled() { }

    /// <summary>Comes whenever the object stops being shown, also by its destruction.</summary>
    protected internal virtual void Disabled() { }

    /// <summary>Comes once, when the object is shown and before the first <see cref="EachFrame"/>.</summary>
    protected internal virtual void Started() { }

    protected internal virtual void EachFrame() { }

    protected internal virtual void PauseChanged(bool paused) { }

    protected internal virtual void Quitting() { }

    /// <summary>Comes in each drawing pass, after the scene has been drawn.</summary>
    protected internal virtual void DrawOverlay(IOverlay overlay) { }
}
