using System.IO.Compression;
using System.Text;
using static System.Buffers.Binary.BinaryPrimitives;

namespace Quillmere.Services.Files;

/// <summary>
/// Where the entries of a zip file begin. A <see cref="ZipArchive"/> knows that only while it holds its file open, and
/// serves one thread at a time. The numbers here are offsets within the format's records.
/// </summary>
public sealed class ZipDirectory
{
    /// <summary>Stands in a field of 32 bits whose value is in a 64-bit record instead.</summary>
    private const uint TooLarge = uint.MaxValue;

    /// <summary>Far more than the entries of a catalog take, so that a damaged offset cannot fill the memory.</summary>
    private const int SizeLimit = 64 << 20;

    private readonly byte[] _records;
    private readonly Dictionary<string, int> _recordByName = [];

    /// <summary>Damage gives an I/O, data or argument fault, or wrong entries: check what you unpack.</summary>
    public ZipDirectory(Stream file)
    {
        // The end record has 22 bytes and a comment; in a large file, 20 bytes before it point to its 64-bit form.
        var tailSize = (int)Math.Min(file.Length, 20 + 22 + ushort.MaxValue);
        var tail = ReadAt(file, file.Length - tailSize, tailSize).AsSpan();
        var end = tail.LastIndexOf("PK\u0005\u0006"u8);
        long start = end >= 0 ? ReadUInt32LittleEndian(tail[(end + 16)..]) : throw new InvalidDataException("This is no zip file.");
        if (start == TooLarge)
        {
            start = ReadInt64LittleEndian(ReadAt(file, ReadInt64LittleEndian(tail[(end - 12)..]) + 48, 8));
        }

        _records = ReadAt(file, start, (int)Math.Clamp(file.Length - start, 0, SizeLimit));
        for (var at = 0; _records.AsSpan(at) is var record && record.StartsWith("PK\u0001\u0002"u8);)
        {
            var name = record.Slice(46, ReadUInt16LittleEndian(record[28..]));
            _recordByName.TryAdd(Encoding.UTF8.GetString(name), at);
            at += 46 + name.Length + ReadUInt16LittleEndian(record[30..]) + ReadUInt16LittleEndian(record[32..]);
        }
    }

    /// <summary>The first bytes of every zip file that has an entry.</summary>
    public static ReadOnlySpan<byte> Signature => "PK\u0003\u0004"u8;

    /// <returns>The first <paramref name="size"/> bytes of an entry, or nothing if there is none of that name.</returns>
    public byte[]? Unpack(Stream file, string name, long size)
    {
        if (!_recordByName.TryGetValue(name, out var at))
        {
            return null;
        }

        var header = ReadAt(file, OffsetOf(_records.AsSpan(at)), 30).AsSpan();
        file.Position += ReadUInt16LittleEndian(header[26..]) + ReadUInt16LittleEndian(header[28..]);
        using var inflated = ReadUInt16LittleEndian(header[8..]) == 0 ? null : new DeflateStream(file, CompressionMode.Decompress, leaveOpen: true);
        var bytes = new byte[size];
        (inflated ?? file).ReadExactly(bytes);
        return bytes;
    }

    private static long OffsetOf(ReadOnlySpan<byte> record)
    {
        if (ReadUInt32LittleEndian(record[42..]) is not TooLarge and var offset)
        {
            return offset;
        }

        // The first extra field holds it, after whichever of the two sizes is too large as well.
        var sizes = (ReadUInt32LittleEndian(record[20..]) == TooLarge ? 8 : 0) + (ReadUInt32LittleEndian(record[24..]) == TooLarge ? 8 : 0);
        return ReadInt64LittleEndian(record[(46 + ReadUInt16LittleEndian(record[28..]) + 4 + sizes)..]);
    }

    private static byte[] ReadAt(Stream file, long position, int count)
    {
        var bytes = new byte[count];
        file.Position = position;
        file.ReadExactly(bytes);
        return bytes;
    }
}
