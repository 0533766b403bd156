using System.Runtime.InteropServices;

namespace Quillmere.Services.Files;

/// <summary>File operations whose outcome a power cut cannot leave half done.</summary>
public static partial class Disk
{
    /// <summary>Whether the file system refused, as opposed to a mistake in the code.</summary>
    public static bool IsFault(Exception fault) => fault is IOException or UnauthorizedAccessException;

    /// <summary>Whether another holds the file's lock: EWOULDBLOCK on Linux and on macOS, a sharing violation on Windows.</summary>
    public static bool IsHeldElsewhere(IOException fault) => fault.HResult is 11 or 35 or unchecked((int)0x80070020);

    /// <summary>Afterwards, whatever happens, the file has either its old bytes or all of the new.</summary>
    public static void Replace(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var draft = path + ".tmp";
        try
        {
            File.WriteAllBytes(draft, bytes);
            Commit(draft, path);
        }
        finally
        {
            File.Delete(draft);
        }
    }

    /// <summary>Forces a finished file onto the disk, then gives it its final name, then forces that too.</summary>
    public static void Commit(string draft, string path)
    {
        using (var file = File.OpenHandle(draft, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete))
        {
            RandomAccess.FlushToDisk(file);
        }

        var folder = Directory.CreateDirectory(Path.GetDirectoryName(path)!).FullName;
        File.Move(draft, path, overwrite: true);

        // .NET cannot open a folder. Some file systems cannot sync one either, so the outcome is not tested.
        if (!OperatingSystem.IsWindows() && Open(folder, 0) is >= 0 and var descriptor)
        {
            _ = Sync(descriptor);
            _ = Close(descriptor);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Sync(int descriptor);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int descriptor);
}
