namespace Quillmere.Platform;

/// <summary>The plate of a window. It fills its object.</summary>
public sealed class Panel : Component;
