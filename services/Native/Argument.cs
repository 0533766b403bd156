using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Quillmere.Services.Native;

/// <summary>One argument of an analytics call: a C text, a .NET text, an integer or a float.</summary>
internal readonly unsafe struct Argument(string? text = null, byte* utf8 = null, int? integer = null, float? real = null)
{
    /// <summary>Holds any stack trace worth reading, and keeps a whole line far below the size of the file.</summary>
    private const int TextLimit = 64 << 10;

    public static implicit operator Argument(string? value) => new(text: value);

    public static implicit operator Argument(byte* value) => new(utf8: value);

    public static implicit operator Argument(int value) => new(integer: value);

    public static implicit operator Argument(float value) =>
        float.IsFinite(value) ? new(real: value) : new(value.ToString(CultureInfo.InvariantCulture));

    public void WriteTo(Utf8JsonWriter json)
    {
        if (integer is { } whole)
        {
            json.WriteNumberValue(whole);
        }
        else if (real is { } fraction)
        {
            json.WriteNumberValue(fraction);
        }
        else if (utf8 is not null)
        {
            var bytes = MemoryMarshal.CreateReadOnlySpanFromNullTerminated(utf8);
            json.WriteStringValue(bytes[..Math.Min(bytes.Length, TextLimit)]);
        }
        else
        {
            json.WriteStringValue(text?[..Math.Min(text.Length, TextLimit)]);
        }
    }
}
