using System.Text.Json;
using Quillmere.Services.Content;
using Quillmere.Services.Files;
using Quillmere.Services.Network;

namespace Quillmere.Services.Backend;

/// <summary>Records are JSON objects at "table/id.json", so that a static site can serve them.</summary>
public sealed class HttpBackend(Web web) : IBackend
{
    private const int RecordLimit = 64 << 10;

    /// <summary>Leaves a frame or two of the five seconds to deliver the answer in.</summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(4.8);

    public async Task<IReadOnlyDictionary<string, string?>> Fetch(BackendAccess access, string table, string recordId)
    {
        var url = SiteLayout.Url(access.Url, SiteLayout.Record(table, recordId));
        var keys = new Dictionary<string, string> { ["X-Application-Id"] = access.ApplicationId, ["X-Application-Key"] = access.ApplicationKey };
        using var deadline = new CancellationTokenSource(Deadline, web.Clock);
        var body = await web.GetFresh(url, RecordLimit, keys, deadline.Token);
        try
        {
            return ParseRecord(body);
        }
        catch (InvalidDataException fault)
        {
            throw new NetworkException(url, "the answer is not a record", fault);
        }
    }

    /// <summary>A column that holds no text counts as empty.</summary>
    public static Dictionary<string, string?> ParseRecord(byte[] json) =>
        FlatJson.Parse(json, value => value.ValueKind == JsonValueKind.String ? value.GetString() : null);
}
