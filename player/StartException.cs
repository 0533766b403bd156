namespace Quillmere.Player;

/// <summary>A reason not to start, told to the player in one line.</summary>
internal sealed class StartException(string message) : Exception(message);
