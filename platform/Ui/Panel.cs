namespace Quillmere.Platform;

/// <summary>A rounded plate that fills its object.</summary>
public sealed class Panel : Component
{
    public Colour Colour { get; set; } = new(0x16, 0x22, 0x3b);

    public Colour Edge { get; set; } = new(0x4a, 0x5d, 0x87);
}
