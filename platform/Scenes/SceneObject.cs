namespace Quillmere.Platform;

/// <summary>A named node of the scene, with components and children.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _hidden;

    internal SceneObject(Scene scene, string name) => (Scene, Name) = (scene, name);

    /// <summary>Raised once, when the object has been destroyed.</summary>
    public event Action? Destroyed;

    public string Name { get; set; }

    /// <summary>Where the object lies within its parent; none fills the parent.</summary>
    public Area? Placement { get; set; }

    /// <summary>Where the object lies on the stage.</summary>
    public Area Bounds
    {
        get
        {
            var outer = Parent?.Bounds ?? Area.Stage;
            return Placement?.MovedBy(outer.X, outer.Y) ?? outer;
        }
    }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>A destroyed object counts as absent: it is not found, drawn or notified, and has no components.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether this object and all above it are shown.</summary>
    public bool IsShown => !_hidden && !IsDestroyed && Parent?.IsShown != false;

    internal Scene Scene { get; }

    internal List<SceneObject> Children { get; } = [];

    internal bool SurvivesSceneLoads { get; private set; }

    public T? Get<T>() where T : Component => IsDestroyed ? null : _components.OfType<T>().FirstOrDefault();

    /// <summary>Adds a new component. Its creation notice runs before this returns.</summary>
    public T Add<T>() where T : Component, new()
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        var component = new T();
        Attach(component);
        Scene.Introduce([component]);
        return component;
    }

    public void SetShown(bool shown)
    {
        _hidden = !shown;
        Scene.UpdateEnabled(AllComponents());
    }

    /// <summary>Keeps this object, with its components and children, when another scene loads.</summary>
    public void KeepAcrossScenes() => SurvivesSceneLoads = true;

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        var doomed = SelfAndDescendants();
        doomed.ForEach(each => each.IsDestroyed = true);
        MoveTo(null);
        Scene.UpdateEnabled(AllComponents());
        foreach (var handler in doomed.SelectMany(each => each.Destroyed?.GetInvocationList() ?? []))
        {
            Scene.Log.Guard((Action)handler);
        }
    }

    internal void Attach(Component component)
    {
        component.Owner = this;
        _components.Add(component);
    }

    internal void MoveTo(SceneObject? parent)
    {
        Parent?.Children.Remove(this);
        Parent = parent;
        parent?.Children.Add(this);
    }

    /// <summary>A snapshot in drawing order: parents before their children, older children first.</summary>
    internal List<SceneObject> SelfAndDescendants(List<SceneObject>? found = null)
    {
        found ??= [];
        found.Add(this);
        Children.ForEach(child => child.SelfAndDescendants(found));
        return found;
    }

    internal List<Component> AllComponents() => [.. SelfAndDescendants().SelectMany(each => each._components)];
}
