using System.IO.Compression;
using System.Security.Cryptography;
using Quillmere.Services.Content;

namespace Quillmere.Publisher;

/// <summary>What becomes one entry of a bundle.</summary>
internal sealed record Source(string Key, Func<Stream> Open, byte[]? Signature = null)
{
    public Source(string key, byte[] bytes, byte[]? signature = null) : this(key, () => new MemoryStream(bytes), signature) { }
}

internal static class BundleWriter
{
    /// <summary>Fixed, like the order of entries, so that unchanged content gives the same bundle and is not fetched again.</summary>
    private static readonly DateTimeOffset Timestamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static Bundle Write(DraftFolder draft, string name, IEnumerable<Source> sources)
    {
        Entry[] entries;
        using (var zip = ZipFile.Open(draft["unnamed"], ZipArchiveMode.Create))
        {
            entries = [.. sources.OrderBy(source => source.Key, StringComparer.Ordinal).Select(source => Add(zip, source))];
        }

        var hash = HashOf(draft["unnamed"]);
        var bundle = new Bundle(Release.BundleName(name, hash), new FileInfo(draft["unnamed"]).Length, hash, entries);
        File.Move(draft["unnamed"], draft[bundle.Name]);
        return bundle;
    }

    public static bool IsIntact(string path, Bundle bundle) => BundleFile.IsAt(path, bundle) && HashOf(path) == bundle.Hash;

    private static Entry Add(ZipArchive zip, Source source)
    {
        var packed = zip.CreateEntry(source.Key);
        packed.LastWriteTime = Timestamp;
        using var input = source.Open();
        using var sha = SHA256.Create();
        using (var output = new CryptoStream(packed.Open(), sha, CryptoStreamMode.Write))
        {
            input.CopyTo(output);
        }

        return new Entry(source.Key, input.Position, Convert.ToHexStringLower(sha.Hash!), source.Signature);
    }

    private static string HashOf(string path)
    {
        using var file = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(file));
    }
}
