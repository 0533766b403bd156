using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Quillmere.Services.Files;

namespace Quillmere.Services.Native;

/// <summary>Where the analytics stand-ins write: one JSON line per call, from any thread. Nothing is uploaded.</summary>
public sealed class AnalyticsJournal
{
    private const int FileLimit = 4 << 20;

    private readonly ArrayBufferWriter<byte> _line = new();
    private readonly Utf8JsonWriter _json;
    private readonly RollingFile _file;
    private readonly TimeProvider _clock;
    private readonly EngineLog _log;

    public AnalyticsJournal(string path, TimeProvider clock, EngineLog log)
    {
        _json = new Utf8JsonWriter(_line, new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        _file = new RollingFile(path, FileLimit);
        (_clock, _log) = (clock, log);
    }

    internal void Record(string call, ReadOnlySpan<Argument> arguments, bool writeThrough = false)
    {
        string? fault;
        lock (_line)
        {
            _line.ResetWrittenCount();
            _json.Reset();
            _json.WriteStartObject();
            _json.WriteString("time", _clock.GetUtcNow());
            _json.WriteString("call", call);
            _json.WriteStartArray("args");
            foreach (var argument in arguments)
            {
                argument.WriteTo(_json);
            }

            _json.WriteEndArray();
            _json.WriteEndObject();
            _json.Flush();
            _line.Write("\n"u8);
            fault = _file.Append(_line.WrittenSpan, writeThrough);
        }

        // Outside the lock: a log listener may wait for a thread that is itself waiting to record.
        if (fault is not null)
        {
            _log.Warning(fault);
        }
    }
}
