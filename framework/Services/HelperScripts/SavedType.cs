using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.Serialization;

namespace Tarnwick;

/// <summary>
/// What the codec knows of one type: how it is recorded, under which class name and library, and which members it saves.
/// A class's members are its own fields in declaration order, then each base class's fields as "Base+field".
/// </summary>
internal sealed class SavedType
{
    static readonly ConcurrentDictionary<Type, SavedType> cache = new();
    static readonly Assembly coreLibrary = typeof(object).Assembly;

    public readonly Type Type;
    public readonly SavedKind Kind;
    /// <summary>MS-NRBF primitive code of a primitive or of an enum's underlying type; 0 otherwise.</summary>
    public readonly byte PrimitiveCode;
    /// <summary>Element type of an array or list; key type of a dictionary.</summary>
    public readonly Type? ElementType;
    /// <summary>Value type of a dictionary.</summary>
    public readonly Type? ValueType;
    /// <summary>The recorded members of a class or struct; empty for the other kinds.</summary>
    public readonly SavedMember[] Members;
    /// <summary>Members present for lookup by record name.</summary>
    public readonly Dictionary<string, SavedMember> MembersByName;

    SavedType(Type type)
    {
        Type = type;
        Members = Array.Empty<SavedMember>();
        MembersByName = new Dictionary<string, SavedMember>(StringComparer.Ordinal);

        if (type.IsEnum)
        {
            Kind = SavedKind.Enum;
            PrimitiveCode = CodeOf(Enum.GetUnderlyingType(type));
        }
        else if (CodeOf(type) != 0)
        {
            Kind = SavedKind.Primitive;
            PrimitiveCode = CodeOf(type);
        }
        else if (type == typeof(string)) Kind = SavedKind.String;
        else if (type == typeof(Vector3)) Kind = SavedKind.Vector3;
        else if (typeof(Delegate).IsAssignableFrom(type)) Kind = SavedKind.Delegate;
        else if (type.IsArray)
        {
            Kind = SavedKind.Array;
            ElementType = type.GetArrayRank() == 1 && type == type.GetElementType()!.MakeArrayType() ? type.GetElementType() : null;
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Kind = SavedKind.List;
            ElementType = type.GetGenericArguments()[0];
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            Kind = SavedKind.Dictionary;
            ElementType = type.GetGenericArguments()[0];
            ValueType = type.GetGenericArguments()[1];
        }
        else if (type == typeof(object) || type.IsInterface || type.IsAbstract) Kind = SavedKind.Open;
        else
        {
            Kind = type.IsValueType ? SavedKind.Struct : SavedKind.Class;
            if (IsMarkedSerializable(type)) Members = CollectMembers(type);
            foreach (var m in Members) MembersByName[m.Name] = m;
        }
    }

    public static SavedType For(Type type) => cache.GetOrAdd(type, static t => new SavedType(t));

    /// <summary>True for kinds written as a class record (classes, structs, lists, dictionaries, vectors).</summary>
    public bool IsClassRecord => Kind is SavedKind.Class or SavedKind.Struct or SavedKind.List or SavedKind.Dictionary or SavedKind.Vector3;

    /// <summary>Types of the platform library are written as system classes, without a library record.</summary>
    public bool IsSystemClass => Type.Assembly == coreLibrary;

    /// <summary>A class or struct that may be written: marked serializable, with every base class marked too.</summary>
    public bool IsSerializableClass
    {
        get
        {
            if (Kind is not (SavedKind.Class or SavedKind.Struct) || IsSystemClass) return false;
            for (var t = Type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
                if (!IsMarkedSerializable(t)) return false;
            return true;
        }
    }

    public string RecordName => recordName ??= RecordNameOf(Type);
    string? recordName;

    public string LibraryName => LibraryOf(Type);

    static string RecordNameOf(Type type)
    {
        if (!type.IsGenericType) return type.FullName ?? throw new SerializationException($"Type {type} has no full name.");
        var arguments = type.GetGenericArguments().Select(a => $"[{RecordNameOf(a)}, {LibraryOf(a)}]");
        return $"{type.GetGenericTypeDefinition().FullName}[{string.Join(",", arguments)}]";
    }

    /// <summary>The library a type's records name: "mscorlib" for the platform library, else the assembly's simple name.</summary>
    public static string LibraryOf(Type type) => type.Assembly == coreLibrary ? "mscorlib" : type.Assembly.GetName().Name!;

    static bool IsMarkedSerializable(Type type) => type.IsDefined(typeof(SerializableAttribute), inherit: false);

    static SavedMember[] CollectMembers(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var members = new List<SavedMember>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            string prefix = t == type ? "" : t.Name + "+";
            foreach (var field in t.GetFields(flags).OrderBy(f => f.MetadataToken))
                if (!field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                    members.Add(new SavedMember(prefix + field.Name, field));
        }
        return members.ToArray();
    }

    /// <summary>MS-NRBF primitive type codes of the primitives saved data may hold.</summary>
    public static byte CodeOf(Type type)
    {
        if (type == typeof(bool)) return 1;
        if (type == typeof(byte)) return 2;
        if (type == typeof(double)) return 6;
        if (type == typeof(short)) return 7;
        if (type == typeof(int)) return 8;
        if (type == typeof(long)) return 9;
        if (type == typeof(sbyte)) return 10;
        if (type == typeof(float)) return 11;
        if (type == typeof(TimeSpan)) return 12;
        if (type == typeof(DateTime)) return 13;
        if (type == typeof(ushort)) return 14;
        if (type == typeof(uint)) return 15;
        if (type == typeof(ulong)) return 16;
        return 0;
    }
}
