using Quillmere.Services.Native;

namespace Quillmere.Services.Java;

/// <summary>Stands in for the Java half of the analytics service.</summary>
public static class AnalyticsStandIn
{
    public static JavaClassHandle Create(AnalyticsJournal journal, IReadOnlyDictionary<string, string> onlineParameters) => new("com.osvenna.AppLogger")
    {
        Methods =
        {
            // The application key is a secret, so it is not recorded.
            ["init"] = (object activity, string? appKey, string? channel) => journal.Record("init", [channel]),
            ["getOnlineConfig"] = (string? name, string? fallback) =>
                name is not null && onlineParameters.TryGetValue(name, out var value) ? value : fallback,
        },
    };
}
