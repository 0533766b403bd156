namespace Quillmere.Platform;

/// <summary>Facts about the device and the installed application.</summary>
public interface IDevice
{
    const string Korean = "Korean";
    const string SimplifiedChinese = "SimplifiedChinese";

    /// <summary>The English name of the system's language, such as <see cref="Korean"/>, or "Unknown".</summary>
    string Language { get; }

    bool IsNetworkReachable { get; }

    bool IsEditor { get; }

    /// <summary>The persistent data folder.</summary>
    string DataFolder { get; }

    /// <summary>The read-only folder shipped with the application.</summary>
    string PackageFolder { get; }
}
