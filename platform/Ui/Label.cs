namespace Quillmere.Platform;

/// <summary>Text, wrapped to the width of its object.</summary>
public sealed class Label : Component
{
    public string? Text { get; set; }

    /// <summary>The height of the font, in stage units.</summary>
    public float Size { get; set; } = 24;

    public Colour Colour { get; set; } = new(0xe9, 0xee, 0xf7);

    public LabelAlignment Alignment { get; set; }
}

public enum LabelAlignment
{
    Centre,
    TopLeft,
    TopRight,
}
