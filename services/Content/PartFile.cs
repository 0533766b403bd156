using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace Quillmere.Services.Content;

/// <summary>An unfinished download, and the hash of what it holds so far.</summary>
internal sealed class PartFile : IDisposable
{
    /// <summary>Flushing this often keeps the disk busy during the transfer, instead of all at once after it.</summary>
    private const long FlushStep = 16 << 20;

    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly SafeFileHandle _file;
    private Task _flush = Task.CompletedTask;
    private long _flushedAt;

    public PartFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        _file = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Delete);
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
        if (Length > 0)
        {
            RandomAccess.SetLength(_file, 0);
            _hash.GetHashAndReset();
            Length = _flushedAt = 0;
        }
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

    public void Dispose()
    {
        _file.Dispose();
        _hash.Dispose();
    }
}
