namespace Quillmere.Platform;

/// <summary>The tree of live objects, and the delivery of notices to their components.</summary>
public sealed class Scene
{
    private readonly List<Component> _unstarted = [];
    private readonly Queue<Action> _loads = new();

    public Scene(EngineLog log)
    {
        Log = log;
        Tasks = new TaskRunner(log);
        Root = new SceneObject(this, "");
    }

    internal EngineLog Log { get; }

    internal TaskRunner Tasks { get; }

    internal SceneObject Root { get; }

    /// <summary>The components of all shown objects in drawing order, back to front.</summary>
    public List<Component> ShownComponents() => Root.AllComponents().FindAll(component => component.IsEnabled);

    public SceneObject? Find(string name) => Root.SelfAndDescendants().Skip(1).FirstOrDefault(each => each.Name == name);

    /// <summary>Like <see cref="Find"/>, but a missing object is a fault.</summary>
    public SceneObject Require(string name) =>
        Find(name) ?? throw new InvalidOperationException($"The scene has no object \"{name}\".");

    public SceneObject CreateObject()
    {
        var created = new SceneObject(this, "Object");
        created.MoveTo(Root);
        return created;
    }

    /// <summary>Replaces the scene by the children of <paramref name="next"/>, once pending start notices have run.</summary>
    internal IWait Load(SceneObject next)
    {
        var loaded = new TaskCompletionSource<bool>();
        _loads.Enqueue(() =>
        {
            var survivors = Survivors(Root).ToList();
            survivors.ForEach(each => each.MoveTo(null));
            Root.Children.ToList().ForEach(each => each.Destroy());

            // Survivors come last, so that they stay in front of the new scene.
            var arrivals = next.AllComponents();
            next.Children.Concat(survivors).ToList().ForEach(each => each.MoveTo(Root));
            Introduce(arrivals);
            loaded.SetResult(true);
        });
        return new Operation<bool>(loaded.Task);
    }

    /// <summary>Runs the pending start notices, then the pending scene loads.</summary>
    internal void Settle()
    {
        StartPending();
        for (var left = _loads.Count; left > 0; left--)
        {
            _loads.Dequeue()();
            StartPending();
        }
    }

    internal void Introduce(List<Component> components)
    {
        _unstarted.AddRange(components);
        Notify(components, component => component.Created());
        UpdateEnabled(components.FindAll(component => !component.IsDestroyed));
    }

    internal void UpdateEnabled(List<Component> components)
    {
        foreach (var component in components.Where(each => each.IsEnabled != each.Owner.IsShown))
        {
            component.IsEnabled = !component.IsEnabled;
            Log.Guard(component.IsEnabled ? component.Enabled : component.Disabled);
        }
    }

    internal void NotifyAll(Action<Component> notice) => Notify(Root.AllComponents(), notice);

    internal void NotifyShown(Action<Component> notice) =>
        Notify(Root.AllComponents().Where(each => each is { IsEnabled: true, HasStarted: true }), notice);

    private void Notify(IEnumerable<Component> components, Action<Component> notice)
    {
        foreach (var component in components.Where(each => !each.IsDestroyed))
        {
            Log.Guard(() => notice(component));
        }
    }

    private void StartPending()
    {
        _unstarted.RemoveAll(component => component.IsDestroyed);
        while (_unstarted.Find(component => component.IsEnabled) is { } next)
        {
            _unstarted.Remove(next);
            next.HasStarted = true;
            Log.Guard(next.Started);
        }
    }

    private static IEnumerable<SceneObject> Survivors(SceneObject parent) =>
        parent.Children.SelectMany(child => child.SurvivesSceneLoads ? [child] : Survivors(child));
}
