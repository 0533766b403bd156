using System.Globalization;

namespace Quillmere.Platform;

public readonly record struct Colour(byte Red, byte Green, byte Blue, byte Alpha = 255)
{
    public static readonly Colour White = new(255, 255, 255);

    /// <summary>Reads "#rrggbb" or "#rrggbbaa".</summary>
    internal static Colour Parse(string text)
    {
        if (text is not ['#', ..] || text.Length is not (7 or 9)
            || !uint.TryParse(text[1..].PadRight(8, 'f'), NumberStyles.AllowHexSpecifier, null, out var value))
        {
            throw new FormatException("expected a colour such as \"#rrggbb\" or \"#rrggbbaa\"");
        }

        return new Colour((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }
}
