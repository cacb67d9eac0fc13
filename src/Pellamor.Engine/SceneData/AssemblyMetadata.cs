using System.Reflection;
using System.Reflection.Metadata;

namespace Pellamor.Engine.SceneData;

/// <summary>
/// An assembly's own metadata, read in place: what its classes are called and hold, learnt without loading a single
/// one of them. Loading every type of the game's assemblies was a good part of a short run's start.
/// </summary>
internal static class AssemblyMetadata
{
    /// <summary>The reader over a loaded assembly's metadata; an assembly made at run time has none to read.</summary>
    public static unsafe MetadataReader Read(Assembly assembly) =>
        !assembly.IsDynamic && assembly.TryGetRawMetadata(out var blob, out var length)
            ? new MetadataReader(blob, length)
            : throw new InvalidOperationException($"the assembly {assembly.GetName().Name} has no metadata to read its classes from");

    /// <summary>The name <see cref="Assembly.GetType(string)"/> finds a type by: namespace, name, and a '+' before a nested one.</summary>
    public static string FullName(MetadataReader reader, TypeDefinition definition)
    {
        var name = reader.GetString(definition.Name);
        var declaring = definition.GetDeclaringType();
        if (!declaring.IsNil) return FullName(reader, reader.GetTypeDefinition(declaring)) + "+" + name;
        var space = reader.GetString(definition.Namespace);
        return space.Length == 0 ? name : space + "." + name;
    }

    /// <summary>Whether the type carries the attribute <paramref name="attribute"/>, matched by its namespace and name.</summary>
    public static bool HasAttribute(MetadataReader reader, TypeDefinition definition, Type attribute)
    {
        foreach (var handle in definition.GetCustomAttributes())
        {
            var constructor = reader.GetCustomAttribute(handle).Constructor;
            var (space, name) = constructor.Kind switch
            {
                HandleKind.MemberReference => OwnerOf(reader, reader.GetMemberReference((MemberReferenceHandle)constructor).Parent),
                HandleKind.MethodDefinition => OwnerOf(reader, reader.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType()),
                _ => ("", ""),
            };
            if (name == attribute.Name && space == attribute.Namespace) return true;
        }
        return false;
    }

    private static (string Namespace, string Name) OwnerOf(MetadataReader reader, EntityHandle owner) => owner.Kind switch
    {
        HandleKind.TypeReference => reader.GetTypeReference((TypeReferenceHandle)owner) is var reference
            ? (reader.GetString(reference.Namespace), reader.GetString(reference.Name))
            : default,
        HandleKind.TypeDefinition => reader.GetTypeDefinition((TypeDefinitionHandle)owner) is var definition
            ? (reader.GetString(definition.Namespace), reader.GetString(definition.Name))
            : default,
        _ => ("", ""),
    };
}
