using Quillmere.Services.Files;

namespace Quillmere.Services.Content;

/// <summary>
/// One copy of a bundle. Its directory is read once for as long as the file stays the same. The file itself is open
/// only during a read, so it can be replaced or deleted. Any thread may read.
/// </summary>
public sealed class BundleFile(string path)
{
    /// <summary>A directory of so few entries is read in a fraction of a millisecond.</summary>
    private const int SmallDirectory = 256;

    private readonly Lock _gate = new();
    private volatile Listing? _listing;

    public static bool IsAt(string path, Bundle bundle) => new FileInfo(path) is { Exists: true } file && file.Length == bundle.Size;

    /// <summary>An entry's bytes, or nothing unless they match their hash. The other entries are not read.</summary>
    /// <param name="hurried">Whether to give nothing rather than read a large directory first.</param>
    public byte[]? Read(Bundle bundle, Entry entry, bool hurried = false)
    {
        try
        {
            if (entry.Size > Release.EntryLimit || !IsAt(path, bundle))
            {
                return null;
            }

            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            var bytes = DirectoryOf(file, mayRead: !hurried || bundle.Entries.Length <= SmallDirectory)?.Unpack(file, entry.Key, entry.Size);
            return bytes is not null && Release.HashOf(bytes) == entry.Hash ? bytes : null;
        }
        catch (Exception fault) when (fault is InvalidDataException or ArgumentException || Disk.IsFault(fault))
        {
            return null;
        }
    }

    private ZipDirectory? DirectoryOf(FileStream file, bool mayRead)
    {
        var writtenAt = File.GetLastWriteTimeUtc(file.SafeFileHandle);
        if (!mayRead)
        {
            return Known();
        }

        lock (_gate)
        {
            return Known() ?? (_listing = new Listing(writtenAt, new ZipDirectory(file))).Directory;
        }

        ZipDirectory? Known() => _listing is { } listing && listing.WrittenAt == writtenAt ? listing.Directory : null;
    }

    private sealed record Listing(DateTime WrittenAt, ZipDirectory Directory);
}
