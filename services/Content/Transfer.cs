using Quillmere.Services.Files;
using Quillmere.Services.Network;

namespace Quillmere.Services.Content;

/// <summary>The download of one bundle into the cache, going on from whatever an earlier one left.</summary>
internal sealed class Transfer(Web web, BundleCache cache, Bundle bundle, string url)
{
    /// <summary>There are two: one is read into while the other is hashed and written. Larger ones gain nothing.</summary>
    private const int BufferSize = 1 << 20;

    private readonly string _partPath = cache.PartPathOf(bundle);
    private long _bytesDone;

    /// <summary>Never falls, even when the transfer has to begin again.</summary>
    public long BytesDone => Interlocked.Read(ref _bytesDone);

    public async Task Run()
    {
        var size = (int)Math.Min(BufferSize, bundle.Size + 1);
        byte[][] buffers = [new byte[size], new byte[size]];
        try
        {
            // The second try is for a start that a power cut spoilt, or a staging folder deleted under the first.
            if (!await TryDownload(buffers) && !await TryDownload(buffers))
            {
                throw new InvalidDataException($"The server's {bundle.Name} does not match its hash.");
            }
        }
        catch (Exception fault) when (fault is not NetworkException && File.Exists(_partPath))
        {
            // Gives a full disk its space back.
            File.Delete(_partPath);
            throw;
        }
    }

    private async Task<bool> TryDownload(byte[][] buffers)
    {
        string hash;
        using (var part = new PartFile(_partPath))
        {
            part.HashExisting(buffers[0]);
            await Fill(part, buffers);
            hash = await part.Finish();
        }

        if (!File.Exists(_partPath))
        {
            return false;
        }

        if (hash != bundle.Hash)
        {
            File.Delete(_partPath);
            return false;
        }

        Disk.Commit(_partPath, cache.PathOf(bundle));
        return true;
    }

    private async Task Fill(PartFile part, byte[][] buffers)
    {
        // Progress is getting further than ever, or a server that ignores ranges and always breaks off would loop us.
        var furthest = part.Length;
        var attemptsWithoutProgress = 0;
        while (part.Length < bundle.Size)
        {
            try
            {
                await Attempt(part, buffers);
            }
            catch (NetworkException broken)
            {
                attemptsWithoutProgress = part.Length > furthest ? 0 : attemptsWithoutProgress + 1;
                furthest = Math.Max(furthest, part.Length);
                if (broken.RangeRefused)
                {
                    part.Clear();
                }

                if (attemptsWithoutProgress == 2)
                {
                    throw;
                }
            }
        }
    }

    private async Task Attempt(PartFile part, byte[][] buffers)
    {
        using var response = await web.Get(url, from: part.Length, sizeLimit: bundle.Size);
        if (!response.IsRange)
        {
            // Tested first, so that a captive portal's page does not cost what has been fetched so far.
            if (response.Length is { } length && length != bundle.Size)
            {
                throw new NetworkException(url, $"the answer has {length} bytes, not {bundle.Size}");
            }

            part.Clear();
        }

        var storing = Task.CompletedTask;
        try
        {
            for (var turn = 0; await response.Read(buffers[turn]) is > 0 and var count; turn ^= 1)
            {
                await storing;
                storing = part.Append(buffers[turn].AsMemory(0, count));
                Interlocked.Exchange(ref _bytesDone, Math.Max(_bytesDone, part.Length));
            }
        }
        finally
        {
            await storing;
        }

        if (part.Length < bundle.Size)
        {
            throw new NetworkException(url, "the answer ended early");
        }
    }
}
