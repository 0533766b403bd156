namespace Quillmere.Platform;

/// <summary>Integers by key, kept from one start to the next.</summary>
public interface ISettings
{
    int Read(string key, int fallback);

    void Write(string key, int value);
}
