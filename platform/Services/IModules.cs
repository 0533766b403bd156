using System.Reflection;

namespace Quillmere.Platform;

/// <summary>The runtime for downloadable code.</summary>
public interface IModules
{
    /// <summary>The file name, and content key, of the core library that extends the base library.</summary>
    const string ExtensionLibrary = "System.Linq.dll";

    /// <summary>The file name, and content key, of the base library.</summary>
    const string BaseLibrary = "System.Runtime.dll";

    /// <summary>Oldest first.</summary>
    IReadOnlyList<Assembly> Loaded { get; }

    /// <summary>
    /// Checks the publisher's signature and loads exactly the bytes that were checked. A name that is loaded
    /// already keeps its first copy. A signed image that is no module is a fault.
    /// </summary>
    /// <returns>False, with nothing loaded, when the signature is absent or does not verify.</returns>
    bool LoadIfSigned(RawAsset image);

    /// <summary>Reads the metadata of one of the runtime's libraries. Nothing in it is ever run.</summary>
    MetadataResult LoadMetadata(byte[] image, MetadataMode mode);
}

public enum MetadataMode
{
    /// <summary>The image must come from the very build of the library that the runtime has.</summary>
    Consistent = 0,

    /// <summary>The image may come from any build of the library.</summary>
    Superset = 1,
}

public enum MetadataResult
{
    Loaded = 0,
    BadImage = 1,
    UnknownLibrary = 2,
    AlreadyLoaded = 3,
}
