/*
 * Decides without loading a module whether UIManager.OpenUpdateUI can be called, and returns the
 * first obstacle as a text, or null. ProblemOf first gathers the class and its bases inside the
 * module. It then checks that the assemblies those types need are at hand, and last that exactly
 * one method fits. Both later checks work on the gathered list, whose first element is UIManager
 * itself.
 */
using System.Reflection;
using System.Reflection.Metadata;

namespace Quillmere.Services.Modules;

/// <summary>Foretells from a module's metadata what the launcher's lookup of <c>UIManager.OpenUpdateUI</c> will find.</summary>
internal static class ModuleEntry
{
    public static string? ProblemOf(MetadataReader metadata)
    {
        // Without a match this is a nil handle, so the loop below does not start and the lineage
        // stays empty.
        EntityHandle next = metadata.TypeDefinitions.FirstOrDefault(handle => metadata.GetTypeDefinition(handle) is { IsNested: false } type
            && metadata.StringComparer.Equals(type.Name, "UIManager") && metadata.StringComparer.Equals(type.Namespace, ""));

        // The class and those of its bases that are the module's own. Damaged metadata can make them a circle.
        var lineage = new List<TypeDefinition>();
        // The walk also ends at a base from another assembly, whose handle is a TypeReference.
        while (next is { IsNil: false, Kind: HandleKind.TypeDefinition } && lineage.Count < metadata.TypeDefinitions.Count)
        {
            lineage.Add(metadata.GetTypeDefinition((TypeDefinitionHandle)next));
            next = WithoutArguments(metadata, lineage[^1].BaseType);
        }

        if (lineage.Count == 0)
        {
            return "has no class UIManager outside any namespace: declare it so";
        }

        if (lineage.SelectMany(type => LoadedWith(metadata, type)).Select(type => AssemblyOf(metadata, type)).FirstOrDefault(IsForeign) is { } other)
        {
            return $"needs {other}, which is not loaded at its start: keep those types out of UIManager's bases, interfaces and fields";
        }

        // The lookup also sees inherited methods, unless they are static.
        var found = lineage.SelectMany((type, depth) => type.GetMethods().Select(metadata.GetMethodDefinition).Where(method =>
            metadata.StringComparer.Equals(method.Name, "OpenUpdateUI")
            && (method.Attributes & MethodAttributes.MemberAccessMask) == MethodAttributes.Public
            && (depth == 0 || !method.Attributes.HasFlag(MethodAttributes.Static))));
        // Two matches fail like none: a static one in UIManager and a public instance one in its
        // base make two. An address of 0 means a method without a body, such as an abstract one.
        return found.ToList() is [{ RelativeVirtualAddress: > 0 } entry] && IsStaticWithoutParameters(metadata.GetBlobReader(entry.Signature))
            ? null
            : "has no operation UIManager.OpenUpdateUI to call: declare exactly one, public, static and without parameters";
    }

    // A signature's first byte has the marks of instance, generic and variadic methods. The count of parameters follows.
    private static bool IsStaticWithoutParameters(BlobReader signature) => signature.ReadByte() == 0 && signature.ReadCompressedInteger() == 0;

    /// <summary>The types without which the runtime does not find this one.</summary>
    private static IEnumerable<EntityHandle> LoadedWith(MetadataReader metadata, TypeDefinition type) =>
    [
        type.BaseType,
        .. type.GetInterfaceImplementations().Select(each => metadata.GetInterfaceImplementation(each).Interface),
        .. type.GetFields().Select(field => ValueTypeOf(metadata.GetBlobReader(metadata.GetFieldDefinition(field).Signature))),
    ];

    /// <summary>
    /// The runtime must know a value type's layout to size the class that holds it, while a
    /// reference has a fixed size. Other fields give a nil handle, for which AssemblyOf returns
    /// null.
    /// </summary>
    private static EntityHandle ValueTypeOf(BlobReader field)
    {
        field.ReadSignatureHeader();
        return field.ReadByte() == (byte)SignatureTypeKind.ValueType ? field.ReadTypeHandle() : default;
    }

    /// <summary>
    /// Reduces a generic instance such as Base&lt;int&gt; to the handle of Base, so that callers
    /// can treat it like a plain type.
    /// </summary>
    private static EntityHandle WithoutArguments(MetadataReader metadata, EntityHandle type)
    {
        if (type.Kind != HandleKind.TypeSpecification)
        {
            return type;
        }

        // Past the marks "generic" and "class".
        var signature = metadata.GetBlobReader(metadata.GetTypeSpecification((TypeSpecificationHandle)type).Signature);
        signature.Offset = 2;
        return signature.ReadTypeHandle();
    }

    /// <summary>
    /// Gives null for the module's own types and nil handles, and otherwise a file name such as
    /// "System.Runtime.dll".
    /// </summary>
    private static string? AssemblyOf(MetadataReader metadata, EntityHandle type) =>
        WithoutArguments(metadata, type) is { Kind: HandleKind.TypeReference } reference
        && metadata.GetTypeReference((TypeReferenceHandle)reference).ResolutionScope is { Kind: HandleKind.AssemblyReference } assembly
            ? metadata.GetString(metadata.GetAssemblyReference((AssemblyReferenceHandle)assembly).Name) + ".dll"
            : null;

    /// <summary>
    /// Passes names that start with "Quillmere." and libraries in the runtime's directory.
    /// </summary>
    private static bool IsForeign(string? assembly) =>
        assembly is not null && !assembly.StartsWith("Quillmere.", StringComparison.Ordinal) && ModuleRuntime.FindLibrary(assembly) is null;
}
