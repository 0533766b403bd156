using System.IO.Compression;
using Quillmere.Services.Files;

namespace Quillmere.Services.Content;

public static class BundleFile
{
    public static bool IsAt(string path, Bundle bundle) => new FileInfo(path) is { Exists: true } file && file.Length == bundle.Size;

    /// <summary>An entry's bytes, or nothing unless they match their hash. The rest of the bundle is not read.</summary>
    public static byte[]? Read(string path, Bundle bundle, Entry entry)
    {
        try
        {
            using var zip = IsAt(path, bundle)
                ? new ZipArchive(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete))
                : null;
            if (zip?.GetEntry(entry.Key) is not { } packed || packed.Length != entry.Size || entry.Size > Release.EntryLimit)
            {
                return null;
            }

            var bytes = new byte[entry.Size];
            using var stream = packed.Open();
            stream.ReadExactly(bytes);
            return Release.HashOf(bytes) == entry.Hash ? bytes : null;
        }
        catch (Exception fault) when (fault is InvalidDataException or NotSupportedException or ArgumentException || Disk.IsFault(fault))
        {
            return null;
        }
    }
}
