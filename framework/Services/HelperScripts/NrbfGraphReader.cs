/*
 * Turns the bytes of a saved graph back into live objects. Read makes one reader per call, lets
 * NrbfDecoder parse the bytes into records and hands the root record to Convert, which passes each
 * value to ConvertPrimitive, ConvertClass or ConvertArray by its kind. Those that build containers
 * and objects call Convert again for members and elements, with the declared type the result must
 * fit. The table of built objects, the nesting depth and the element budget span the whole read,
 * so an instance serves a single graph.
 */
using System.Collections;
using System.Formats.Nrbf;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;

namespace Tarnwick;

/// <summary>
/// Reads an MS-NRBF graph safely: the records are parsed without creating any type, then mapped onto the saved
/// types of the allow-list only, member by member and checked against the declared member types.
/// Every fault of the data (truncated, malformed, a type outside the list, a value of the wrong type, a saved number
/// that is not finite) is a <see cref="SerializationException"/>.
/// </summary>
internal sealed class NrbfGraphReader
{
    // Saved records are shallow; a deeper chain is malformed or hostile data.
    const int MaxDepth = 100;

    static readonly PayloadOptions options = new() { UndoTruncatedTypeNames = false };

    /// <summary>
    /// Made from the root type in Read; ConvertClass looks up a record's type name here, and a name
    /// that is not found ends the read.
    /// </summary>
    readonly SavedTypeAllowList allowList;
    // Saves refuse NaN and infinities; a copy made in memory keeps what it copies.
    readonly bool finiteOnly;
    /// <summary>
    /// Classes, lists, dictionaries and arrays by record id, entered before they are filled. A
    /// second reference to an id gets the same instance, which preserves sharing and ends cycles.
    /// </summary>
    readonly Dictionary<SerializationRecordId, object> built = new();
    /// <summary>
    /// Class and array conversions currently open. Both lower it again in a finally block, so
    /// siblings do not add up, only nesting does.
    /// </summary>
    int depth;
    // Elements the arrays of the whole record may still declare. A run of nulls takes a few bytes for any count,
    // so a declared length is checked against this before anything of that size is made.
    long elementBudget;

    /// <summary>
    /// The budget grows with the input: 100 bytes allow 8 * 100 + 4096 = 4896 elements. The long
    /// factor keeps the product from overflowing an int when the data is large.
    /// </summary>
    NrbfGraphReader(SavedTypeAllowList allowList, int dataLength, bool finiteOnly)
    {
        this.allowList = allowList;
        this.finiteOnly = finiteOnly;
        elementBudget = 8L * dataLength + 4096;
    }

    public static object? Read(ReadOnlySpan<byte> data, Type root, bool vectors, bool finiteOnly = true)
    {
        var reader = new NrbfGraphReader(new SavedTypeAllowList(root, vectors), data.Length, finiteOnly);
        // The empty graph bypasses the decoder: 17 header bytes, then 10 and 11, as NrbfWriter
        // emits for null. Convert then yields null for a reference type and throws for a value
        // type.
        if (IsEmptyRoot(data)) return reader.Convert(null, root);
        try
        {
            SerializationRecord record;
            using (var stream = new MemoryStream(data.ToArray(), writable: false))
                record = NrbfDecoder.Decode(stream, options, leaveOpen: false);
            return reader.Convert(record, root);
        }
        catch (NonFiniteNumberException ex) when (ex.Path.Length > 0)
        {
            // BuildObject has gathered the member names from the inside out; the root's name goes
            // in front last. A path "Stats.Speed" under a root type Save becomes
            // "Save.Stats.Speed".
            throw new NonFiniteNumberException(ex.Value, root.Name + "." + ex.Path);
        }
        catch (SerializationException)
        {
            // Rethrown unchanged so that the general handler below does not wrap it again. A
            // non-finite number with an empty path, such as an element of a root array, also
            // leaves this way.
            throw;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Callers need to handle just one exception type for bad data; the cause stays as the
            // inner exception. Running out of memory is let through, since it says nothing about
            // the data.
            throw new SerializationException("The saved data could not be read: " + ex.Message, ex);
        }
    }

    /// <summary>A header, the none record and the message end: the graph of none.</summary>
    static bool IsEmptyRoot(ReadOnlySpan<byte> data) => data.Length >= 19 && data[0] == 0 && data[17] == 10 && data[18] == 11;

    /// <summary>
    /// The target is the declared type of the slot to fill; a value that does not fit it throws.
    /// The specific record cases must precede the general SerializationRecord case, which covers
    /// them too.
    /// </summary>
    object? Convert(object? raw, Type target)
    {
        switch (raw)
        {
            case null:
                if (target.IsValueType) throw new SerializationException($"A {target} value is missing.");
                return null;
            case PrimitiveTypeRecord primitive:
                return Finite(ConvertPrimitive(primitive.Value, target), target);
            case ClassRecord classRecord:
                return ConvertClass(classRecord, target);
            case ArrayRecord arrayRecord:
                return ConvertArray(arrayRecord, target);
            case SerializationRecord other:
                throw new SerializationException($"Unexpected {other.RecordType} record.");
            default:
                // Reached by values that come without a record around them, such as the numbers of
                // a primitive array.
                return Finite(ConvertPrimitive(raw, target), target);
        }
    }

    object Finite(object value, Type target)
    {
        bool finite = value switch
        {
            float f => float.IsFinite(f),
            double d => double.IsFinite(d),
            _ => true,
        };
        // The path starts empty because the member name is not known here; BuildObject adds it
        // while the exception travels outwards.
        return finite || !finiteOnly ? value : throw new NonFiniteNumberException(value, "");
    }

    /// <summary>A saved number that is NaN or infinite, with the member names down to it.</summary>
    sealed class NonFiniteNumberException(object value, string path) : SerializationException(
        path.Length == 0 ? $"A saved number is {value}." : $"The saved number {path} is {value}.")
    {
        public object Value { get; } = value;
        public string Path { get; } = path;
    }

    /// <summary>
    /// Types must match exactly, without widening: an int in the data is refused for a long member.
    /// An enum slot takes a number of its underlying type, so int 2 becomes the int-based enum's
    /// value 2, whether or not a name is defined for it.
    /// </summary>
    static object ConvertPrimitive(object value, Type target)
    {
        var type = value.GetType();
        if (type == target) return value;
        if (target.IsEnum && Enum.GetUnderlyingType(target) == type) return Enum.ToObject(target, value);
        // An object slot gives no type to check against, so only strings and types with a
        // primitive code may enter it.
        if (target == typeof(object) && (type == typeof(string) || SavedType.CodeOf(type) != 0)) return value;
        throw new SerializationException($"A {type.Name} value cannot be stored as {target}.");
    }

    object ConvertClass(ClassRecord record, Type target)
    {
        if (built.TryGetValue(record.Id, out var existing))
        {
            // The first reference may have been declared with a different type than this one, so
            // the fit is checked again for each slot.
            if (!target.IsInstanceOfType(existing)) throw new SerializationException($"A shared {existing.GetType()} cannot be stored as {target}.");
            return existing;
        }

        var saved = allowList.Find(record.TypeName.FullName, record.TypeName.AssemblyName?.Name)
            ?? throw new SerializationException($"Type \"{record.TypeName.AssemblyQualifiedName}\" is not a saved type here.");
        // Being on the list is not enough: the type must also fit this slot. The check comes
        // before anything is created.
        if (!target.IsAssignableFrom(saved.Type)) throw new SerializationException($"A {saved.Type} cannot be stored as {target}.");

        // The hundredth open level still passes, the next one throws. The count is not lowered on
        // that throw, which is harmless because the reader is dropped with the failed read.
        if (++depth > MaxDepth) throw new SerializationException("The saved graph is nested too deeply.");
        try
        {
            return saved.Kind switch
            {
                SavedKind.List => BuildList(record, saved),
                SavedKind.Dictionary => BuildDictionary(record, saved),
                SavedKind.Vector3 => Finite(new Vector3(record.GetSingle("x"), record.GetSingle("y"), record.GetSingle("z")), saved.Type),
                SavedKind.Enum => ConvertPrimitive(record.GetRawValue("value__") ?? throw new SerializationException("A saved enum has no value."), saved.Type),
                _ => BuildObject(record, saved),
            };
        }
        finally
        {
            depth--;
        }
    }

    object BuildObject(ClassRecord record, SavedType saved)
    {
        // No constructor or field initialiser runs, so a field that the record does not fill keeps
        // zero or null.
        object instance = RuntimeHelpers.GetUninitializedObject(saved.Type);
        // Registered before its members are read, so a cycle back to it finds it.
        if (!saved.Type.IsValueType) built[record.Id] = instance;
        foreach (var member in saved.Members)
        {
            // A field absent from the data is skipped rather than refused, so data saved without
            // it still loads.
            if (!record.HasMember(member.Name)) continue;
            if (SavedType.For(member.Type).Kind == SavedKind.Delegate) continue;
            object? value;
            try
            {
                value = Convert(record.GetRawValue(member.Name), member.Type);
            }
            catch (NonFiniteNumberException ex)
            {
                // Each enclosing object puts its member name in front: "Speed" leaves the inner
                // object, "Stats.Speed" the outer one. List and array positions are not part of
                // the path.
                throw new NonFiniteNumberException(ex.Value, ex.Path.Length == 0 ? member.Name : member.Name + "." + ex.Path);
            }
            // For a struct the instance is a box; SetValue changes that box, and the same box is
            // returned.
            member.Field.SetValue(instance, value);
        }
        return instance;
    }

    object BuildList(ClassRecord record, SavedType saved)
    {
        var list = (IList)Activator.CreateInstance(saved.Type)!;
        built[record.Id] = list;
        // The backing array may be longer than the list. With four stored elements and a size of
        // 3, only the first three are added; a size above the element count is refused.
        var items = Elements(record.GetRawValue("_items"));
        int size = record.GetInt32("_size");
        if (size < 0 || size > items.Count) throw new SerializationException("A saved list has an invalid size.");
        for (int i = 0; i < size; i++) list.Add(Convert(items[i], saved.ElementType!));
        return list;
    }

    object BuildDictionary(ClassRecord record, SavedType saved)
    {
        var dictionary = (IDictionary)Activator.CreateInstance(saved.Type)!;
        built[record.Id] = dictionary;
        var keys = Elements(record.GetRawValue("Keys"));
        var values = Elements(record.GetRawValue("Values"));
        if (keys.Count != values.Count) throw new SerializationException("A saved dictionary has as many keys as values.");
        // Keys and values are paired by index. Null and repeated keys are caught here, so they are
        // reported as faults of the data instead of as argument errors from the dictionary.
        for (int i = 0; i < keys.Count; i++)
        {
            var key = Convert(keys[i], saved.ElementType!) ?? throw new SerializationException("A saved dictionary has an empty key.");
            if (dictionary.Contains(key)) throw new SerializationException("A saved dictionary has a key twice.");
            dictionary.Add(key, Convert(values[i], saved.ValueType!));
        }
        return dictionary;
    }

    object ConvertArray(ArrayRecord record, Type target)
    {
        if (built.TryGetValue(record.Id, out var existing))
        {
            if (!target.IsInstanceOfType(existing)) throw new SerializationException($"A shared array cannot be stored as {target}.");
            return existing;
        }
        // The element type comes from the declared target, not from the record, so the data cannot
        // choose what kind of array is created.
        var saved = SavedType.For(target);
        if (saved.Kind != SavedKind.Array || saved.ElementType == null) throw new SerializationException($"An array cannot be stored as {target}.");

        // Elements charges the budget first, so a huge declared length fails before the array is
        // allocated.
        var items = Elements(record);
        var array = Array.CreateInstance(saved.ElementType, items.Count);
        built[record.Id] = array;
        if (++depth > MaxDepth) throw new SerializationException("The saved graph is nested too deeply.");
        try
        {
            for (int i = 0; i < items.Count; i++) array.SetValue(Convert(items[i], saved.ElementType), i);
        }
        finally
        {
            depth--;
        }
        return array;
    }

    /// <summary>The elements of a one-dimensional array record: records, strings or primitive values.</summary>
    IList Elements(object? raw)
    {
        // Lists, dictionaries and arrays all draw on the same budget: with 4896 left, an array of
        // 4000 leaves 896 for the rest of the graph. Anything but a one-dimensional array record
        // skips the charge and goes to ElementsOf.
        if (raw is ArrayRecord array && array.Lengths.Length == 1)
        {
            long length = array.Lengths[0];
            if (length < 0 || length > elementBudget) throw new SerializationException($"A saved array declares {length} elements, more than the data can hold.");
            elementBudget -= length;
        }
        return ElementsOf(raw);
    }

    /// <summary>
    /// Nulls are allowed through for records and strings, and Convert decides whether the slot
    /// accepts them. The primitive element types match the codes in NrbfWriter.WritePrimitive; a
    /// new one has to be added in both places.
    /// </summary>
    static IList ElementsOf(object? raw) => raw switch
    {
        SZArrayRecord<SerializationRecord> records => records.GetArray(allowNulls: true),
        SZArrayRecord<string> strings => strings.GetArray(allowNulls: true),
        SZArrayRecord<bool> a => a.GetArray(),
        SZArrayRecord<byte> a => a.GetArray(),
        SZArrayRecord<sbyte> a => a.GetArray(),
        SZArrayRecord<short> a => a.GetArray(),
        SZArrayRecord<ushort> a => a.GetArray(),
        SZArrayRecord<int> a => a.GetArray(),
        SZArrayRecord<uint> a => a.GetArray(),
        SZArrayRecord<long> a => a.GetArray(),
        SZArrayRecord<ulong> a => a.GetArray(),
        SZArrayRecord<float> a => a.GetArray(),
        SZArrayRecord<double> a => a.GetArray(),
        SZArrayRecord<TimeSpan> a => a.GetArray(),
        SZArrayRecord<DateTime> a => a.GetArray(),
        _ => throw new SerializationException("A saved collection has no one-dimensional array."),
    };
}
