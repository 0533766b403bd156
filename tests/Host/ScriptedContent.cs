namespace Quillmere.Tests;

/// <summary>The real content service, except for the operations that a test wants to hold up or fail.</summary>
internal sealed class ScriptedContent(IContent real) : IContent
{
    public Func<ContentLocation, string>? LocationHook { get => real.LocationHook; set => real.LocationHook = value; }

    public Func<Operation<CatalogSummary>> OnInitialise { get; set; } = real.Initialise;

    public Func<Operation<List<string>>> OnCheck { get; set; } = real.FindUpdatedCatalogs;

    public Func<List<string>, Operation<long>> OnMeasure { get; set; } = real.MeasureDownload;

    public Func<List<string>, Operation<long>> OnDownload { get; set; } = real.Download;

    public Func<string, Operation<DataAsset>> OnLoadData { get; set; } = real.LoadData;

    public Func<string, Operation<RawAsset>> OnLoadRaw { get; set; } = real.LoadRaw;

    public static ScriptedContent Of(Game game)
    {
        var content = new ScriptedContent(game.Engine.Content);
        game.Engine = game.Engine with { Content = content };
        return content;
    }

    public static Operation<T> Failure<T>() => new(Task.FromException<T>(new IOException("scripted")));

    /// <summary>Reports each of the percentages to one poll, and is done after the last.</summary>
    public static Operation<T> Polled<T>(Func<T> result, params float[] percentages)
    {
        var done = new TaskCompletionSource<T>();
        var left = new Queue<float>(percentages);
        return new(done.Task, () =>
        {
            if (left.Count == 1)
            {
                done.SetResult(result());
            }

            return left.Dequeue();
        });
    }

    public Operation<CatalogSummary> Initialise() => OnInitialise();

    public Operation<List<string>> FindUpdatedCatalogs() => OnCheck();

    public Operation<List<CatalogSummary>> StageCatalogs(List<string> names) => real.StageCatalogs(names);

    public Operation<long> MeasureDownload(List<string> keys) => OnMeasure(keys);

    public Operation<long> Download(List<string> keys) => OnDownload(keys);

    public Operation<RawAsset> LoadRaw(string key) => OnLoadRaw(key);

    public Operation<DataAsset> LoadData(string key) => OnLoadData(key);

    public Operation<SceneObject> Instantiate(string key, SceneObject? parent, bool keepStagePlacement, bool track) =>
        real.Instantiate(key, parent, keepStagePlacement, track);
}
