namespace Quillmere.Player;

/// <summary>The command line, which stands in for what a phone would say.</summary>
internal sealed record Options(string? Package, string? Data, bool Offline = false, bool Editor = false);
