using FontStashSharp;
using StbImageSharp;

namespace Quillmere.Player.Window;

/// <summary>The font and the artwork, read and decoded. None of it needs the window, so any thread can load it.</summary>
internal sealed record Assets(FontSystem Fonts, ImageResult Artwork)
{
    public static Assets Load()
    {
        var artwork = Task.Run(() => ImageResult.FromMemory(Read("artwork.jpg"), ColorComponents.RedGreenBlueAlpha));
        var fonts = new FontSystem { DefaultCharacter = '□' };
        fonts.AddFont(Read("wqy-microhei.ttf"));
        // Has the font library compiled now instead of in the first frame.
        fonts.GetFont(24).MeasureString("Quillmere");
        return new Assets(fonts, artwork.GetAwaiter().GetResult());
    }

    private static byte[] Read(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", name));
}
