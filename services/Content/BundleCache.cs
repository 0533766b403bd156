namespace Quillmere.Services.Content;

/// <summary>
/// Where bundles lie on the device. A bundle enters the cache only whole and under a name that carries its hash,
/// so its being there changes no release.
/// </summary>
internal sealed class BundleCache(Package package, string dataFolder)
{
    public string Folder { get; } = Path.Combine(dataFolder, "content", "bundles");

    /// <summary>Unfinished work only. The launcher deletes this folder after an error.</summary>
    public string StagingFolder { get; } = Path.Combine(dataFolder, "My");

    public string PathOf(Bundle bundle) => Path.Combine(Folder, bundle.Name);

    public string PartPathOf(Bundle bundle) => Path.Combine(StagingFolder, bundle.Name + ".part");

    public byte[]? Read(Bundle bundle, Entry entry) =>
        BundleFile.Read(PathOf(bundle), bundle, entry) ?? BundleFile.Read(package.PathOf(bundle), bundle, entry);

    /// <summary>Whether the bundle is here, cached or packaged, and all that a launch reads of it is sound.</summary>
    public bool Has(Release release, Bundle bundle) =>
        (BundleFile.IsAt(PathOf(bundle), bundle) || BundleFile.IsAt(package.PathOf(bundle), bundle))
        && release.LaunchEntries(bundle).All(entry => Read(bundle, entry) is not null);
}
