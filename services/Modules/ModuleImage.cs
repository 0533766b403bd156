using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;

namespace Quillmere.Services.Modules;

/// <summary>What a module's headers and metadata tell about it. Nothing is loaded, so none of its code runs.</summary>
public static class ModuleImage
{
    /// <summary>The content key of a module: the name that its image gives it, and ".dll".</summary>
    /// <exception cref="BadImageFormatException">The bytes are no .NET assembly.</exception>
    public static string KeyOf(byte[] image) => Read(image, (_, metadata) => FileNameOf(metadata));

    /// <returns>Why the image cannot serve as the module of that key, or nothing if it can.</returns>
    internal static string? ProblemOf(byte[] image, string key, bool needsEntry)
    {
        try
        {
            return Read(image, (headers, metadata) =>
                FileNameOf(metadata) != key ? "holds another module"
                : headers.SectionHeaders.Any(section => (long)section.PointerToRawData + section.SizeOfRawData > image.Length)
                    ? "is cut short: build or copy it again"
                : IsReferenceAssembly(metadata) ? "is a reference assembly, which has no code: take the one from the build's output folder"
                : !FitsThisMachine(headers) ? "is built for another kind of machine: build it for AnyCPU"
                : needsEntry ? ModuleEntry.ProblemOf(metadata)
                : null);
        }
        catch (BadImageFormatException)
        {
            return "has damaged metadata: build it again";
        }
    }

    internal static string FileNameOf(MetadataReader metadata) => metadata.IsAssembly
        ? metadata.GetString(metadata.GetAssemblyDefinition().Name) + ".dll"
        : throw new BadImageFormatException("The image is no assembly.");

    private static T Read<T>(byte[] image, Func<PEHeaders, MetadataReader, T> read)
    {
        try
        {
            using var file = new PEReader(ImmutableCollectionsMarshal.AsImmutableArray(image));
            return read(file.PEHeaders, file.GetMetadataReader());
        }
        catch (Exception fault) when (fault is not BadImageFormatException)
        {
            // The reader meets damage with overflows, failed casts and more.
            throw new BadImageFormatException(fault.Message, fault);
        }
    }

    private static bool IsReferenceAssembly(MetadataReader metadata) => metadata.GetAssemblyDefinition().GetCustomAttributes().Any(attribute =>
        metadata.GetCustomAttribute(attribute).Constructor is { Kind: HandleKind.MemberReference } constructor
        && metadata.GetMemberReference((MemberReferenceHandle)constructor).Parent is { Kind: HandleKind.TypeReference } type
        && metadata.StringComparer.Equals(metadata.GetTypeReference((TypeReferenceHandle)type).Name, "ReferenceAssemblyAttribute"));

    private static bool FitsThisMachine(PEHeaders headers)
    {
        var (machine, flags) = (headers.CoffHeader.Machine, headers.CorHeader!.Flags);
        if (!flags.HasFlag(CorFlags.ILOnly))
        {
            // Precompiled code is marked with its processor and its operating system, as the runtime's own is.
            using var runtime = File.OpenRead(typeof(object).Assembly.Location);
            return machine == new PEHeaders(runtime).CoffHeader.Machine;
        }

        return machine == Machine.I386
            ? !flags.HasFlag(CorFlags.Requires32Bit) || flags.HasFlag(CorFlags.Prefers32Bit)
            : machine == (RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? Machine.Arm64 : Machine.Amd64);
    }
}
