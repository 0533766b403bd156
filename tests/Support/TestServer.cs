using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quillmere.Support;

/// <summary>A static site over bare sockets on loopback, so that a test can make it misbehave in any way.</summary>
public sealed class TestServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly string _site;
    private volatile Fault? _fault;

    public TestServer(string site)
    {
        _site = site;
        _listener.Start();
        Url = $"http://{_listener.LocalEndpoint}";
        _ = Task.Run(Accept);
    }

    public string Url { get; }

    public ConcurrentQueue<Exchange> Requests { get; } = new();

    /// <summary>For each answer that has fallen silent, the time by which the game should have given up on it.</summary>
    public ConcurrentQueue<TimeSpan> Silences { get; } = new();

    /// <summary>From now on, <paramref name="answer"/> deals with the requests whose path contains <paramref name="path"/>.</summary>
    public void On(string path, Func<Exchange, Task> answer) => _fault = new Fault(path, answer);

    public void Mend() => _fault = null;

    public Exchange[] RequestsFor(string path) => [.. Requests.Where(request => request.Path.Contains(path))];

    public void Dispose() => _listener.Dispose();

    private async Task Accept()
    {
        while (true)
        {
            var client = await _listener.AcceptTcpClientAsync();
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using var _ = client;
        var reader = new StreamReader(client.GetStream());
        var path = (await reader.ReadLineAsync())!.Split(' ')[1];
        var headers = new Dictionary<string, string>();
        while ((await reader.ReadLineAsync())?.Split(':', 2) is [var name, var value])
        {
            headers[name] = value.Trim();
        }

        var exchange = new Exchange(this, client.GetStream(), path, headers, File.Exists(_site + path) ? File.ReadAllBytes(_site + path) : null);
        Requests.Enqueue(exchange);
        await (_fault is { } fault && path.Contains(fault.Path) ? fault.Answer(exchange) : exchange.Serve());
    }

    private sealed record Fault(string Path, Func<Exchange, Task> Answer);
}

/// <summary>One request, and the means to answer it. The connection closes when the answer returns.</summary>
public sealed class Exchange(TestServer server, Stream stream, string path, Dictionary<string, string> headers, byte[]? file)
{
    public string Path => path;

    public Dictionary<string, string> Headers => headers;

    public byte[] File => file!;

    public int From => headers.TryGetValue("Range", out var range) ? int.Parse(range["bytes=".Length..^1]) : 0;

    /// <summary>Answers as a web server would, but stops after <paramref name="most"/> bytes of the body.</summary>
    public async Task Serve(int most = int.MaxValue, bool ranges = true)
    {
        if (file is null)
        {
            await Reply(404, "");
            return;
        }

        var from = ranges ? From : 0;
        await Head(from > 0 ? 206 : 200, file.Length - from, from > 0 ? $"Content-Range: bytes {from}-{file.Length - 1}/{file.Length}\r\n" : "");
        await Send(file.AsMemory(from, Math.Min(most, file.Length - from)));
    }

    public async Task Reply(int status, string text, string extraHeaders = "")
    {
        await Head(status, Encoding.UTF8.GetByteCount(text), extraHeaders);
        await Send(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>A captive portal's page, which does not tell its length.</summary>
    public async Task Portal()
    {
        await Head(200, null);
        await Send(Encoding.UTF8.GetBytes("<html>Sign in</html>".PadRight(50_000)));
    }

    /// <summary>Fifty bytes for each second of the game's clock.</summary>
    public async Task Drip()
    {
        await Serve(0);
        foreach (var drop in File[From..].Chunk(50))
        {
            await Send(drop);
            server.Silences.Enqueue(TimeSpan.FromSeconds(1));
            do
            {
                await Task.Delay(5);
            }
            while (!server.Silences.IsEmpty);
        }
    }

    public async Task Endless()
    {
        await Head(200, null);
        await Send("PK\u0003\u0004"u8.ToArray());
        // Far past every limit, but bounded, so that a client without a limit fails its test instead of filling the disk.
        for (var sent = 0; sent < 1000; sent++)
        {
            await Send(new byte[64 << 10]);
        }

        await stream.CopyToAsync(Stream.Null);
    }

    /// <summary>Says nothing more until the client hangs up.</summary>
    public Task FallSilent(int seconds = 10)
    {
        server.Silences.Enqueue(TimeSpan.FromSeconds(seconds));
        return stream.CopyToAsync(Stream.Null);
    }

    public Task Send(ReadOnlyMemory<byte> bytes) => stream.WriteAsync(bytes).AsTask();

    private Task Head(int status, int? length, string extra = "") => Send(Encoding.ASCII.GetBytes(
        $"HTTP/1.1 {status} Status\r\nConnection: close\r\n{(length is null ? "" : $"Content-Length: {length}\r\n")}{extra}\r\n"));
}
