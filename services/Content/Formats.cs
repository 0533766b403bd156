using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Quillmere.Services.Content;

/// <summary>"catalog.json": all that one release consists of.</summary>
public sealed record Catalog(string Version, Bundle[] Bundles);

/// <summary>A zip file that never changes. Hashes are SHA-256 in lower-case hex; sizes are in bytes.</summary>
public sealed record Bundle(string Name, long Size, string Hash, Entry[] Entries);

/// <param name="Key">Also the entry's name within its bundle.</param>
/// <param name="Signature">The publisher's signature, for a module.</param>
[JsonConverter(typeof(EntryConverter))]
public sealed record Entry(string Key, long Size, string Hash, byte[]? Signature = null);

/// <summary>"package.json": the values of one build of the application.</summary>
public sealed record BuildValues(
    string Channel,
    string[] BundleNames,
    string ContentUrl,
    string BackendUrl,
    string RecordId,
    string ApplicationId,
    string ApplicationKey,
    Dictionary<string, string> OnlineParameters)
{
    /// <summary>Leaves the keys out, so that they cannot reach a log.</summary>
    public override string ToString() => $"{Channel} build for {ContentUrl}";
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true,
    WriteIndented = true)]
[JsonSerializable(typeof(Catalog))]
[JsonSerializable(typeof(BuildValues))]
public sealed partial class Formats : JsonSerializerContext
{
    internal static T Parse<T>(byte[] json, JsonTypeInfo<T> format, string what)
    {
        try
        {
            return JsonSerializer.Deserialize(json, format) ?? throw new JsonException("It is null.");
        }
        catch (JsonException fault)
        {
            throw new InvalidDataException($"The {what} is not valid: {fault.Message}", fault);
        }
    }
}
