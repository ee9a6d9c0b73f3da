namespace Tarnwick;

/// <summary>
/// The class records a read may turn into objects: the saved types reachable from the requested root through the
/// members of saved classes, plus those registered with <see cref="Serializer.AllowSavedType"/> for members declared
/// as a base class or interface. A record naming any other type fails the read; nothing outside is ever created.
/// </summary>
internal sealed class SavedTypeAllowList
{
    static readonly List<Type> registered = new();

    readonly Dictionary<string, SavedType> byRecordName = new(StringComparer.Ordinal);
    readonly bool vectors;

    public SavedTypeAllowList(Type root, bool vectors)
    {
        this.vectors = vectors;
        var seen = new HashSet<Type>();
        Visit(root, seen);
        lock (registered)
            foreach (var type in registered) Visit(type, seen);
    }

    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (registered)
            if (!registered.Contains(type)) registered.Add(type);
    }

    void Visit(Type type, HashSet<Type> seen)
    {
        if (!seen.Add(type)) return;
        var saved = SavedType.For(type);
        switch (saved.Kind)
        {
            case SavedKind.Array:
                if (saved.ElementType != null) Visit(saved.ElementType, seen);
                break;
            case SavedKind.List:
                byRecordName[saved.RecordName] = saved;
                Visit(saved.ElementType!, seen);
                break;
            case SavedKind.Dictionary:
                byRecordName[saved.RecordName] = saved;
                Visit(saved.ElementType!, seen);
                Visit(saved.ValueType!, seen);
                break;
            case SavedKind.Enum:
                // Only a root is recorded as a class record of its enum type; members hold the plain value.
                byRecordName[saved.RecordName] = saved;
                break;
            case SavedKind.Vector3:
                if (vectors) byRecordName[saved.RecordName] = saved;
                break;
            case SavedKind.Class:
            case SavedKind.Struct:
                if (!saved.IsSerializableClass) break;
                byRecordName[saved.RecordName] = saved;
                foreach (var member in saved.Members) Visit(member.Type, seen);
                break;
        }
    }

    /// <summary>The saved type a class record names, or none when the name (with its library) is not allowed.</summary>
    public SavedType? Find(string recordName, string? libraryName)
    {
        if (!byRecordName.TryGetValue(recordName, out var saved)) return null;
        return string.Equals(libraryName, saved.LibraryName, StringComparison.Ordinal) ? saved : null;
    }
}
