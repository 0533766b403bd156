using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillmere.Services.Content;

/// <summary>A start reads the entries of up to three catalogs. The serialiser's own way makes so much garbage that it shows.</summary>
internal sealed class EntryConverter : JsonConverter<Entry>
{
    public override Entry Read(ref Utf8JsonReader reader, Type type, JsonSerializerOptions options)
    {
        (string? key, long? size, string? hash, byte[]? signature) = (null, null, null, null);
        var isObject = reader.TokenType == JsonTokenType.StartObject;
        while (isObject && reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader;
            reader.Read();
            var hasValue = reader.TokenType != JsonTokenType.Null;
            key = name.ValueTextEquals("key"u8) ? reader.GetString() : key;
            size = name.ValueTextEquals("size"u8) ? reader.GetInt64() : size;
            hash = name.ValueTextEquals("hash"u8) ? reader.GetString() : hash;
            signature = name.ValueTextEquals("signature"u8) && hasValue ? reader.GetBytesFromBase64() : signature;
            reader.Skip();
        }

        return key is null || size is null || hash is null
            ? throw new JsonException("An entry lacks its key, size or hash.")
            : new Entry(key, size.Value, hash, signature);
    }

    public override void Write(Utf8JsonWriter writer, Entry entry, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteString("key", entry.Key);
        writer.WriteNumber("size", entry.Size);
        writer.WriteString("hash", entry.Hash);
        if (entry.Signature is not null)
        {
            writer.WriteBase64String("signature", entry.Signature);
        }

        writer.WriteEndObject();
    }
}
