namespace Quillmere.Services.Content;

/// <summary>Where things lie on a site, relative to its root.</summary>
public static class SiteLayout
{
    public static string Bundle(string name) => $"bundles/{name}";

    public static string Catalog(bool debugTrack, Version version) =>
        $"{(debugTrack ? "debug" : "release")}/{version.Major}.{version.Minor}/catalog.json";

    public static string Record(string table, string id) => $"{Uri.EscapeDataString(table)}/{Uri.EscapeDataString(id)}.json";

    public static bool IsDebugChannel(string channel) => channel == "Debug";

    public static bool IsValidRoot(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var root) && root is { Scheme: "http" or "https", Query: "", Fragment: "", UserInfo: "" };

    public static string Url(string root, string path) => $"{root.TrimEnd('/')}/{path}";
}
