using Microsoft.Xna.Framework;

namespace Quillmere.Player.Window;

/// <summary>Puts the stage whole and centred on a screen of so many pixels.</summary>
internal readonly record struct StageFit(int Width, int Height)
{
    public float Scale => Math.Min(Width / Area.Stage.Width, Height / Area.Stage.Height);

    private float Left => (Width - Area.Stage.Width * Scale) / 2;

    private float Top => (Height - Area.Stage.Height * Scale) / 2;

    public Rectangle ToScreen(Area area) =>
        new((int)(Left + area.X * Scale), (int)(Top + area.Y * Scale), (int)(area.Width * Scale), (int)(area.Height * Scale));

    public (float X, float Y) ToStage(int x, int y) => ((x - Left) / Scale, (y - Top) / Scale);
}
