namespace Quillmere.Platform;

/// <summary>The JSON of a scene, an object or a data asset, and the name that errors call it by.</summary>
public sealed record Template(string File, byte[] Json);

public sealed class TemplateException(string file, string field, string problem)
    : Exception($"{file}: {field}: {problem}");
