namespace Quillmere.Platform;

/// <summary>The transport beneath <see cref="BackendClient"/>.</summary>
public interface IBackend
{
    /// <summary>Gives a record's columns, or fails. Either happens within five seconds.</summary>
    Task<IReadOnlyDictionary<string, string?>> Fetch(BackendAccess access, string table, string recordId);
}

/// <summary>Not a record, so that its keys can never reach a log through its text form.</summary>
public sealed class BackendAccess(string url, string applicationId, string applicationKey)
{
    public string Url => url;
    public string ApplicationId => applicationId;
    public string ApplicationKey => applicationKey;
}
