using Quillmere.Services.Files;

namespace Quillmere.Services.Content;

/// <summary>
/// The update transaction. A release is installed by one rename, that of its catalog into the folder of this
/// package's releases, and only after it has been found whole. A start takes the newest that still is.
/// </summary>
internal sealed class ReleaseStore(Package package, BundleCache cache, string dataFolder, EngineLog log)
{
    // Held for disk work on background threads. The main thread only reads the fields below, so it never waits.
    private readonly Lock _gate = new();
    private readonly string _allPackagesFolder = Path.Combine(dataFolder, "content", "releases");
    private volatile Release? _installed;
    private volatile Release? _pinned;
    private volatile Release? _staged;

    /// <summary>What this process loads from.</summary>
    public Release Running => _pinned ?? _installed ?? throw new InvalidOperationException("The content is not initialised.");

    /// <summary>What an update works towards.</summary>
    public Release Newest => _staged ?? _installed ?? Running;

    private string Folder => Path.Combine(_allPackagesFolder, package.Id);

    private string StagedPath => Path.Combine(cache.StagingFolder, "catalog.json");

    /// <summary>Keeps this process on the release whose module it loads, whatever is installed later.</summary>
    public void Pin(Release release) => _pinned ??= release;

    public Release Open()
    {
        lock (_gate)
        {
            if (_installed is not null)
            {
                return Running;
            }

            var files = FilesIn(Folder).Where(path => path.EndsWith(".json", StringComparison.Ordinal)).ToList();
            // Side by side, as a large catalog takes a tenth of a second.
            var readings = files.ConvertAll(path => Task.Run(() => ReadInstalled(path)));
            var releases = readings.Select(reading => reading.Result).OfType<Release>().ToList();
            releases.Sort((one, other) => other.Version.CompareTo(one.Version));
            var whole = releases.Find(IsWhole);
            if (whole is null)
            {
                LaunchSet.Verify(package.Release, cache.Read, key: null);
            }

            // The sound bundles of a damaged release are left for the update that repairs it.
            if (releases.Count == files.Count && whole == releases.FirstOrDefault())
            {
                Sweep([.. releases.Take(2)], TryRead(StagedPath));
            }

            return _installed = whole ?? package.Release;
        }
    }

    public bool IsUpdate(Release release) => _installed is not { } installed || release.Version > installed.Version;

    /// <summary>Makes a release the aim of downloads. Its catalog on disk keeps what they fetch from being swept.</summary>
    public void Stage(Release release)
    {
        lock (_gate)
        {
            if (IsUpdate(release))
            {
                Disk.Replace(StagedPath, release.Json);
                _staged = release;
            }
        }
    }

    /// <summary>Installs the staged release, if there is one and none of the bundles that a launch needs is missing.</summary>
    /// <exception cref="InvalidDataException">All is there, but the release must not run.</exception>
    public void InstallIfComplete()
    {
        lock (_gate)
        {
            if (_staged is not { } release || !release.LaunchBundles.All(bundle => cache.Has(release, bundle)))
            {
                return;
            }

            _staged = null;
            LaunchSet.Verify(release, cache.Read, package.Key);
            Disk.Replace(PathOf(release), release.Json);

            var previous = _installed;
            _installed = release;
            log.Info($"Release {release.Version} is installed{(_pinned is null ? "" : " and runs from the next start")}.");
            Sweep([release, previous, _pinned], staged: null);
        }
    }

    private string PathOf(Release release) => Path.Combine(Folder, release.Id + ".json");

    private Release? ReadInstalled(string path)
    {
        if (TryRead(path) is { } release && path == PathOf(release))
        {
            return release;
        }

        log.Warning($"An installed release is passed over: its catalog {path} is damaged.");
        return null;
    }

    private bool IsWhole(Release release)
    {
        try
        {
            LaunchSet.Verify(release, cache.Read, package.Key);
            return true;
        }
        catch (InvalidDataException damage)
        {
            log.Warning($"An installed release is passed over: {damage.Message}");
            return false;
        }
    }

    /// <summary>Deletes the catalogs, bundles and unfinished downloads of every release but these and the packaged one.</summary>
    private void Sweep(Release?[] installed, Release? staged)
    {
        var needed = installed.OfType<Release>().Select(PathOf).ToHashSet();
        foreach (var bundle in installed.Append(staged).Append(package.Release).SelectMany(release => release?.Bundles ?? []))
        {
            needed.UnionWith([cache.PathOf(bundle), cache.PartPathOf(bundle)]);
        }

        if (staged is not null)
        {
            needed.Add(StagedPath);
        }

        try
        {
            foreach (var path in FilesIn(_allPackagesFolder).Concat(FilesIn(cache.Folder)).Concat(FilesIn(cache.StagingFolder)).Except(needed))
            {
                File.Delete(path);
            }
        }
        catch (Exception fault) when (Disk.IsFault(fault))
        {
            log.Warning($"Old content cannot be deleted: {fault.Message}");
        }
    }

    private static string[] FilesIn(string folder)
    {
        try
        {
            // What is listed here may be deleted, so links are not followed.
            var options = new EnumerationOptions
            {
                RecurseSubdirectories = true,
                MaxRecursionDepth = 1,
                AttributesToSkip = FileAttributes.ReparsePoint,
            };
            return Directory.Exists(folder) ? Directory.GetFiles(folder, "*", options) : [];
        }
        catch (Exception fault) when (Disk.IsFault(fault))
        {
            return [];
        }
    }

    private static Release? TryRead(string path)
    {
        try
        {
            return File.Exists(path) ? new Release(File.ReadAllBytes(path)) : null;
        }
        catch (Exception fault) when (fault is InvalidDataException || Disk.IsFault(fault))
        {
            return null;
        }
    }
}
