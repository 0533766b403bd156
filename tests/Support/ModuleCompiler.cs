/*
 * Compiles C# source in memory into the bytes of a library, against a short list of platform and
 * game assemblies plus the references that the caller names.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Quillmere.Support;

internal static class ModuleCompiler
{
    /// <summary>
    /// Picked by exact file name from the list of assemblies that the runtime was started with.
    /// Source that uses a type from elsewhere needs its assembly in the references argument.
    /// </summary>
    private static readonly MetadataReference[] Player =
    [
        .. ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(path => Path.GetFileNameWithoutExtension(path) is "System.Private.CoreLib" or "System.Runtime" or "System.Collections"
                or "Quillmere.Platform" or "Quillmere.Launcher" or "Quillmere.Analytics")
            .Select(path => MetadataReference.CreateFromFile(path)),
    ];

    public static byte[] Compile(string name, string source, string[] references)
    {
        var image = new MemoryStream();
        // Deterministic output means that the same name, source and references give the same
        // bytes, and so the same hash.
        var result = CSharpCompilation.Create(
            name,
            [CSharpSyntaxTree.ParseText("using System; using Quillmere.Platform; " + source)],
            [.. Player, .. references.Select(path => MetadataReference.CreateFromFile(path))],
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, deterministic: true)).Emit(image);
        return result.Success ? image.ToArray() : throw new InvalidOperationException(string.Join('\n', result.Diagnostics));
    }
}
