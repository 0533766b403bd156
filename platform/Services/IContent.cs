namespace Quillmere.Platform;

/// <summary>
/// The content catalog and its delivery. Call it on the main thread. Each call has an operation of its own;
/// one that fails has an empty result and is written to the engine log as an error.
/// </summary>
public interface IContent
{
    /// <summary>Asked about each location before it is loaded; answers with the internal id to load from.</summary>
    Func<ContentLocation, string>? LocationHook { get; set; }

    /// <summary>Picks the newest whole release on the device, without using the network.</summary>
    Operation<CatalogSummary> Initialise();

    /// <summary>The names of the catalogs for which the server has an update.</summary>
    Operation<List<string>> FindUpdatedCatalogs();

    /// <summary>Stages the updated catalogs. A release is installed as soon as all that a launch reads of it is here.</summary>
    Operation<List<CatalogSummary>> StageCatalogs(List<string> names);

    /// <summary>The size in bytes of the bundles that the keys depend on and the device lacks.</summary>
    Operation<long> MeasureDownload(List<string> keys);

    /// <summary>Fetches the bundles that the keys depend on and the device lacks, and gives their size in bytes.</summary>
    Operation<long> Download(List<string> keys);

    Operation<RawAsset> LoadRaw(string key);

    Operation<DataAsset> LoadData(string key);

    /// <param name="keepStagePlacement">Whether the template's placement counts from the stage, not from the parent.</param>
    /// <param name="track">Whether the operation is released when the new object is destroyed.</param>
    Operation<SceneObject> Instantiate(string key, SceneObject? parent, bool keepStagePlacement = false, bool track = true);
}

/// <summary>Locates content: names the release that a catalog describes.</summary>
public sealed record CatalogSummary(string Version);

/// <summary>An entry or a bundle about to be loaded.</summary>
/// <param name="InternalId">The URL of a bundle, or the name of an entry within its bundle.</param>
/// <param name="Data">A <see cref="BundleRequest"/> for a bundle, nothing for an entry.</param>
public sealed record ContentLocation(string PrimaryKey, string InternalId, object? Data);

public sealed record BundleRequest(long Size);

/// <summary>The bytes of an entry and, for a module, its publisher's signature.</summary>
public sealed record RawAsset(byte[] Bytes, byte[]? Signature);

/// <summary>An object that is delivered as content and lives outside the scene.</summary>
public abstract class DataAsset;
