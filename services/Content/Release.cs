using System.Security.Cryptography;
using Quillmere.Services.Modules;

namespace Quillmere.Services.Content;

/// <summary>A catalog that has been checked, so that its names are safe to use in paths and URLs.</summary>
public sealed class Release
{
    /// <summary>The most bytes of a catalog that a device takes from a server: room for some 50,000 entries.</summary>
    public const int CatalogLimit = 8 << 20;

    /// <summary>128 bits of a bundle's hash go into its name: no two contents will ever share one.</summary>
    private const int HashDigitsInName = 32;

    private readonly Dictionary<string, (Bundle Bundle, Entry Entry)> _entries = [];

    /// <exception cref="InvalidDataException">The bytes are not the catalog of a release that could start.</exception>
    public Release(byte[] json)
    {
        var catalog = Formats.Parse(json, Formats.Default.Catalog, "catalog");
        (Json, Id, Version, Bundles) = (json, HashOf(json), ParseVersion(catalog.Version), catalog.Bundles);
        foreach (var bundle in Bundles)
        {
            Require(bundle is { Size: > 0, Hash.Length: 64 } && IsSafeName(bundle), "a bundle has a bad name, size or hash");
            _entries.EnsureCapacity(_entries.Count + bundle.Entries.Length);
            Require(
                Array.TrueForAll(bundle.Entries, entry => entry is { Size: >= 0 } && _entries.TryAdd(entry.Key, (bundle, entry))),
                $"an entry of {bundle.Name} is bad or repeated");
        }

        foreach (var key in LaunchSet.Keys)
        {
            Require(_entries.ContainsKey(key), $"it lacks \"{key}\", which every launch reads");
        }

        ModuleBundle = _entries[LaunchSet.Module].Bundle;
        LaunchBundles = Array.FindAll(Bundles, bundle => LaunchEntries(bundle).Any());
        foreach (var entry in LaunchBundles.SelectMany(LaunchEntries))
        {
            Require(entry.Size <= LaunchSet.EntryLimit, $"\"{entry.Key}\", which every launch reads, must not be over {LaunchSet.EntryLimit >> 20} MiB");
        }
    }

    /// <summary>An entry is loaded into one array.</summary>
    public static int EntryLimit => Array.MaxLength;

    public byte[] Json { get; }

    /// <summary>The hash of <see cref="Json"/>.</summary>
    public string Id { get; }

    public Version Version { get; }

    public Bundle[] Bundles { get; }

    /// <summary>Every entry of this bundle is a code module.</summary>
    internal Bundle ModuleBundle { get; }

    /// <summary>The bundles that must be on the device before this release can be installed.</summary>
    internal Bundle[] LaunchBundles { get; }

    internal CatalogSummary Summary => new(Version.ToString());

    public static string HashOf(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    public static string BundleName(string folderName, string hash) =>
        $"{string.Concat(folderName.Take(64).Select(each => IsPlain(each) ? each : '_'))}-{hash[..HashDigitsInName]}.bundle";

    public static Version ParseVersion(string text) =>
        Version.TryParse(text, out var version) && version is { Build: >= 0, Revision: < 0 } && version.ToString() == text
            ? version
            : throw new InvalidDataException($"\"{text}\" is not a version of the form major.minor.patch.");

    /// <summary>Asks the catalog alone, without the module's image.</summary>
    public bool IsSignedWith(PublisherKey key) => Find(LaunchSet.Module).Entry is { Hash.Length: 64 } module
        && module.Hash.All(char.IsAsciiHexDigit)
        && key.VerifiesHash(Convert.FromHexString(module.Hash), module.Signature);

    internal (Bundle Bundle, Entry Entry) Find(string key) =>
        _entries.TryGetValue(key, out var found) ? found : throw new KeyNotFoundException($"Release {Version} has no entry \"{key}\".");

    internal IEnumerable<Entry> LaunchEntries(Bundle bundle) =>
        bundle == ModuleBundle ? bundle.Entries : LaunchSet.Keys.Select(Find).Where(found => found.Bundle == bundle).Select(found => found.Entry);

    /// <summary>A key that a launch reads depends on all that a launch reads; any other on its own bundle.</summary>
    internal List<Bundle> Dependencies(IEnumerable<string> keys) =>
        [.. keys.SelectMany(key => LaunchSet.Keys.Contains(key) ? LaunchBundles : [Find(key).Bundle]).Distinct()];

    private static bool IsSafeName(Bundle bundle) => bundle.Hash.All(char.IsAsciiHexDigitLower)
        && bundle.Name.LastIndexOf('-') is > 0 and var dash
        && bundle.Name == BundleName(bundle.Name[..dash], bundle.Hash);

    private static bool IsPlain(char character) => char.IsAsciiLetterOrDigit(character) || character is '_' or '-';

    private static void Require(bool condition, string problem)
    {
        if (!condition)
        {
            throw new InvalidDataException($"The catalog is not valid: {problem}.");
        }
    }
}
