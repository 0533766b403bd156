using Quillmere.Services.Network;

namespace Quillmere.Services.Content;

public sealed class ContentService : IContent
{
    /// <summary>An entry this small is read on the spot: that takes about a millisecond, and saves a poll or a frame.</summary>
    private const int SmallEntry = 256 << 10;

    private readonly Package _package;
    private readonly Web _web;
    private readonly Templates _templates;
    private readonly MainThread _mainThread;
    private readonly EngineLog _log;
    private readonly BundleCache _cache;
    private readonly ReleaseStore _releases;
    private readonly Downloads _downloads;
    private Task<Release> _opening;
    private volatile Release? _offered;

    public ContentService(Package package, string dataFolder, Web web, Templates templates, MainThread mainThread, EngineLog log)
    {
        (_package, _web, _templates, _mainThread, _log) = (package, web, templates, mainThread, log);
        _cache = new BundleCache(package, dataFolder);
        _releases = new ReleaseStore(package, _cache, dataFolder, log);
        _downloads = new Downloads(web, _cache);
        // Begun now, so that it is done by the time the window is open and the launcher asks.
        _opening = Task.Run(_releases.Open);
    }

    public Func<ContentLocation, string>? LocationHook { get; set; }

    /// <summary>What loads answer from. An update changes it only until a module is loaded.</summary>
    internal Release Running => _releases.Running;

    public Operation<CatalogSummary> Initialise() => Begin("Content initialisation", async () =>
    {
        if (_opening.IsFaulted)
        {
            _opening = Task.Run(_releases.Open);
        }

        await _opening;
        return Running.Summary;
    });

    public Operation<List<string>> FindUpdatedCatalogs() => Begin("The catalog check", () => Task.Run<List<string>>(async () =>
    {
        // A device without a whole release may go on: whatever the server has is an update for it.
        await Task.WhenAny(_opening);
        _offered = await FetchCatalog();
        return _releases.IsUpdate(_offered) ? [_package.CatalogName] : [];
    }));

    public Operation<List<CatalogSummary>> StageCatalogs(List<string> names) => Begin("The catalog update", () => Task.Run(async () =>
    {
        var staged = new List<CatalogSummary>();
        foreach (var name in names)
        {
            var release = name == _package.CatalogName
                ? _offered ?? await FetchCatalog()
                : throw new KeyNotFoundException($"There is no catalog \"{name}\".");
            _releases.Stage(release);
            _releases.InstallIfComplete();
            staged.Add(release.Summary);
        }

        return staged;
    }));

    public Operation<long> MeasureDownload(List<string> keys) => Begin("The download-size query", () =>
    {
        var release = ReleaseFor(keys);
        var bundles = release.Dependencies(keys);
        return Task.Run(() => bundles.Where(bundle => !_cache.Has(release, bundle)).Sum(bundle => bundle.Size));
    });

    public Operation<long> Download(List<string> keys)
    {
        var progress = new DownloadProgress();
        return Begin("The download", () =>
        {
            var release = ReleaseFor(keys);
            var sources = release.Dependencies(keys).ConvertAll(Locate);
            return Task.Run(async () =>
            {
                var missing = sources.FindAll(source => !_cache.Has(release, source.Bundle));
                progress.Total = missing.Sum(source => source.Bundle.Size);
                foreach (var source in missing)
                {
                    await _downloads.Fetch(source.Bundle, source.Url, () => _cache.Has(release, source.Bundle), progress);
                }

                _releases.InstallIfComplete();
                return progress.Total;
            });
        }, progress.Percent);
    }

    public Operation<RawAsset> LoadRaw(string key) => Load(key, (asset, _) => asset);

    public Operation<DataAsset> LoadData(string key) => Load(key, (asset, _) => _templates.ReadData(new Template(key, asset.Bytes)));

    public Operation<SceneObject> Instantiate(string key, SceneObject? parent, bool keepStagePlacement, bool track)
    {
        var progress = new DownloadProgress();
        var read = ReadTemplate();
        var made = new TaskCompletionSource<Task<SceneObject>>();
        var cloned = false;
        Operation<SceneObject> operation = null!;
        operation = new(made.Task.Unwrap(), progress.Percent, Finish);
        read.ContinueWith(_ => _mainThread.Post(Finish), TaskScheduler.Default);
        return operation;

        async Task<Template> ReadTemplate() => new(key, (await Read(Running, key, progress)).Bytes);

        // Run by the frame loop or by a blocking wait, whichever comes first.
        void Finish()
        {
            if (!cloned)
            {
                cloned = true;
                made.SetResult(Logged($"Instantiating \"{key}\"", () => Task.FromResult(Clone())));
            }
        }

        SceneObject Clone()
        {
            var instance = _templates.Clone(read.GetAwaiter().GetResult(), parent);
            if (keepStagePlacement && parent is not null)
            {
                instance.Placement = (instance.Placement ?? Area.Stage).MovedBy(-parent.Bounds.X, -parent.Bounds.Y);
            }

            if (track)
            {
                instance.Destroyed += operation.Release;
            }

            return instance;
        }
    }

    internal Operation<T> Load<T>(string key, Func<RawAsset, Release, T> convert)
    {
        var progress = new DownloadProgress();
        return Begin($"Loading \"{key}\"", async () =>
        {
            var release = Running;
            return convert(await Read(release, key, progress), release);
        }, progress.Percent);
    }

    private async Task<RawAsset> Read(Release release, string key, DownloadProgress progress)
    {
        var (bundle, entry) = release.Find(key);
        if (bundle == release.ModuleBundle)
        {
            _releases.Pin(release);
        }

        var source = Locate(bundle);
        entry = entry with { Key = Ask(new ContentLocation(key, entry.Key, null)) };
        var bytes = (entry.Size <= SmallEntry ? ReadLocal(hurried: true) : null) ?? await Task.Run(async () => ReadLocal() ?? await Fetch());
        return new RawAsset(bytes, entry.Signature);

        byte[]? ReadLocal(bool hurried = false) => _cache.Read(bundle, entry, source.Path, hurried);

        // Outside the launch's set and never fetched, or damaged since.
        async Task<byte[]> Fetch()
        {
            progress.Total = bundle.Size;
            await _downloads.Fetch(bundle, source.Url, () => ReadLocal() is not null, progress);
            return ReadLocal() ?? throw new InvalidDataException($"\"{key}\" in {bundle.Name} cannot be read.");
        }
    }

    private Release ReleaseFor(List<string> keys) => keys.Exists(LaunchSet.Keys.Contains) ? _releases.Newest : Running;

    private async Task<Release> FetchCatalog()
    {
        var url = SiteLayout.Url(_package.Values.ContentUrl, _package.CatalogName);
        var release = new Release(await _web.GetFresh(url, Release.CatalogLimit));
        var ours = _package.Release.Version;
        return release.Version.Major == ours.Major && release.Version.Minor == ours.Minor
            ? release
            : throw new InvalidDataException($"The server's catalog for {ours.ToString(2)} holds release {release.Version}.");
    }

    private BundleSource Locate(Bundle bundle)
    {
        var url = SiteLayout.Url(_package.Values.ContentUrl, SiteLayout.Bundle(bundle.Name));
        var id = Ask(new ContentLocation(bundle.Name, url, new BundleRequest(bundle.Size)));
        return Path.IsPathRooted(id) ? new BundleSource(bundle, url, id) : new BundleSource(bundle, id, null);
    }

    private string Ask(ContentLocation location) => LocationHook?.Invoke(location) ?? location.InternalId;

    private Operation<T> Begin<T>(string what, Func<Task<T>> work, Func<float>? progress = null) => new(Logged(what, work), progress);

    private async Task<T> Logged<T>(string what, Func<Task<T>> work)
    {
        try
        {
            return await work();
        }
        catch (Exception fault)
        {
            _log.Error($"{what} failed: {fault.Message}");
            throw;
        }
    }

    /// <param name="Path">A file that the location hook would have us try first.</param>
    private sealed record BundleSource(Bundle Bundle, string Url, string? Path);
}
