using Quillmere.Services.Content;
using Quillmere.Services.Files;

namespace Quillmere.Services.Localisation;

/// <summary>String tables are content: one entry per table and locale, such as "MyTable.en".</summary>
public sealed class LocalisationService(ContentService content) : ILocalisation
{
    internal static readonly Locale[] Supported = [new("zh"), new("en"), new("ko")];

    public IReadOnlyList<Locale> Locales => Supported;

    public Locale Selected { get; set; } = Supported[1];

    public Operation<Locale> AwaitSelection() => new(Task.FromResult(Selected));

    public Operation<TextTable> LoadTable(string name)
    {
        var key = KeyOf(name, Selected);
        return content.Load(key, (asset, release) =>
        {
            var texts = Parse(asset.Bytes);
            return new TextTable(name, () =>
            {
                // The launcher keeps its table from before the update, but the new module must not get the old texts.
                // If the load fails, the old ones serve this call, as a fault would end the launch, and the next loads again.
                if (release != content.Running && content.Load(key, (newer, of) => (Parse(newer.Bytes), of)).Wait() is (not null, _) loaded)
                {
                    (texts, release) = loaded;
                }

                return texts;
            });
        });
    }

    internal static string KeyOf(string table, Locale locale) => $"{table}.{locale.Code}";

    internal static Dictionary<string, string> Parse(byte[] json) =>
        FlatJson.Parse(json, value => value.GetString() ?? throw new FormatException("A text is null."));
}
