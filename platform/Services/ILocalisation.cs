namespace Quillmere.Platform;

public interface ILocalisation
{
    /// <summary>Chinese, English and Korean, in that order.</summary>
    IReadOnlyList<Locale> Locales { get; }

    Locale Selected { get; set; }

    /// <summary>Done when the service has made its own first choice of a locale.</summary>
    Operation<Locale> AwaitSelection();

    /// <summary>Loads a string table for the locale that is selected now.</summary>
    Operation<TextTable> LoadTable(string name);
}

public sealed record Locale(string Code);

/// <summary>A string table: the texts of one locale, by key.</summary>
public sealed class TextTable(string name, Func<IReadOnlyDictionary<string, string>> texts)
{
    public string this[string key] => texts().TryGetValue(key, out var text)
        ? text
        : throw new KeyNotFoundException($"The string table \"{name}\" has no entry \"{key}\".");
}
