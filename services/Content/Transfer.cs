using Quillmere.Services.Files;
using Quillmere.Services.Network;

namespace Quillmere.Services.Content;

/// <summary>The download of one bundle into the cache, going on from whatever an earlier one left.</summary>
internal sealed class Transfer(Web web, BundleCache cache, Bundle bundle, string url)
{
    /// <summary>There are two: one is read into while the other is hashed and written. Larger ones gain nothing.</summary>
    private const int BufferSize = 1 << 20;

    /// <summary>So many attempts in a row may make no progress.</summary>
    private const int Patience = 2;

    private long _bytesDone;

    /// <summary>Never falls, even when the transfer has to begin again.</summary>
    public long BytesDone => Interlocked.Read(ref _bytesDone);

    public async Task Run()
    {
        var size = (int)Math.Min(BufferSize, bundle.Size + 1);
        byte[][] buffers = [new byte[size], new byte[size]];
        var (partPath, sparePath) = (cache.PartPathOf(bundle), cache.PathOf(bundle) + ".tmp");
        try
        {
            using var part = new PartFile(partPath);
            part.HashExisting(buffers[0]);
            if (await Fill(part, buffers) != bundle.Hash)
            {
                // A power cut may have spoilt what an earlier transfer left.
                part.Clear();
                if (await Fill(part, buffers) != bundle.Hash)
                {
                    throw new InvalidDataException($"The server's {bundle.Name} does not match its hash.");
                }
            }

            part.Commit(cache.PathOf(bundle), sparePath, buffers[0]);
        }
        catch (Exception fault) when (fault is not NetworkException)
        {
            // Gives a full disk its space back.
            Array.ForEach(Array.FindAll([partPath, sparePath], File.Exists), File.Delete);
            throw;
        }
    }

    /// <returns>The hash of the whole.</returns>
    private async Task<string> Fill(PartFile part, byte[][] buffers)
    {
        var withoutProgress = 0;
        while (part.Length < bundle.Size)
        {
            // The last attempt asks for the whole file, as a proxy on the way may reject ranges.
            var before = part.Length;
            var from = withoutProgress < Patience ? before : 0;
            try
            {
                await Attempt(part, from, buffers);
            }
            catch (NetworkException broken)
            {
                withoutProgress = part.Length - before >= Web.LeastProgress ? 0 : broken.RangeRefused ? Patience : withoutProgress + 1;
                if (withoutProgress >= Patience && from == 0)
                {
                    throw;
                }
            }
        }

        return await part.Finish();
    }

    private async Task Attempt(PartFile part, long from, byte[][] buffers)
    {
        using var response = await web.Get(url, from, sizeLimit: bundle.Size);
        if (!response.IsRange)
        {
            await CatchUp(part, response, buffers[0]);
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
            throw response.EndedEarly();
        }
    }

    /// <summary>
    /// Reads an answer that starts from the beginning up to where the part ends. The part loses nothing to it, and
    /// gains nothing from one that is no bundle, such as a captive portal's page.
    /// </summary>
    private async Task CatchUp(PartFile part, Response response, Memory<byte> buffer)
    {
        if (response.Length is { } length && length != bundle.Size)
        {
            throw new NetworkException(url, $"the answer has {length} bytes, not {bundle.Size}");
        }

        var start = new byte[ZipDirectory.Signature.Length];
        await response.ReadExactly(start);
        if (!ZipDirectory.Signature.SequenceEqual(start))
        {
            throw new NetworkException(url, "the answer is not a bundle");
        }

        await part.Append(start.AsMemory((int)Math.Min(part.Length, start.Length)));
        for (var left = part.Length - start.Length; left > 0; left -= buffer.Length)
        {
            await response.ReadExactly(buffer[..(int)Math.Min(left, buffer.Length)]);
        }
    }
}
