using System.Text.Json;

namespace Quillmere.Services.Files;

/// <summary>Reads JSON objects of one level: settings, string tables and backend records.</summary>
public static class FlatJson
{
    /// <exception cref="InvalidDataException">The bytes are no such object, or <paramref name="read"/> refused a value.</exception>
    public static Dictionary<string, T> Parse<T>(byte[] json, Func<JsonElement, T> read)
    {
        try
        {
            // Through a stream, because that skips the byte order mark that some editors write.
            using var document = JsonDocument.Parse(new MemoryStream(json));
            var values = new Dictionary<string, T>();
            foreach (var field in document.RootElement.EnumerateObject())
            {
                values[field.Name] = read(field.Value);
            }

            return values;
        }
        catch (Exception fault) when (fault is JsonException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException(fault.Message, fault);
        }
    }
}
