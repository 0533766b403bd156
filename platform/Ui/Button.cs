namespace Quillmere.Platform;

/// <summary>A plate that takes clicks. A <see cref="Label"/> gives it its caption.</summary>
public sealed class Button : Component
{
    private readonly List<Action> _handlers = [];

    /// <summary>Whether it stands out as the main choice of its window.</summary>
    public bool Primary { get; set; }

    public void AddHandler(Action handler) => _handlers.Add(handler);

    public void RemoveHandlers() => _handlers.Clear();

    /// <summary>Runs every handler in the order they were added, even when an earlier one closes the window.</summary>
    internal void Click() => Array.ForEach([.. _handlers], Owner.Scene.Log.Guard);
}
