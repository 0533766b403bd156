namespace Quillmere.Platform;

/// <summary>The backend client. The scene gives it its address and the application's keys.</summary>
public sealed class BackendClient : Component
{
    public string Url { get; set; } = "";

    public string ApplicationId { get; set; } = "";

    public string ApplicationKey { get; set; } = "";

    /// <summary>Returns at once, then answers exactly once, on the main thread, with the record or with an error.</summary>
    public void Fetch<T>(string table, string recordId, Action<T?, Exception?> reply) where T : TableRecord, new()
    {
        var engine = Engine.Current;
        var access = new BackendAccess(Url, ApplicationId, ApplicationKey);
        Task.Run(() => engine.Backend.Fetch(access, table, recordId))
            .ContinueWith(fetch => engine.Loop.MainThread.Post(() => Answer(fetch, reply)), TaskScheduler.Default);
    }

    private static void Answer<T>(Task<IReadOnlyDictionary<string, string?>> fetch, Action<T?, Exception?> reply)
        where T : TableRecord, new()
    {
        T record;
        try
        {
            record = new T();
            record.readFields(fetch.GetAwaiter().GetResult());
        }
        catch (Exception error)
        {
            reply(null, error);
            return;
        }

        reply(record, null);
    }
}
