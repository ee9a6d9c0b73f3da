using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Engine;

/// <summary>
/// Finds what carries an attribute in an assembly by reading its metadata, so only the marked types or methods
/// become reflection objects instead of every type and method of the assembly.
/// </summary>
internal static class AttributeScan
{
    /// <summary>Whether the assembly is the engine or references it by name.</summary>
    public static bool BuildsOnEngine(Assembly asm)
    {
        var engine = typeof(AttributeScan).Assembly;
        if (asm == engine) return true;
        if (asm.IsDynamic) return false;
        var name = engine.GetName().Name;
        return asm.GetReferencedAssemblies().Any(r => r.Name == name);
    }

    /// <summary>
    /// The metadata tokens, in table order and each once, of the assembly's types or methods (by
    /// <paramref name="kind"/>) that carry an attribute whose type is named <paramref name="ns"/>.<paramref name="name"/>;
    /// null when the assembly's metadata cannot be read this way. Callers check the attribute again on what they resolve.
    /// </summary>
    public static unsafe List<int>? Tokens(Assembly asm, string ns, string name, HandleKind kind)
    {
        if (asm.IsDynamic || !asm.TryGetRawMetadata(out byte* blob, out int length)) return null;
        var reader = new MetadataReader(blob, length);
        var tokens = new SortedSet<int>();
        foreach (var handle in reader.CustomAttributes)
        {
            var attribute = reader.GetCustomAttribute(handle);
            if (attribute.Parent.Kind == kind && IsNamed(reader, attribute.Constructor, ns, name)) tokens.Add(MetadataTokens.GetToken(attribute.Parent));
        }
        return tokens.ToList();
    }

    static bool IsNamed(MetadataReader reader, EntityHandle constructor, string ns, string name)
    {
        StringHandle typeName, typeNamespace;
        switch (constructor.Kind)
        {
            case HandleKind.MemberReference:
                var parent = reader.GetMemberReference((MemberReferenceHandle)constructor).Parent;
                if (parent.Kind != HandleKind.TypeReference) return false;
                var reference = reader.GetTypeReference((TypeReferenceHandle)parent);
                (typeName, typeNamespace) = (reference.Name, reference.Namespace);
                break;
            case HandleKind.MethodDefinition:
                var definition = reader.GetTypeDefinition(reader.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType());
                (typeName, typeNamespace) = (definition.Name, definition.Namespace);
                break;
            default:
                return false;
        }
        return reader.StringComparer.Equals(typeName, name) && reader.StringComparer.Equals(typeNamespace, ns);
    }
}
