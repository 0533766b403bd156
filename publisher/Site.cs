using System.Text.Json;
using Quillmere.Services.Backend;
using Quillmere.Services.Content;
using Quillmere.Services.Files;

namespace Quillmere.Publisher;

/// <summary>One track of a site's folder.</summary>
internal sealed class Site(string folder, string recordId, bool debugTrack)
{
    private readonly string _recordPath = recordId.Length == 10 && recordId.All(char.IsAsciiLetterOrDigit)
        ? Path.Combine(folder, SiteLayout.Record(Main.VersionRecord.TABLENAME, recordId))
        : throw new ArgumentException($"The record id \"{recordId}\" is not ten letters or digits.");

    public string Folder => folder;

    private string Column => debugTrack ? nameof(Main.VersionRecord.debugVersion) : nameof(Main.VersionRecord.version);

    public string PathOf(Bundle bundle) => Path.Combine(folder, SiteLayout.Bundle(bundle.Name));

    public Release CurrentRelease() => ReadRecord().GetValueOrDefault(Column) is { Length: > 0 } version
        ? new Release(File.ReadAllBytes(CatalogPath(Release.ParseVersion(version))))
        : throw new InvalidDataException(debugTrack
            ? $"{folder} has no release for the Debug channel: publish one with --debug, or choose another --channel."
            : $"{folder} has no release for this channel: publish one without --debug.");

    /// <summary>Bundles, then the catalog, then the record: whenever a player looks, all that is named is there.</summary>
    public void Publish(Release release, DraftFolder bundles)
    {
        var record = ReadRecord();
        record[Column] = release.Version.ToString();
        foreach (var bundle in release.Bundles)
        {
            // One that is there already is left alone, so that caches and resumed downloads see no change.
            if (!BundleWriter.IsIntact(PathOf(bundle), bundle))
            {
                Disk.Commit(bundles[bundle.Name], PathOf(bundle));
            }
        }

        Disk.Replace(CatalogPath(release.Version), release.Json);
        Disk.Replace(_recordPath, JsonSerializer.SerializeToUtf8Bytes(record));
    }

    private string CatalogPath(System.Version version) => Path.Combine(folder, SiteLayout.Catalog(debugTrack, version));

    private Dictionary<string, string?> ReadRecord()
    {
        try
        {
            return File.Exists(_recordPath)
                ? HttpBackend.ParseRecord(File.ReadAllBytes(_recordPath))
                : new() { ["id"] = recordId, ["version"] = "", ["ios"] = "", ["debugVersion"] = "" };
        }
        catch (InvalidDataException fault)
        {
            throw new InvalidDataException($"{_recordPath} is damaged: {fault.Message}", fault);
        }
    }
}
