/*
 * Serialises one object graph to a stream so that NrbfGraphReader can load it again. Write creates
 * a writer for the graph, and WriteGraph emits the header, the root and then the queue of objects
 * that were referenced but not yet written, until it is empty. For a class record, Layout gives
 * the member names and declared types and MemberValues the matching values; WriteMember then picks
 * the encoding by declared type, and WriteObject by runtime type where the slot is open. Ids for
 * objects, structs and libraries come from one counter, and the id tables make repeated objects,
 * types and libraries refer back to their first record.
 */
using System.Numerics;
using System.Runtime.Serialization;
using System.Text;

namespace Tarnwick;

/// <summary>
/// Writes an object graph in the MS-NRBF binary format: a header, library records, class records with member
/// names and types, member values, references for shared and cyclic objects, and the message end.
/// Objects other than strings and structs are written after the record that first refers to them, as the classic
/// formatter did; lists are recorded with "_items", "_size" and "_version", dictionaries with "Keys" and "Values".
/// </summary>
internal sealed class NrbfWriter
{
    /// <summary>
    /// The byte that opens each record and tells a reader how to parse what follows. The values
    /// belong to the format, so changing one makes the output unreadable.
    /// </summary>
    const byte RecordClassWithId = 1, RecordSystemClassWithMembersAndTypes = 4, RecordClassWithMembersAndTypes = 5,
        RecordBinaryObjectString = 6, RecordMemberPrimitiveTyped = 8, RecordMemberReference = 9, RecordObjectNull = 10,
        RecordMessageEnd = 11, RecordBinaryLibrary = 12, RecordArraySinglePrimitive = 15, RecordArraySingleObject = 16,
        RecordArraySingleString = 17;

    /// <summary>
    /// The byte stored for each member in a class record's type list; it also determines what
    /// WriteAdditionalInfo adds and how WriteMember encodes the value. The three must agree.
    /// </summary>
    const byte TypePrimitive = 0, TypeString = 1, TypeObject = 2, TypeSystemClass = 3, TypeClass = 4,
        TypeStringArray = 6, TypePrimitiveArray = 7;

    readonly BinaryWriter writer;
    /// <summary>
    /// When false, Check refuses Vector3 wherever it turns up in the graph.
    /// </summary>
    readonly bool vectors;
    /// <summary>
    /// Keyed by reference, not by Equals: two equal but separate objects stay two objects after
    /// loading, and a type's own Equals or GetHashCode has no influence.
    /// </summary>
    readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// For each type, the id of the first record that spelled out its members; later records of the
    /// type point to it.
    /// </summary>
    readonly Dictionary<Type, int> metadataIds = new();
    readonly Dictionary<string, int> libraryIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Objects that already have an id and a reference in the stream but no record yet.
    /// </summary>
    readonly Queue<(object Value, int Id)> pending = new();
    /// <summary>
    /// The last id handed out. Ids start at 1, which leaves 0 for the header of an empty graph.
    /// </summary>
    int lastId;

    NrbfWriter(Stream stream, bool vectors)
    {
        // The encoding writes no byte order mark and throws on text that is not valid UTF-16, such
        // as a lone surrogate, instead of replacing it silently. The stream stays open because it
        // belongs to the caller.
        writer = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true);
        this.vectors = vectors;
    }

    /// <summary>
    /// Writes <paramref name="graph"/> to <paramref name="stream"/>; with <paramref name="vectors"/> a Vector3 is recorded as x, y, z.
    /// Any saved value may be the root; none is written as an empty root.
    /// </summary>
    public static void Write(Stream stream, object? graph, bool vectors)
    {
        var self = new NrbfWriter(stream, vectors);
        self.WriteGraph(graph);
    }

    void WriteGraph(object? root)
    {
        if (root is null)
        {
            WriteHeader(rootId: 0);
            writer.Write(RecordObjectNull);
        }
        else
        {
            // Checked before the first byte, so an unsuitable root leaves the stream untouched. A
            // type refused deeper in the graph throws after part of the output may have been
            // written.
            var saved = Check(root.GetType());
            // Registering the root before its members are written lets a member that points back
            // to it become a plain reference.
            int rootId = IdOf(root);
            WriteHeader(rootId);
            switch (saved.Kind)
            {
                case SavedKind.String:
                    writer.Write(RecordBinaryObjectString);
                    writer.Write(rootId);
                    writer.Write((string)root);
                    break;
                case SavedKind.Class or SavedKind.List or SavedKind.Dictionary or SavedKind.Array:
                    WriteRecord(root, rootId);
                    break;
                default:
                    // Structs, vectors, enums and primitives: a class record of their own, as a boxed value is.
                    WriteClassRecord(root, saved, rootId);
                    break;
            }
            // Writing a record may queue further objects, so the loop runs until none is left. An
            // object is queued only when it gets its id, which ends cycles, and long chains of
            // objects do not deepen the call stack.
            while (pending.Count > 0)
            {
                var (value, id) = pending.Dequeue();
                WriteRecord(value, id);
            }
        }
        writer.Write(RecordMessageEnd);
        // The BinaryWriter is never disposed, so buffered bytes have to be pushed out here.
        writer.Flush();
    }

    /// <summary>
    /// Seventeen bytes: record type 0, root id, header id -1, then major version 1 and minor
    /// version 0. NrbfGraphReader.IsEmptyRoot relies on this length.
    /// </summary>
    void WriteHeader(int rootId)
    {
        writer.Write((byte)0);
        writer.Write(rootId);
        writer.Write(-1);
        writer.Write(1);
        writer.Write(0);
    }

    int NextId() => ++lastId;

    /// <summary>
    /// Returns the object's id, assigning one on first sight. Callers that must know whether the
    /// object is new look in the table before calling this.
    /// </summary>
    int IdOf(object value)
    {
        if (!ids.TryGetValue(value, out int id)) ids[value] = id = NextId();
        return id;
    }

    void WriteRecord(object value, int id)
    {
        var saved = Check(value.GetType());
        if (saved.Kind == SavedKind.Array) WriteArray((Array)value, saved, id);
        else WriteClassRecord(value, saved, id);
    }

    /// <summary>
    /// The gate for runtime types about to be written: classes and structs must be serializable,
    /// arrays need a known element type, and kinds not listed are refused.
    /// </summary>
    SavedType Check(Type type)
    {
        var saved = SavedType.For(type);
        bool writable = saved.Kind switch
        {
            SavedKind.Class or SavedKind.Struct => saved.IsSerializableClass,
            SavedKind.Array => saved.ElementType != null,
            SavedKind.Vector3 => vectors,
            SavedKind.List or SavedKind.Dictionary or SavedKind.Primitive or SavedKind.Enum or SavedKind.String => true,
            _ => false,
        };
        if (!writable) throw new SerializationException($"Type {type} is not a saved type (mark it [Serializable]).");
        return saved;
    }

    // ---- class records ----

    void WriteClassRecord(object value, SavedType saved, int id)
    {
        // A type's second record omits names and types. If the first Item had id 3, one with id 7
        // starts with 1, 7, 3 and goes straight on to its values.
        if (metadataIds.TryGetValue(saved.Type, out int metadataId))
        {
            writer.Write(RecordClassWithId);
            writer.Write(id);
            writer.Write(metadataId);
        }
        else
        {
            // Library records go before the class record, never inside it.
            int libraryId = saved.IsSystemClass ? 0 : LibraryId(saved.LibraryName);
            // WriteAdditionalInfo later looks up the library id of each struct member and would
            // fail if it were missing. LibraryId writes a record as a side effect, so it has to
            // run before the class record begins.
            foreach (var (_, memberType) in Layout(saved))
                if (BinaryTypeOf(memberType) == TypeClass) LibraryId(Check(memberType).LibraryName);
            // Set before the values are written, so a boxed struct of the same type among them can
            // already use the short form.
            metadataIds[saved.Type] = id;
            writer.Write(saved.IsSystemClass ? RecordSystemClassWithMembersAndTypes : RecordClassWithMembersAndTypes);
            writer.Write(id);
            writer.Write(saved.RecordName);
            var layout = Layout(saved);
            writer.Write(layout.Length);
            // The format wants all names, then all type bytes, then all additional details, hence
            // three passes over the same layout instead of one.
            foreach (var (name, _) in layout) writer.Write(name);
            foreach (var (_, memberType) in layout) writer.Write(BinaryTypeOf(memberType));
            foreach (var (_, memberType) in layout) WriteAdditionalInfo(memberType);
            if (!saved.IsSystemClass) writer.Write(libraryId);
        }

        var layoutTypes = Layout(saved);
        // Values and layout are matched by index alone, so a change to Layout needs the same
        // change in MemberValues.
        var values = MemberValues(value, saved);
        for (int i = 0; i < layoutTypes.Length; i++) WriteMember(values[i], layoutTypes[i].Type);
    }

    /// <summary>
    /// Writes the library record the first time a name is seen and only returns the id afterwards.
    /// Call it between records, not in the middle of one.
    /// </summary>
    int LibraryId(string name)
    {
        if (libraryIds.TryGetValue(name, out int id)) return id;
        id = NextId();
        libraryIds[name] = id;
        writer.Write(RecordBinaryLibrary);
        writer.Write(id);
        writer.Write(name);
        return id;
    }

    /// <summary>
    /// Shared by all writers, which is possible because a layout depends only on the type; the lock
    /// guards it when graphs are written on several threads.
    /// </summary>
    static readonly Dictionary<Type, (string Name, Type Type)[]> layouts = new();

    static (string Name, Type Type)[] Layout(SavedType saved)
    {
        lock (layouts)
        {
            if (layouts.TryGetValue(saved.Type, out var layout)) return layout;
            // The member names of lists, dictionaries, vectors and enums are the ones
            // NrbfGraphReader asks for by name.
            layout = saved.Kind switch
            {
                SavedKind.List => new[] { ("_items", saved.ElementType!.MakeArrayType()), ("_size", typeof(int)), ("_version", typeof(int)) },
                SavedKind.Dictionary => new[] { ("Keys", saved.ElementType!.MakeArrayType()), ("Values", saved.ValueType!.MakeArrayType()) },
                SavedKind.Vector3 => new[] { ("x", typeof(float)), ("y", typeof(float)), ("z", typeof(float)) },
                // Only as a root: a boxed enum or primitive is a record of its type with one value member.
                SavedKind.Enum => new[] { ("value__", Enum.GetUnderlyingType(saved.Type)) },
                SavedKind.Primitive when saved.Type == typeof(TimeSpan) => new[] { ("_ticks", typeof(long)) },
                SavedKind.Primitive when saved.Type == typeof(DateTime) => new[] { ("ticks", typeof(long)), ("dateData", typeof(ulong)) },
                SavedKind.Primitive => new[] { ("m_value", saved.Type) },
                _ => saved.Members.Select(m => (m.Name, m.Type)).ToArray(),
            };
            layouts[saved.Type] = layout;
            return layout;
        }
    }

    static object?[] MemberValues(object value, SavedType saved)
    {
        switch (saved.Kind)
        {
            case SavedKind.List:
            {
                var list = (System.Collections.IList)value;
                // Copied into an array of exactly the list's count, so no spare capacity is saved
                // and the recorded size equals the array length. The version is written as 0.
                // Being new, the array gets an id of its own and is queued by WriteObject.
                var items = Array.CreateInstance(saved.ElementType!, list.Count);
                list.CopyTo(items, 0);
                return new object?[] { items, list.Count, 0 };
            }
            case SavedKind.Dictionary:
            {
                var dictionary = (System.Collections.IDictionary)value;
                var keys = Array.CreateInstance(saved.ElementType!, dictionary.Count);
                var values = Array.CreateInstance(saved.ValueType!, dictionary.Count);
                // Keys and Values of a dictionary enumerate in the same order, so equal positions
                // in the two arrays form a pair.
                dictionary.Keys.CopyTo(keys, 0);
                dictionary.Values.CopyTo(values, 0);
                return new object?[] { keys, values };
            }
            case SavedKind.Vector3:
            {
                var v = (Vector3)value;
                return new object?[] { v.X, v.Y, v.Z };
            }
            case SavedKind.Enum:
                return new object?[] { Convert.ChangeType(value, Enum.GetUnderlyingType(saved.Type), System.Globalization.CultureInfo.InvariantCulture) };
            case SavedKind.Primitive when value is TimeSpan span:
                return new object?[] { span.Ticks };
            case SavedKind.Primitive when value is DateTime time:
                // The kind sits above the ticks, which fit in 62 bits: Utc is 1 and sets bit 62,
                // Local is 2 and sets bit 63, Unspecified adds nothing.
                return new object?[] { time.Ticks, (ulong)time.Ticks | ((ulong)time.Kind << 62) };
            case SavedKind.Primitive:
                return new object?[] { value };
            default:
                // A delegate member keeps its place in the layout but is written as null, so the
                // values stay aligned; the reader skips such members.
                return saved.Members.Select(m => SavedType.For(m.Type).Kind == SavedKind.Delegate ? null : m.Field.GetValue(value)).ToArray();
        }
    }

    // ---- member types ----

    byte BinaryTypeOf(Type memberType)
    {
        // Classes, lists, dictionaries and the remaining arrays are declared as plain objects.
        // Their own record then names the type, so a member may hold a subclass of its declared
        // type.
        var saved = SavedType.For(memberType);
        return saved.Kind switch
        {
            SavedKind.Primitive or SavedKind.Enum => TypePrimitive,
            SavedKind.String => TypeString,
            SavedKind.Struct or SavedKind.Vector3 => saved.IsSystemClass ? TypeSystemClass : TypeClass,
            SavedKind.Array when saved.ElementType is { } e && IsPrimitiveLike(e) => TypePrimitiveArray,
            SavedKind.Array when saved.ElementType == typeof(string) => TypeStringArray,
            _ => TypeObject,
        };
    }

    /// <summary>
    /// Strings, objects and string arrays need no further details and write nothing. An enum is
    /// described by the code of its underlying number.
    /// </summary>
    void WriteAdditionalInfo(Type memberType)
    {
        var saved = SavedType.For(memberType);
        switch (BinaryTypeOf(memberType))
        {
            case TypePrimitive:
                writer.Write(saved.PrimitiveCode);
                break;
            case TypePrimitiveArray:
                writer.Write(SavedType.For(saved.ElementType!).PrimitiveCode);
                break;
            case TypeSystemClass:
                writer.Write(saved.RecordName);
                break;
            case TypeClass:
                writer.Write(saved.RecordName);
                // The indexer throws for an unknown library; WriteClassRecord has registered the
                // library of each such member beforehand.
                writer.Write(libraryIds[saved.LibraryName]);
                break;
        }
    }

    /// <summary>
    /// Enums count as primitives, so an array of int-based enums is stored like an int array and
    /// regains its enum type from the declared element type on reading.
    /// </summary>
    static bool IsPrimitiveLike(Type type) => SavedType.For(type).Kind is SavedKind.Primitive or SavedKind.Enum;

    // ---- values ----

    void WriteMember(object? value, Type memberType)
    {
        var saved = SavedType.For(memberType);
        switch (BinaryTypeOf(memberType))
        {
            case TypePrimitive:
                // No type byte goes with the value, because the class record has already stated it
                // for this member.
                WritePrimitive(value!, saved.PrimitiveCode);
                break;
            case TypeSystemClass:
            case TypeClass:
                // A struct member is written in place.
                WriteClassRecord(value!, Check(value!.GetType()), NextId());
                break;
            default:
                WriteObject(value);
                break;
        }
    }

    /// <summary>A value in a slot of unknown type: a primitive carries its own type, other objects are referenced.</summary>
    void WriteObject(object? value)
    {
        // Delegates are dropped here as well, before Check would refuse them.
        if (value is null || value is Delegate)
        {
            writer.Write(RecordObjectNull);
            return;
        }

        var saved = Check(value.GetType());
        switch (saved.Kind)
        {
            case SavedKind.Primitive:
            case SavedKind.Enum:
                // The slot says nothing about the type, so the code precedes the value. An enum
                // goes out as its bare number, without the name of its type.
                writer.Write(RecordMemberPrimitiveTyped);
                writer.Write(saved.PrimitiveCode);
                WritePrimitive(value, saved.PrimitiveCode);
                return;
            case SavedKind.String:
                // Unlike other objects, a string is written in full where it first occurs and
                // never queued; only later uses of the same instance become references.
                if (ids.TryGetValue(value, out int stringId))
                {
                    writer.Write(RecordMemberReference);
                    writer.Write(stringId);
                    return;
                }
                writer.Write(RecordBinaryObjectString);
                writer.Write(IdOf(value));
                writer.Write((string)value);
                return;
            case SavedKind.Struct:
            case SavedKind.Vector3:
                // A boxed struct is written on the spot with a fresh id that is not recorded, so
                // structs are not shared.
                WriteClassRecord(value, saved, NextId());
                return;
            default:
                // The reference may point forward to a record that follows later. Queuing only on
                // first sight gives each object one record, however often it is referenced.
                if (!ids.TryGetValue(value, out int id))
                {
                    id = IdOf(value);
                    pending.Enqueue((value, id));
                }
                writer.Write(RecordMemberReference);
                writer.Write(id);
                return;
        }
    }

    void WriteArray(Array array, SavedType saved, int id)
    {
        var element = saved.ElementType!;
        // Primitive elements are packed after a single type code. For byte { 5, 6 } with id 4 that
        // is 15, 4, 2, code 2, then 5 and 6.
        if (IsPrimitiveLike(element))
        {
            byte code = SavedType.For(element).PrimitiveCode;
            writer.Write(RecordArraySinglePrimitive);
            writer.Write(id);
            writer.Write(array.Length);
            writer.Write(code);
            foreach (object? item in array) WritePrimitive(item!, code);
            return;
        }

        writer.Write(element == typeof(string) ? RecordArraySingleString : RecordArraySingleObject);
        writer.Write(id);
        writer.Write(array.Length);
        // Here each element is a record of its own: a null record, an inline string or struct, a
        // typed primitive, or a reference to a queued object.
        foreach (object? item in array) WriteObject(item);
    }

    void WritePrimitive(object value, byte code)
    {
        // The casts below unbox and need the exact type, so a byte-based enum must become a byte
        // before case 2 can take it.
        if (value.GetType().IsEnum) value = Convert.ChangeType(value, Enum.GetUnderlyingType(value.GetType()));
        switch (code)
        {
            case 1: writer.Write((bool)value); break;
            case 2: writer.Write((byte)value); break;
            case 6: writer.Write((double)value); break;
            case 7: writer.Write((short)value); break;
            case 8: writer.Write((int)value); break;
            case 9: writer.Write((long)value); break;
            case 10: writer.Write((sbyte)value); break;
            case 11: writer.Write((float)value); break;
            case 12: writer.Write(((TimeSpan)value).Ticks); break;
            // Ticks in the low 62 bits, the kind in the top two.
            case 13:
                var time = (DateTime)value;
                // Same packing as the dateData member in MemberValues; the cast to long only
                // reinterprets the bits, so a Local time comes out negative.
                writer.Write((long)((ulong)time.Ticks | ((ulong)time.Kind << 62)));
                break;
            case 14: writer.Write((ushort)value); break;
            case 15: writer.Write((uint)value); break;
            case 16: writer.Write((ulong)value); break;
            default: throw new SerializationException($"Primitive code {code} is not written.");
        }
    }
}
