using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Serialization;

/// <summary>
/// Which fields of a type are serialized: public non-readonly instance fields and non-public ones marked
/// [Serialize], in declaration order, base class first. The reader, the writer, the builders and
/// Instantiate all go through this one model.
/// </summary>
internal static class FieldModel
{
    static readonly ConcurrentDictionary<Type, SerializedField[]> cache = new();

    public static IReadOnlyList<SerializedField> For(Type type) => cache.GetOrAdd(type, Build);

    public static SerializedField? Find(Type type, string name)
    {
        foreach (var f in For(type))
            if (f.Name == name) return f;
        return null;
    }

    static SerializedField[] Build(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var result = new List<SerializedField>();
        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in fields)
            {
                var attr = f.GetCustomAttribute<SerializeAttribute>();
                if (f.IsInitOnly || (attr is null && !f.IsPublic)) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsLiteral) continue;
                if (attr is null && f.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
                if (!IsSerializableType(f.FieldType)) continue;
                result.Add(new SerializedField(f, attr?.Name ?? f.Name));
            }
        }
        return result.ToArray();
    }

    public static bool IsSerializableType(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (typeof(Delegate).IsAssignableFrom(t) || t.IsInterface || t.IsPointer || t.IsByRef) return false;
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsSerializableType(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsSerializableType(t.GetGenericArguments()[0]);
        // Dictionaries keyed by string or char are JSON objects; any other dictionary must keep a serialized
        // mirror of its entries and rebuild itself in its load hook.
        if (IsKeyedDictionary(t)) return IsSerializableType(t.GetGenericArguments()[1]);
        if (IsDictionary(t)) return IsSelfMirroringDictionary(t);
        if (t.IsValueType) return !t.IsGenericTypeDefinition;
        if (typeof(SceneEventBase).IsAssignableFrom(t)) return true;
        // The runtime marks many of its own classes [Serializable] (HashSet, Queue...); those are not data.
        return t.IsClass && !t.IsAbstract && t.IsDefined(typeof(SerializableAttribute), false) && !IsRuntimeLibraryType(t);
    }

    /// <summary>A Dictionary&lt;string, T&gt; or Dictionary&lt;char, T&gt;, read and written as a JSON object in key order.</summary>
    internal static bool IsKeyedDictionary(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>)
        && t.GetGenericArguments()[0] is var key && (key == typeof(string) || key == typeof(char));

    static bool IsSelfMirroringDictionary(Type t) =>
        t.IsClass && !t.IsAbstract && typeof(ISerializationHooks).IsAssignableFrom(t)
        && t.IsDefined(typeof(SerializableAttribute), false) && !IsRuntimeLibraryType(t);

    static bool IsRuntimeLibraryType(Type t) =>
        t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));

    static bool IsDictionary(Type t)
    {
        foreach (var i in t.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>)) return true;
        return typeof(System.Collections.IDictionary).IsAssignableFrom(t);
    }

    /// <summary>Whether copying a value of this type needs more than an assignment.</summary>
    internal static bool NeedsDeepCopy(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return false;
        if (!t.IsValueType) return true;
        return deepStructs.GetOrAdd(t, static st =>
        {
            foreach (var f in For(st))
                if (NeedsDeepCopy(f.FieldType)) return true;
            return false;
        });
    }

    static readonly ConcurrentDictionary<Type, bool> deepStructs = new();

    /// <summary>Creates an instance with its constructor defaults (or uninitialized when it has none).</summary>
    public static object CreateInstance(Type t)
    {
        if (t.IsValueType) return Activator.CreateInstance(t)!;
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return ctor is not null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(t);
    }
}
