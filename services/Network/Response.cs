/*
 * Reads one HTTP answer piece by piece, within a limit on size and a limit on time without
 * progress. Begin must succeed before the first read, because it sends the request and settles at
 * which offset the body starts. Read then moves the position and restarts the timer, and
 * ReadExactly builds on it. The token source _silence serves both the timer and the caller's
 * cancellation.
 */
using System.Net;

namespace Quillmere.Services.Network;

/// <summary>One answer of a server. Whatever goes wrong with it is a <see cref="NetworkException"/>.</summary>
internal sealed class Response : IDisposable
{
    private readonly string _url;
    private readonly long _sizeLimit;
    private readonly CancellationTokenSource _silence;
    private readonly CancellationTokenRegistration _cancellation;
    private HttpResponseMessage? _message;
    private Stream _body = Stream.Null;
    /// <summary>
    /// Counts from the start of the file, not of the body, so the size limit holds for the whole
    /// file even when a range was asked for.
    /// </summary>
    private long _position;
    private long _bytesInSilence;

    public Response(string url, long sizeLimit, TimeProvider clock, CancellationToken cancel)
    {
        (_url, _sizeLimit) = (url, sizeLimit);
        // The time runs from here, so it also covers connecting, redirects and headers.
        _silence = new CancellationTokenSource(Web.SilenceLimit, clock);
        _cancellation = cancel.Register(_silence.Cancel);
    }

    /// <summary>Whether the body starts at the offset that was asked for, not at the start of the file.</summary>
    public bool IsRange { get; private set; }

    /// <summary>The length of the body, if the server has told it.</summary>
    public long? Length => _message?.Content.Headers.ContentLength;

    public async Task Begin(long from, Func<CancellationToken, Task<HttpResponseMessage>> send)
    {
        try
        {
            _message = await send(_silence.Token);
            _body = await _message.Content.ReadAsStreamAsync(_silence.Token);
        }
        catch (Exception fault)
        {
            throw Broken(fault);
        }

        // Asked for offset 1000, a 206 that starts there sets the position to 1000, and a 200 sets
        // it to 0. A 206 from elsewhere is refused below.
        IsRange = _message.StatusCode == HttpStatusCode.PartialContent && _message.Content.Headers.ContentRange?.From == from;
        _position = IsRange ? from : 0;
        if (!IsRange && _message.StatusCode != HttpStatusCode.OK)
        {
            throw new NetworkException(_url, $"the server answered with status {(int)_message.StatusCode}")
            {
                RangeRefused = _message.StatusCode is HttpStatusCode.PartialContent or HttpStatusCode.RequestedRangeNotSatisfiable,
            };
        }
    }

    /// <summary>Gives what has arrived, as soon as anything has; 0 at the end.</summary>
    public async ValueTask<int> Read(Memory<byte> buffer)
    {
        int count;
        try
        {
            count = await _body.ReadAsync(buffer, _silence.Token);
        }
        catch (Exception fault)
        {
            throw Broken(fault);
        }

        // With a threshold of 1024, a read of 600 bytes leaves the timer running, and a further
        // 500 restart it.
        _bytesInSilence += count;
        if (_bytesInSilence >= Web.LeastProgress)
        {
            _bytesInSilence = 0;
            _silence.CancelAfter(Web.SilenceLimit);
        }

        _position += count;
        return _position <= _sizeLimit ? count : throw new NetworkException(_url, $"the answer is longer than {_sizeLimit} bytes");
    }

    public async Task ReadExactly(Memory<byte> buffer)
    {
        while (!buffer.IsEmpty)
        {
            // A read of 0 bytes means the end of the body, which is too soon while the buffer
            // still has room.
            buffer = await Read(buffer) is > 0 and var count ? buffer[count..] : throw EndedEarly();
        }
    }

    public NetworkException EndedEarly() => new(_url, "the answer ended early");

    public void Dispose()
    {
        // The registration goes before the source, or a late cancellation could reach a disposed
        // one.
        _message?.Dispose();
        _cancellation.Dispose();
        _silence.Dispose();
    }

    private NetworkException Broken(Exception fault) =>
        new(_url, _silence.IsCancellationRequested ? "the server did not answer in time" : fault.GetBaseException().Message, fault);
}
