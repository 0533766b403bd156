/*
 * Draws one frame into a single sprite batch, in the order in which the scene lists its shown
 * components, so later ones cover earlier ones. Each component's stage bounds are turned into
 * pixels through the fit, and the shapes and text painters draw into the same batch. The engine's
 * overlay labels come last. The artwork and disc textures are built once, in the constructor, and
 * reused by every frame.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Quillmere.Player.Window;

/// <summary>Draws the scene back to front. The look of backdrops, panels and buttons is decided here.</summary>
internal sealed class Painter
{
    /// <summary>
    /// Multiplying scales alpha along with the colour, as the batch's default premultiplied
    /// blending expects.
    /// </summary>
    private static readonly Color Dimming = new Color(5, 9, 20) * 0.68f;
    private static readonly Color PanelFace = new(0x16, 0x22, 0x3b);
    private static readonly Color PanelEdge = new(0x4a, 0x5d, 0x87);
    private static readonly Color PrimaryFace = new(0xa8, 0x6a, 0x1c);
    private static readonly Color PrimaryEdge = new(0xf0, 0xc0, 0x6a);
    private static readonly Color PlainFace = new(0x27, 0x38, 0x5c);
    private static readonly Color PlainEdge = new(0x5c, 0x72, 0xa3);

    private readonly SpriteBatch _batch;
    private readonly Texture2D _artwork;
    private readonly Shapes _shapes;
    private readonly TextPainter _text;

    public Painter(GraphicsDevice device, Assets assets)
    {
        _batch = new SpriteBatch(device);
        _artwork = new Texture2D(device, assets.Artwork.Width, assets.Artwork.Height);
        _artwork.SetData(assets.Artwork.Data);
        _shapes = new Shapes(_batch);
        _text = new TextPainter(_batch, assets.Fonts);
    }

    public void Paint(Engine engine, Mouse mouse, StageFit fit)
    {
        var hovered = mouse.Hovered;
        _batch.GraphicsDevice.Clear(new Color(0x0b, 0x12, 0x26));
        _text.BeginFrame(fit);
        _batch.Begin();
        foreach (var component in engine.Scene.ShownComponents())
        {
            var area = fit.ToScreen(component.Owner.Bounds);
            switch (component)
            {
                case Backdrop { Artwork: true }:
                    // The larger ratio leaves no gap: artwork of 2000 by 1000 on a 1200 by 800
                    // screen is scaled by 0.8, not 0.6, and loses 200 pixels on either side.
                    var cover = Math.Max((float)fit.Width / _artwork.Width, (float)fit.Height / _artwork.Height);
                    var centre = new Vector2(fit.Width, fit.Height) / 2;
                    _batch.Draw(_artwork, centre, null, Color.White, 0, _artwork.Bounds.Center.ToVector2(), cover, default, 0);
                    break;
                case Backdrop:
                    _shapes.Fill(new Rectangle(0, 0, fit.Width, fit.Height), Dimming);
                    break;
                case Panel:
                    _shapes.Plate(area, 18 * fit.Scale, PanelFace, PanelEdge);
                    break;
                case Button button:
                    var (face, edge) = button.Primary ? (PrimaryFace, PrimaryEdge) : (PlainFace, PlainEdge);
                    // A button pressed and still under the pointer darkens; once the pointer
                    // leaves, it looks plain although it remains pressed.
                    var (tint, amount) = button != hovered ? (face, 0) : button == mouse.Pressed ? (Color.Black, 0.3f) : (Color.White, 0.16f);
                    _shapes.Plate(area, 12 * fit.Scale, Color.Lerp(face, tint, amount), Color.Lerp(edge, tint, amount));
                    break;
                case Label label:
                    _text.Draw(label, area);
                    break;
            }
        }

        engine.Loop.DrawOverlay(_text);
        _batch.End();
    }
}
