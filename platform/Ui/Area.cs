namespace Quillmere.Platform;

/// <summary>A rectangle, measured from the top-left corner.</summary>
public sealed record Area(float X, float Y, float Width, float Height)
{
    /// <summary>What scenes are laid out on. The host scales it to fit its screen and centres it.</summary>
    public static readonly Area Stage = new(0, 0, 1200, 800);

    public Area MovedBy(float x, float y) => this with { X = X + x, Y = Y + y };

    public bool Contains(float x, float y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}
