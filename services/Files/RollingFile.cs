namespace Quillmere.Services.Files;

/// <summary>
/// A file of lines that never grows past <paramref name="limit"/> bytes: when full it becomes "name.old", in place of
/// the one before. Any thread may append. A write that fails loses its line and nothing else.
/// </summary>
public sealed class RollingFile(string path, int limit) : IDisposable
{
    private readonly Lock _gate = new();
    private FileStream? _file;
    private bool _failing;

    /// <param name="line">With its line feed.</param>
    /// <param name="writeThrough">Whether the line must survive a power cut, not only the death of the process.</param>
    /// <returns>What went wrong, for the first of each series of failed writes.</returns>
    public string? Append(ReadOnlySpan<byte> line, bool writeThrough = false)
    {
        lock (_gate)
        {
            try
            {
                line = line[Math.Max(0, line.Length - limit)..];
                _file ??= Open();
                if (_file.Position + line.Length > limit)
                {
                    Dispose();
                    File.Move(path, path + ".old", overwrite: true);
                    _file = Open();
                }

                _file.Write(line);
                _file.Flush(writeThrough);
                _failing = false;
                return null;
            }
            catch (Exception fault) when (Disk.IsFault(fault))
            {
                Dispose();
                var isFirst = !_failing;
                _failing = true;
                return isFirst ? $"{path} cannot be written: {fault.Message}" : null;
            }
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    private FileStream Open()
    {
        var file = _file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
        if (file.Length > 0)
        {
            // A line that a power cut tore must not swallow the next one.
            file.Seek(-1, SeekOrigin.End);
            if (file.ReadByte() != '\n')
            {
                file.WriteByte((byte)'\n');
            }
        }

        return file;
    }
}
