using System.Runtime.CompilerServices;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Quillmere.Player.Window;

/// <summary>Draws labels and the overlay, with glyphs rendered at their size in pixels so that they stay sharp.</summary>
internal sealed class TextPainter(SpriteBatch batch, FontSystem fonts) : IOverlay
{
    /// <summary>A glyph larger than the font library's atlas makes it throw.</summary>
    private const int LargestFont = 400;

    /// <summary>Resizing the window leaves glyphs of many sizes behind; past this many atlases they are all dropped.</summary>
    private const int AtlasLimit = 8;

    private const float LineSpacing = 1.35f;

    private readonly ConditionalWeakTable<Label, Wrapped> _wrapped = [];
    private StageFit _fit;
    private Vector2 _overlayScale;

    public int ScreenWidth => _fit.Width;

    public int ScreenHeight => _fit.Height;

    public void BeginFrame(StageFit fit)
    {
        (_fit, _overlayScale) = (fit, Vector2.One);
        if (fonts.Atlases.Count > AtlasLimit)
        {
            fonts.Atlases.ForEach(atlas => atlas.Texture?.Dispose());
            fonts.Reset();
        }
    }

    public void Draw(Label label, Rectangle area)
    {
        var font = Font(label.Size * _fit.Scale);
        if (!_wrapped.TryGetValue(label, out var wrapped) || (wrapped.Text, wrapped.Font, wrapped.Width) != (label.Text, font, area.Width))
        {
            wrapped = new Wrapped(label.Text, font, area.Width, TextLayout.Wrap(label.Text ?? "", area.Width, text => font.MeasureString(text).X));
            _wrapped.AddOrUpdate(label, wrapped);
        }

        var step = font.FontSize * LineSpacing;
        var height = step * (wrapped.Lines.Count - 1) + font.FontSize;
        var y = area.Y + (label.Alignment == LabelAlignment.Centre ? (area.Height - height) / 2 : 0);
        foreach (var line in wrapped.Lines)
        {
            var spare = area.Width - font.MeasureString(line).X;
            var x = area.X + label.Alignment switch { LabelAlignment.Centre => spare / 2, LabelAlignment.TopRight => spare, _ => 0 };
            font.DrawText(batch, line, Vector2.Round(new Vector2(x, y)), Ink(label.Colour));
            y += step;
        }
    }

    public void SetScale(float x, float y) => _overlayScale = new Vector2(x, y);

    public void DrawLabel(Area area, string text, OverlayStyle style)
    {
        var font = Font(style.FontSize * _overlayScale.Y);
        var stretch = new Vector2(_overlayScale.X / _overlayScale.Y, 1);
        var y = area.Y;
        foreach (var line in TextLayout.Drawable(text).Split('\n'))
        {
            // The shadow keeps it readable over whatever the scene shows.
            var at = Vector2.Round(new Vector2(area.X, y) * _overlayScale);
            font.DrawText(batch, line, at + Vector2.One, Color.Black, scale: stretch);
            font.DrawText(batch, line, at, Ink(style.Colour), scale: stretch);
            y += style.FontSize;
        }
    }

    private static Color Ink(Colour colour) => new(colour.Red, colour.Green, colour.Blue);

    private DynamicSpriteFont Font(float pixels) => fonts.GetFont(Math.Clamp((int)MathF.Round(pixels), 1, LargestFont));

    private sealed record Wrapped(string? Text, DynamicSpriteFont Font, int Width, List<string> Lines);
}
