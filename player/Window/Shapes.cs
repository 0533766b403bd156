/*
 * Builds a 40 by 40 white disc once and draws every shape by stretching or copying parts of it,
 * tinted by the colour given. A plate is two rounded rectangles, and each of those is corner
 * quarters joined by fills, all queued in the caller's batch, which must have begun.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Quillmere.Player.Window;

/// <summary>Plain and rounded rectangles, all cut from one small picture of a disc.</summary>
internal sealed class Shapes
{
    private const int Radius = 20;

    private readonly SpriteBatch _batch;
    private readonly Texture2D _disc;

    public Shapes(SpriteBatch batch)
    {
        // White with premultiplied alpha, so all four bytes of a pixel are alike.
        var pixels = new byte[4 * 2 * Radius * 2 * Radius];
        for (var i = 0; i < pixels.Length / 4; i++)
        {
            var fromCentre = new Vector2(i % (2 * Radius), i / (2 * Radius)) - new Vector2(Radius - 0.5f);
            // Coverage fades over one pixel at the rim: 255 up to a distance of 19.5, 127 at 20
            // and 0 from 20.5.
            pixels.AsSpan(4 * i, 4).Fill((byte)(255 * Math.Clamp(Radius + 0.5f - fromCentre.Length(), 0, 1)));
        }

        _batch = batch;
        _disc = new Texture2D(batch.GraphicsDevice, 2 * Radius, 2 * Radius);
        _disc.SetData(pixels);
    }

    public void Fill(Rectangle area, Color colour) => _batch.Draw(_disc, area, new Rectangle(Radius, Radius, 1, 1), colour);

    public void Plate(Rectangle area, float radius, Color face, Color edge)
    {
        Rounded(area, (int)radius, edge);
        area.Inflate(-1, -1);
        // One less radius for the inset face keeps the two curves concentric.
        Rounded(area, (int)radius - 1, face);
    }

    private void Rounded(Rectangle area, int radius, Color colour)
    {
        // A 100 by 20 area asked for radius 18 gets 10, so opposite corners do not overlap.
        var r = Math.Max(0, Math.Min(radius, Math.Min(area.Width, area.Height) / 2));
        Fill(new Rectangle(area.X, area.Y + r, area.Width, area.Height - 2 * r), colour);
        foreach (var (y, discY) in new[] { (area.Top, 0), (area.Bottom - r, Radius) })
        {
            _batch.Draw(_disc, new Rectangle(area.Left, y, r, r), new Rectangle(0, discY, Radius, Radius), colour);
            Fill(new Rectangle(area.X + r, y, area.Width - 2 * r, r), colour);
            _batch.Draw(_disc, new Rectangle(area.Right - r, y, r, r), new Rectangle(Radius, discY, Radius, Radius), colour);
        }
    }
}
