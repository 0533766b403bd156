using System.Text;
using System.Text.Json;
using Quillmere.Services.Modules;

namespace Quillmere.Services.Content;

/// <summary>The packaged-data folder: a whole release, the publisher's public key and the build's values.</summary>
public sealed class Package
{
    public const string ValuesFile = "package.json";
    public const string CatalogFile = "catalog.json";
    public const string KeyFile = "public.pem";
    public const string BundleFolder = "android";

    /// <summary>Throws when a file is missing or cannot be what it should be. Entries are checked later, as they are read.</summary>
    public Package(string folder)
    {
        Folder = folder;
        var values = File.ReadAllBytes(Path.Combine(folder, ValuesFile));
        var key = Task.Run(() => PublisherKey.ReadPublic(Path.Combine(folder, KeyFile)));
        Values = Formats.Parse(values, Formats.Default.BuildValues, $"file {ValuesFile}");
        SceneValues = JsonElement.Parse(values);
        Release = new Release(File.ReadAllBytes(Path.Combine(folder, CatalogFile)));
        Key = key.GetAwaiter().GetResult();

        if (!SiteLayout.IsValidRoot(Values.ContentUrl) || !SiteLayout.IsValidRoot(Values.BackendUrl))
        {
            throw new InvalidDataException($"{ValuesFile} has a URL that is not valid.");
        }

        if (Array.Find(Release.Bundles, bundle => !BundleFile.IsAt(PathOf(bundle), bundle)) is { } lost)
        {
            throw new InvalidDataException($"{lost.Name} is missing or has the wrong size.");
        }

        Id = Release.HashOf(Encoding.UTF8.GetBytes(Release.Id + CatalogName + Key.PublicPem))[..16];
    }

    public string Folder { get; }

    public BuildValues Values { get; }

    /// <summary><see cref="Values"/> as the launch scene takes them.</summary>
    public JsonElement SceneValues { get; }

    public Release Release { get; }

    public PublisherKey Key { get; }

    /// <summary>Tells packages apart by release, track and key. What one package installed, no other runs.</summary>
    internal string Id { get; }

    /// <summary>The one catalog of the site that updates this package.</summary>
    internal string CatalogName => SiteLayout.Catalog(SiteLayout.IsDebugChannel(Values.Channel), Release.Version);

    internal string PathOf(Bundle bundle) => Path.Combine(Folder, BundleFolder, bundle.Name);
}
