using System.Text;
using Quillmere.Services.Files;

namespace Quillmere.Player;

/// <summary>Writes the engine log to standard output and to a file of bounded size.</summary>
internal sealed class LogOutput(string path)
{
    private const int FileLimit = 1 << 20;

    private readonly Stream _console = Console.OpenStandardOutput();
    private readonly RollingFile _file = new(path, FileLimit);

    public void Write(string message)
    {
        var line = Encode(message);
        Show(line);
        if (_file.Append(line) is { } fault)
        {
            Show(Encode($"[Warning] {fault}"));
        }
    }

    // This encoder replaces half a surrogate pair; that of a default StreamWriter throws.
    private static byte[] Encode(string message) => Encoding.UTF8.GetBytes(message + "\n");

    private void Show(byte[] line)
    {
        try
        {
            lock (_console)
            {
                _console.Write(line);
            }
        }
        catch (Exception fault) when (Disk.IsFault(fault))
        {
            // Standard output is closed or full. The file still has the line.
        }
    }
}
