using System.Text.Encodings.Web;
using System.Text.Json;
using Quillmere.Services.Files;

namespace Quillmere.Services.Settings;

/// <summary>The settings as one JSON file that a person can edit.</summary>
public sealed class SettingsFile(string path, EngineLog log) : ISettings
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, int> _values = Load(path, log);

    public int Read(string key, int fallback)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var value) ? value : fallback;
        }
    }

    public void Write(string key, int value)
    {
        try
        {
            lock (_gate)
            {
                _values[key] = value;
                Disk.Replace(path, Serialise());
            }
        }
        catch (Exception fault) when (Disk.IsFault(fault))
        {
            log.Error($"The setting \"{key}\" holds for this run only, because {path} cannot be written: {fault.Message}");
        }
    }

    private byte[] Serialise()
    {
        var bytes = new MemoryStream();
        using (var json = new Utf8JsonWriter(bytes, new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                json.WriteNumber(key, value);
            }

            json.WriteEndObject();
        }

        bytes.WriteByte((byte)'\n');
        return bytes.ToArray();
    }

    private static Dictionary<string, int> Load(string path, EngineLog log)
    {
        try
        {
            return File.Exists(path) ? FlatJson.Parse(File.ReadAllBytes(path), value => value.GetInt32()) : [];
        }
        catch (Exception damage) when (damage is InvalidDataException || Disk.IsFault(damage))
        {
            log.Error($"{path} is damaged, so the default settings apply. {KeepAside(path)} {damage.Message}");
            return [];
        }
    }

    private static string KeepAside(string path)
    {
        var aside = path + ".damaged";
        try
        {
            File.Move(path, aside, overwrite: true);
            return $"It is kept as {aside}.";
        }
        catch (Exception fault) when (Disk.IsFault(fault))
        {
            return $"It cannot be kept aside: {fault.Message}";
        }
    }
}
