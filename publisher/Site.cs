using System.Text.Json;
using Quillmere.Services.Backend;
using Quillmere.Services.Content;
using Quillmere.Services.Files;
using Quillmere.Services.Modules;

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

    public Release CurrentRelease() => ReadRecord().Version is { } version
        ? ReadCatalog(version)
        : throw new InvalidDataException(debugTrack
            ? $"{folder} has no release for the Debug channel: publish one with --debug, or choose another --channel."
            : $"{folder} has no release for this channel: publish one without --debug.");

    /// <summary>Bundles, then the catalog, then the record: whenever a player looks, all that is named is there.</summary>
    public void Publish(Release release, DraftFolder draft)
    {
        var record = ReadRecord().Columns;
        record[Column] = release.Version.ToString();
        File.WriteAllBytes(draft["catalog"], release.Json);
        File.WriteAllBytes(draft["record"], JsonSerializer.SerializeToUtf8Bytes(record));
        foreach (var bundle in release.Bundles)
        {
            // One that is there already is left alone, so that caches and resumed downloads see no change.
            if (!BundleWriter.IsIntact(PathOf(bundle), bundle))
            {
                Disk.Commit(draft[bundle.Name], PathOf(bundle));
            }
        }

        Disk.Commit(draft["catalog"], CatalogPath(release.Version));
        Disk.Commit(draft["record"], _recordPath);
    }

    /// <summary>Refuses a release that players would not take, or that would keep an earlier one from them.</summary>
    public void CheckSuccession(Release release, PublisherKey key, bool afterInterruption)
    {
        var (version, recorded) = (release.Version, ReadRecord().Version);
        var before = File.Exists(CatalogPath(version)) ? ReadCatalog(version) : null;

        // A run that died may have got as far as the catalog, or even the record. The names of bundles tell their content.
        var repeats = before?.Version == version && before.Bundles.Select(each => each.Name).SequenceEqual(release.Bundles.Select(each => each.Name));
        if (version <= recorded && !(version == recorded && repeats && afterInterruption))
        {
            throw new InvalidDataException($"{version} is not greater than the published {recorded}: choose a greater version. "
                + "To keep two major.minor lines alive, give each its own --record-id.");
        }

        // A line has one catalog, whichever record leads players to it.
        if (version <= before?.Version && !repeats)
        {
            throw new InvalidDataException($"{CatalogPath(version)} holds {before.Version} already: choose a greater version.");
        }

        if (before?.IsSignedWith(key) == false)
        {
            throw new InvalidDataException(
                $"{before.Version} is signed with another key, and its players accept no other: use that key, or begin a new major.minor.");
        }
    }

    private string CatalogPath(System.Version version) => Path.Combine(folder, SiteLayout.Catalog(debugTrack, version));

    private Release ReadCatalog(System.Version version) => Read(CatalogPath(version), json => new Release(json));

    private (Dictionary<string, string?> Columns, System.Version? Version) ReadRecord() => File.Exists(_recordPath)
        ? Read(_recordPath, json =>
        {
            var record = HttpBackend.ParseRecord(json);
            return (record, record.GetValueOrDefault(Column) is { Length: > 0 } version ? Release.ParseVersion(version) : null);
        })
        : (new() { ["id"] = recordId, ["version"] = "", ["ios"] = "", ["debugVersion"] = "" }, null);

    private static T Read<T>(string path, Func<byte[], T> parse)
    {
        try
        {
            return parse(File.ReadAllBytes(path));
        }
        catch (InvalidDataException fault)
        {
            throw new InvalidDataException($"{path} is damaged, so restore or delete it: {fault.Message}", fault);
        }
    }
}
