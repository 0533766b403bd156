using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;
using Quillmere.Services.Files;

namespace Quillmere.Services.Content;

/// <summary>
/// An unfinished download, and the hash of what it holds so far. The launcher or a sweep may delete the file at any
/// moment; its bytes last for as long as it is open.
/// </summary>
internal sealed class PartFile : IDisposable
{
    /// <summary>Flushing this often keeps the disk busy during the transfer, instead of all at once after it.</summary>
    private const long FlushStep = 16 << 20;

    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly string _path;
    private readonly SafeFileHandle _file;
    private Task _flush = Task.CompletedTask;
    private long _flushedAt;

    public PartFile(string path)
    {
        _path = path;
        try
        {
            _file = Open(path);
        }
        catch (DirectoryNotFoundException)
        {
            // The folder was deleted just after it was made.
            _file = Open(path);
        }
    }

    public long Length { get; private set; }

    /// <summary>Takes in what an earlier transfer left, so that this one can go on from there.</summary>
    public void HashExisting(Span<byte> buffer)
    {
        while (Length < RandomAccess.GetLength(_file) && RandomAccess.Read(_file, buffer, Length) is > 0 and var count)
        {
            _hash.AppendData(buffer[..count]);
            Length += count;
        }
    }

    public void Clear()
    {
        RandomAccess.SetLength(_file, 0);
        _hash.GetHashAndReset();
        Length = _flushedAt = 0;
    }

    /// <summary>Hashes and writes side by side. The bytes must stay as they are until the task ends.</summary>
    public Task Append(ReadOnlyMemory<byte> bytes)
    {
        var offset = Length;
        Length += bytes.Length;
        if (offset - _flushedAt >= FlushStep && _flush.IsCompletedSuccessfully)
        {
            _flushedAt = offset;
            _flush = Task.Run(() => RandomAccess.FlushToDisk(_file));
        }

        return Task.WhenAll(Task.Run(() => _hash.AppendData(bytes.Span)), Task.Run(() => RandomAccess.Write(_file, bytes.Span, offset)));
    }

    public async Task<string> Finish()
    {
        await _flush;
        return Convert.ToHexStringLower(_hash.GetCurrentHash());
    }

    /// <param name="spare">A path that the launcher does not delete.</param>
    public void Commit(string destination, string spare, Span<byte> buffer)
    {
        var draft = _path;
        while (!TryCommit(draft, destination))
        {
            // A deleted file cannot be given a name again, so its bytes are copied.
            draft = spare;
            using var copy = Open(draft);
            RandomAccess.SetLength(copy, 0);
            for (var at = 0L; RandomAccess.Read(_file, buffer, at) is > 0 and var count; at += count)
            {
                RandomAccess.Write(copy, buffer[..count], at);
            }
        }
    }

    public void Dispose()
    {
        _file.Dispose();
        _hash.Dispose();
    }

    private static SafeFileHandle Open(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
    }

    private static bool TryCommit(string draft, string destination)
    {
        try
        {
            Disk.Commit(draft, destination);
            return true;
        }
        catch (Exception fault) when (fault is FileNotFoundException or DirectoryNotFoundException && !File.Exists(draft))
        {
            return false;
        }
    }
}
