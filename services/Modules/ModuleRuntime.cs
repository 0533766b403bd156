using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;
using System.Runtime.Loader;

namespace Quillmere.Services.Modules;

public sealed class ModuleRuntime(PublisherKey key) : IModules
{
    private readonly ModuleContext _context = new();
    private readonly HashSet<string> _librariesWithMetadata = [];

    public IReadOnlyList<Assembly> Loaded { get; private set; } = [];

    /// <summary>The metadata of one of this runtime's libraries, without its code; nothing if there is no such library.</summary>
    public static byte[]? MetadataOf(string fileName)
    {
        if (FindLibrary(fileName) is not { } path)
        {
            return null;
        }

        using var file = new PEReader(File.OpenRead(path));
        return [.. file.GetMetadata().GetContent()];
    }

    public bool LoadIfSigned(RawAsset image)
    {
        // A copy of our own, which nobody can alter between the check and the load.
        var bytes = (byte[])image.Bytes.Clone();
        if (!key.Verifies(bytes, image.Signature))
        {
            return false;
        }

        var fileName = ModuleImage.KeyOf(bytes);
        if (!Loaded.Any(module => module.GetName().Name + ".dll" == fileName))
        {
            Loaded = [.. Loaded, _context.LoadFromStream(new MemoryStream(bytes))];
        }

        return true;
    }

    public MetadataResult LoadMetadata(byte[] image, MetadataMode mode)
    {
        string fileName;
        try
        {
            using var metadata = MetadataReaderProvider.FromMetadataImage(ImmutableCollectionsMarshal.AsImmutableArray(image));
            fileName = ModuleImage.FileNameOf(metadata.GetMetadataReader());
        }
        catch (Exception fault) when (fault is BadImageFormatException or OverflowException)
        {
            return MetadataResult.BadImage;
        }

        return FindLibrary(fileName) is null ? MetadataResult.UnknownLibrary
            : mode == MetadataMode.Consistent && !image.SequenceEqual(MetadataOf(fileName)) ? MetadataResult.BadImage
            : _librariesWithMetadata.Add(fileName) ? MetadataResult.Loaded
            : MetadataResult.AlreadyLoaded;
    }

    internal static string? FindLibrary(string fileName)
    {
        var path = Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), fileName);
        return Path.GetFileName(fileName) == fileName && File.Exists(path) ? path : null;
    }

    /// <summary>One context for all modules, so that they find each other by name. Every other name is the player's own.</summary>
    private sealed class ModuleContext() : AssemblyLoadContext("Modules")
    {
        protected override Assembly Load(AssemblyName name) => GetLoadContext(typeof(ModuleContext).Assembly)!.LoadFromAssemblyName(name);
    }
}
