namespace Quillmere.Services.Network;

/// <summary>The network or the server failed, as opposed to this device.</summary>
internal sealed class NetworkException(string url, string problem, Exception? cause = null) : Exception($"{url}: {problem}", cause)
{
    /// <summary>Whether the server objected to the byte range, so that asking for the whole file may still work.</summary>
    public bool RangeRefused { get; init; }
}
