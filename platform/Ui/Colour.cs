/*
 * Holds a colour of three bytes and reads one from text.
 */
using System.Globalization;

namespace Quillmere.Platform;

public readonly record struct Colour(byte Red, byte Green, byte Blue)
{
    public static readonly Colour White = new(255, 255, 255);

    /// <summary>
    /// "#a86a1c" gives 0xa86a1c, which the shifts split into a8, 6a and 1c.
    /// </summary>
    internal static Colour Parse(string text) =>
        text is ['#', .. { Length: 6 } digits] && uint.TryParse(digits, NumberStyles.AllowHexSpecifier, null, out var value)
            ? new Colour((byte)(value >> 16), (byte)(value >> 8), (byte)value)
            : throw new FormatException("expected a colour of the form \"#rrggbb\"");
}
