using Quillmere.Services.Localisation;
using Quillmere.Services.Modules;

namespace Quillmere.Services.Content;

/// <summary>All that a launch reads. A release is whole when these entries, and its other modules, are sound.</summary>
public static class LaunchSet
{
    public const string Module = "HotUpdate.dll";
    public const string VersionAsset = "VersionAsset";

    /// <summary>Each of these entries is read into memory at every start, so a catalog may not claim any size for it.</summary>
    internal const int EntryLimit = 256 << 20;

    private static readonly string[] Tables = Array.ConvertAll(LocalisationService.Supported, locale => LocalisationService.KeyOf("MyTable", locale));
    private static readonly string[] Texts = ["GetCurrentVersion", "GetVersion", "VersionGetFailed", "LoadingSystem"];

    internal static readonly HashSet<string> Keys =
        [Module, "W_HotUpdate", "W_AgeExplain", VersionAsset, IModules.ExtensionLibrary, IModules.BaseLibrary, "GameInitObj", .. Tables];

    /// <param name="read">Gives an entry's bytes if they match their hash.</param>
    /// <param name="key">What the modules must be signed with; none leaves all checks of modules to the launcher.</param>
    /// <exception cref="InvalidDataException">The release is not whole.</exception>
    public static void Verify(Release release, Func<Bundle, Entry, byte[]?> read, PublisherKey? key)
    {
        foreach (var bundle in release.LaunchBundles)
        {
            foreach (var entry in release.LaunchEntries(bundle))
            {
                var problem = read(bundle, entry) switch
                {
                    null => "is missing or damaged",
                    var bytes when bundle == release.ModuleBundle && key?.Verifies(bytes, entry.Signature) == false =>
                        "is not signed with the application's key",
                    var bytes when bundle == release.ModuleBundle && key is not null =>
                        ModuleImage.ProblemOf(bytes, entry.Key, needsEntry: entry.Key == Module),
                    var bytes when Tables.Contains(entry.Key) => ProblemOfTable(bytes),
                    _ => null,
                };
                if (problem is not null)
                {
                    throw new InvalidDataException($"\"{entry.Key}\" of release {release.Version} {problem}.");
                }
            }
        }
    }

    // A missing text ends the step that shows it. Without "GetVersion" the launch would never reach the backend again,
    // so no later release could mend that.
    private static string? ProblemOfTable(byte[] json)
    {
        try
        {
            var table = LocalisationService.Parse(json);
            return Array.Find(Texts, text => !table.ContainsKey(text)) is { } missing ? $"lacks the text \"{missing}\"" : null;
        }
        catch (InvalidDataException)
        {
            return "is not a JSON object of texts";
        }
    }
}
