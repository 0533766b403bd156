using Quillmere.Services.Content;
using Quillmere.Services.Files;

namespace Quillmere.Services.Localisation;

/// <summary>String tables are content: one entry per table and locale, such as "MyTable.en".</summary>
public sealed class LocalisationService(ContentService content, string systemLanguage) : ILocalisation
{
    internal static readonly Locale[] Supported = [new("zh"), new("en"), new("ko")];

    public IReadOnlyList<Locale> Locales => Supported;

    public Locale Selected { get; set; } = systemLanguage switch
    {
        IDevice.SimplifiedChinese => Supported[0],
        IDevice.Korean => Supported[2],
        _ => Supported[1],
    };

    public Operation<Locale> AwaitSelection() => new(Task.FromResult(Selected));

    public Operation<TextTable> LoadTable(string name) =>
        content.Load(KeyOf(name, Selected), asset => new TextTable(name, Parse(asset.Bytes)));

    internal static string KeyOf(string table, Locale locale) => $"{table}.{locale.Code}";

    internal static Dictionary<string, string> Parse(byte[] json) =>
        FlatJson.Parse(json, value => value.GetString() ?? throw new FormatException("A text is null."));
}
