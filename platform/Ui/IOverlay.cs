namespace Quillmere.Platform;

/// <summary>The immediate-mode label drawer: what it draws lies over the whole scene and lasts one frame.</summary>
public interface IOverlay
{
    /// <summary>In pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>In pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>Sets how many pixels make one unit, across and down, for the labels that follow.</summary>
    void SetScale(float x, float y);

    /// <summary>Draws from the top-left corner of <paramref name="area"/>, neither wrapped nor clipped.</summary>
    void DrawLabel(Area area, string text, OverlayStyle style);
}

/// <param name="FontSize">Also the height of a line.</param>
public sealed record OverlayStyle(Colour Colour, int FontSize);
