namespace Quillmere.Platform;

/// <summary>Covers the whole screen, whatever its shape, and keeps clicks from everything behind it.</summary>
public sealed class Backdrop : Component
{
    /// <summary>Whether it shows the game's artwork. If not, it dims what lies behind.</summary>
    public bool Artwork { get; set; }
}
