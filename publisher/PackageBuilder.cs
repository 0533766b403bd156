using System.Text.Json;
using Quillmere.Services.Content;
using Quillmere.Services.Modules;

namespace Quillmere.Publisher;

internal static class PackageBuilder
{
    public static Release Write(string siteFolder, BuildValues values, string keyPath, string folder)
    {
        folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        Check(values, folder);
        var key = PublisherKey.ReadPublic(keyPath);
        var site = new Site(siteFolder, values.RecordId, SiteLayout.IsDebugChannel(values.Channel));
        var release = site.CurrentRelease();
        if (Array.Find(release.Bundles, bundle => !BundleWriter.IsIntact(site.PathOf(bundle), bundle)) is { } damaged)
        {
            throw new InvalidDataException($"{site.PathOf(damaged)} is missing or damaged.");
        }

        LaunchSet.Verify(release, (bundle, entry) => new BundleFile(site.PathOf(bundle)).Read(bundle, entry), key);

        using var draft = new DraftFolder(Path.GetDirectoryName(folder)!);
        var bundles = Directory.CreateDirectory(draft[$"new/{Package.BundleFolder}"]).FullName;
        foreach (var bundle in release.Bundles)
        {
            File.Copy(site.PathOf(bundle), Path.Combine(bundles, bundle.Name));
        }

        values = values with { BundleNames = [.. release.Bundles.Select(bundle => bundle.Name)] };
        File.WriteAllBytes(draft[$"new/{Package.ValuesFile}"], JsonSerializer.SerializeToUtf8Bytes(values, Formats.Default.BuildValues));
        File.WriteAllBytes(draft[$"new/{Package.CatalogFile}"], release.Json);
        File.WriteAllText(draft[$"new/{Package.KeyFile}"], key.PublicPem);
        if (Directory.Exists(folder))
        {
            Directory.Move(folder, draft["old"]);
        }

        Directory.Move(draft["new"], folder);
        return release;
    }

    private static void Check(BuildValues values, string folder)
    {
        if (!Enum.GetNames<DonotDisetroy.StoreNames>().Contains(values.Channel))
        {
            throw new ArgumentException($"\"{values.Channel}\" is no store channel. Try --help.");
        }

        if (new[] { values.ContentUrl, values.BackendUrl }.FirstOrDefault(url => !SiteLayout.IsValidRoot(url)) is { } bad)
        {
            throw new ArgumentException($"\"{bad}\" is not a plain http or https URL.");
        }

        if ((values.ApplicationId + values.ApplicationKey).Any(character => character is < ' ' or > '~'))
        {
            throw new ArgumentException("The application id and key go out as headers, so they must be printable ASCII.");
        }

        string[] ours = [Package.ValuesFile, Package.CatalogFile, Package.KeyFile, Package.BundleFolder];
        var present = Directory.Exists(folder) ? Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).ToList() : [];
        if (present.Count > 0 && (present.Except(ours).Any() || !present.Contains(Package.ValuesFile)))
        {
            throw new IOException($"{folder} holds files that are not those of a package, so it is not replaced.");
        }
    }
}
