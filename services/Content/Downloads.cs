using Quillmere.Services.Network;

namespace Quillmere.Services.Content;

/// <summary>The transfers under way: one per bundle, however many operations want it.</summary>
internal sealed class Downloads(Web web, BundleCache cache)
{
    private readonly Dictionary<string, Shared> _underWay = [];

    /// <param name="isHere">
    /// Whether what the caller needs of the bundle is on the device and sound. Asked before the transfer, as another
    /// may have just brought it, and after, as a catalog may be wrong about a bundle's entries.
    /// </param>
    public async Task Fetch(Bundle bundle, string url, Func<bool> isHere, DownloadProgress progress)
    {
        Shared? shared;
        lock (_underWay)
        {
            if (!_underWay.TryGetValue(bundle.Name, out shared) || shared.Done.IsCompleted)
            {
                var transfer = new Transfer(web, cache, bundle, url);
                _underWay[bundle.Name] = shared = new Shared(transfer, Task.Run(() => isHere() ? Task.CompletedTask : transfer.Run()));
            }
        }

        progress.Follow(shared.Transfer, bundle.Size);
        await shared.Done;
        if (!isHere())
        {
            throw new InvalidDataException($"The entries of {bundle.Name} do not match the catalog.");
        }
    }

    private sealed record Shared(Transfer Transfer, Task Done);
}

/// <summary>How far one operation has got with its bundles, which it fetches one after another.</summary>
internal sealed class DownloadProgress
{
    private volatile Stage? _stage;

    public long Total { get; set; }

    public float Percent() => _stage is { } stage ? (float)((double)(stage.Before + stage.Transfer.BytesDone) / Total) : 0;

    public void Follow(Transfer transfer, long size) => _stage = new Stage(_stage?.Before + _stage?.Size ?? 0, size, transfer);

    private sealed record Stage(long Before, long Size, Transfer Transfer);
}
