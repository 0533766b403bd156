using System.Text.Json;
using Quillmere.Platform;
using Quillmere.Services.Content;
using Quillmere.Services.Modules;

namespace Quillmere.Publisher;

internal static class ReleaseBuilder
{
    /// <summary>Nothing reaches the site before the release has passed the checks that a player's device will make.</summary>
    public static void Publish(string content, string[] modules, string version, string keyPath, Site site)
    {
        Release.ParseVersion(version);
        var key = PublisherKey.ReadPrivate(keyPath);
        List<(string Name, Source[] Sources)> folders =
        [
            ("modules", [.. modules.Select(path => SignedModule(path, key))]),
            ("version", [new Source(LaunchSet.VersionAsset, JsonSerializer.SerializeToUtf8Bytes(new { type = nameof(Version), version }))]),
            ("metadata", [MetadataImage(IModules.ExtensionLibrary), MetadataImage(IModules.BaseLibrary)]),
            .. ContentFolders(content),
        ];
        if (folders.SelectMany(folder => folder.Sources).CountBy(source => source.Key).FirstOrDefault(count => count.Value > 1).Key is { } repeated)
        {
            throw new InvalidDataException($"Two entries have the key \"{repeated}\".");
        }

        using var draft = new DraftFolder(site.Folder);
        var afterInterruption = draft.ClearAbandoned();
        var catalog = new Catalog(version, [.. folders.Select(folder => BundleWriter.Write(draft, folder.Name, folder.Sources))]);
        var release = new Release(JsonSerializer.SerializeToUtf8Bytes(catalog, Formats.Default.Catalog));
        if (release.Json.Length > Release.CatalogLimit)
        {
            throw new InvalidDataException($"The catalog would be over the {Release.CatalogLimit >> 20} MiB that players accept: ship fewer files.");
        }

        LaunchSet.Verify(release, (bundle, entry) => new BundleFile(draft[bundle.Name]).Read(bundle, entry), key);
        site.CheckSuccession(release, key, afterInterruption);
        site.Publish(release, draft);
    }

    private static Source MetadataImage(string library) => new(library, ModuleRuntime.MetadataOf(library)!);

    private static Source SignedModule(string path, PublisherKey key)
    {
        var image = File.ReadAllBytes(path);
        try
        {
            return new Source(ModuleImage.KeyOf(image), image, key.Sign(image));
        }
        catch (BadImageFormatException fault)
        {
            throw new InvalidDataException($"{path} is not a .NET assembly, or is damaged: build it again.", fault);
        }
    }

    // The default options leave out hidden files, such as those of editors and version control.
    private static IEnumerable<(string, Source[])> ContentFolders(string content) =>
        Directory.GetFileSystemEntries(content, "*", new EnumerationOptions { IgnoreInaccessible = false })
            .Order(StringComparer.Ordinal)
            .Select(folder => (Path.GetFileName(folder), Entries(folder)))
            .Where(folder => folder.Item2.Length > 0);

    private static Source[] Entries(string folder) => Directory.Exists(folder)
        ? [.. Directory.GetFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = false })
            .Select(path => Entry(folder, path))]
        : throw new InvalidDataException($"{folder} belongs to no bundle: move it into one of the folders beside it.");

    /// <summary>An entry's key is its path within its bundle's folder, less an ending ".json".</summary>
    private static Source Entry(string folder, string path)
    {
        using var file = File.OpenRead(path);
        if (file.Length > Release.EntryLimit)
        {
            throw new InvalidDataException($"{path} is over the {Release.EntryLimit} bytes that players can load: split it.");
        }

        var key = Path.GetRelativePath(folder, path).Replace(Path.DirectorySeparatorChar, '/');
        if (key.EndsWith(".json", StringComparison.Ordinal))
        {
            key = key[..^".json".Length];
            try
            {
                JsonDocument.Parse(file, new() { CommentHandling = JsonCommentHandling.Skip }).Dispose();
            }
            catch (JsonException fault)
            {
                throw new InvalidDataException($"{path} is not valid JSON: {fault.Message}", fault);
            }
        }

        return new Source(key, () => File.OpenRead(path));
    }
}
