using System.Net.Http.Headers;

namespace Quillmere.Services.Network;

/// <summary>HTTP for a network that is not to be trusted: every answer is bounded in size and in silence.</summary>
public sealed class Web(IDevice device, TimeProvider clock)
{
    /// <summary>Long enough for a phone to change cells, short enough that the player is still watching.</summary>
    internal static readonly TimeSpan SilenceLimit = TimeSpan.FromSeconds(10);

    /// <summary>Fewer bytes than this neither break a silence nor count as progress, or a drip could hold the launch for ever.</summary>
    internal const int LeastProgress = 1 << 10;

    private const int RedirectLimit = 5;

    private readonly Lazy<HttpMessageInvoker> _direct = new(() => NewClient(useProxy: false));
    private readonly Lazy<HttpMessageInvoker> _proxied = new(() => NewClient(useProxy: true));

    internal TimeProvider Clock => clock;

    /// <summary>A small file that changes, asked for past any cache on the way.</summary>
    /// <param name="secrets">Headers that go to the URL's own host only, wherever it redirects to.</param>
    internal async Task<byte[]> GetFresh(string url, int sizeLimit, Dictionary<string, string>? secrets = null, CancellationToken cancel = default)
    {
        var origin = new Uri(url);
        using var response = await Send(url, from: 0, sizeLimit, cancel, request =>
        {
            request.Headers.TryAddWithoutValidation("Cache-Control", "no-cache");
            request.Headers.TryAddWithoutValidation("Pragma", "no-cache");
            foreach (var (name, value) in request.RequestUri!.Authority == origin.Authority ? secrets ?? [] : [])
            {
                request.Headers.TryAddWithoutValidation(name, value);
            }
        });

        var body = new MemoryStream();
        var buffer = new byte[16 << 10];
        while (await response.Read(buffer) is > 0 and var count)
        {
            body.Write(buffer, 0, count);
        }

        return body.ToArray();
    }

    /// <summary>A file from a byte offset on, or from its start if the server does not do ranges.</summary>
    internal Task<Response> Get(string url, long from, long sizeLimit) => Send(url, from, sizeLimit, default, request =>
        request.Headers.Range = from > 0 ? new RangeHeaderValue(from, null) : null);

    private async Task<Response> Send(string url, long from, long sizeLimit, CancellationToken cancel, Action<HttpRequestMessage> prepare)
    {
        if (!device.IsNetworkReachable)
        {
            throw new NetworkException(url, "no network is reachable");
        }

        var response = new Response(url, sizeLimit, clock, cancel);
        try
        {
            await response.Begin(from, token => FollowRedirects(new Uri(url), prepare, token));
            return response;
        }
        catch
        {
            response.Dispose();
            throw;
        }
    }

    private async Task<HttpResponseMessage> FollowRedirects(Uri url, Action<HttpRequestMessage> prepare, CancellationToken cancel)
    {
        for (var redirects = 0; ; redirects++)
        {
            var request = new HttpRequestMessage(HttpMethod.Get, url);
            prepare(request);
            var answer = await (url.IsLoopback ? _direct : _proxied).Value.SendAsync(request, cancel);
            var next = (int)answer.StatusCode is >= 300 and < 400 && answer.Headers.Location is { } location ? new Uri(url, location) : null;
            if (next is null || redirects == RedirectLimit || (next.Scheme != Uri.UriSchemeHttps && next.Scheme != url.Scheme))
            {
                return answer;
            }

            answer.Dispose();
            url = next;
        }
    }

    private static HttpMessageInvoker NewClient(bool useProxy) => new(new SocketsHttpHandler
    {
        UseProxy = useProxy,
        UseCookies = false,
        AllowAutoRedirect = false,
    });
}
