using System.Collections.Concurrent;

namespace Quillmere.Services.Content;

/// <summary>
/// Where bundles lie on the device. A bundle enters the cache only whole and under a name that carries its hash,
/// so its being there changes no release.
/// </summary>
internal sealed class BundleCache(Package package, string dataFolder)
{
    private readonly ConcurrentDictionary<string, BundleFile> _files = new();

    public string Folder { get; } = Path.Combine(dataFolder, "content", "bundles");

    /// <summary>Unfinished work only. The launcher deletes this folder after an error.</summary>
    public string StagingFolder { get; } = Path.Combine(dataFolder, "My");

    public string PathOf(Bundle bundle) => Path.Combine(Folder, bundle.Name);

    public string PartPathOf(Bundle bundle) => Path.Combine(StagingFolder, bundle.Name + ".part");

    public byte[]? Read(Bundle bundle, Entry entry) => Read(bundle, entry, preferred: null, hurried: false);

    /// <summary>Reads from the first copy that is sound: the preferred one, the cached one, the packaged one.</summary>
    public byte[]? Read(Bundle bundle, Entry entry, string? preferred, bool hurried)
    {
        return (preferred is null ? null : From(preferred)) ?? From(PathOf(bundle)) ?? From(package.PathOf(bundle));

        byte[]? From(string path) => _files.GetOrAdd(path, _ => new BundleFile(path)).Read(bundle, entry, hurried);
    }

    /// <summary>Whether the bundle is here, cached or packaged, and all that a launch reads of it is sound.</summary>
    public bool Has(Release release, Bundle bundle) =>
        (BundleFile.IsAt(PathOf(bundle), bundle) || BundleFile.IsAt(package.PathOf(bundle), bundle))
        && release.LaunchEntries(bundle).All(entry => Read(bundle, entry) is not null);
}
