/*
 * Stores shader property values in one table per storage type, with the kinds table as the index
 * that says which of them holds an id. Each setter calls Forget to drop a value of another kind,
 * writes the new value, records the kind and bumps Version. The TryGet methods look in kinds first
 * and only then index the value table, so an id listed in kinds must have its value in the
 * matching table.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Property values by id, shared by materials, property blocks and the globals.</summary>
internal sealed class PropertySheet
{
    readonly Dictionary<int, Vector4> vectors = new();
    readonly Dictionary<int, Texture?> textures = new();
    readonly Dictionary<int, Matrix4x4> matrices = new();
    readonly Dictionary<int, float[]> arrays = new();
    /// <summary>
    /// Count, Has and Ids rely on this table alone; a value without an entry here is invisible to
    /// readers.
    /// </summary>
    readonly Dictionary<int, PropertyKind> kinds = new();

    public int Count => kinds.Count;

    /// <summary>Bumped on every change, so renderers can tell a material changed without comparing values.</summary>
    public int Version { get; private set; }

    public bool Has(int id) => kinds.ContainsKey(id);

    public bool TryGetKind(int id, out PropertyKind kind) => kinds.TryGetValue(id, out kind);

    public void SetVector(int id, PropertyKind kind, Vector4 v)
    {
        // Must run before kinds[id] is overwritten, since Forget finds the old table through the
        // old kind.
        Forget(id, kind);
        vectors[id] = v;
        kinds[id] = kind;
        // Bumped even when the new value equals the old one; nothing is compared.
        Version++;
    }

    public void SetTexture(int id, Texture? t)
    {
        Forget(id, PropertyKind.Texture);
        textures[id] = t;
        kinds[id] = PropertyKind.Texture;
        Version++;
    }

    public void SetMatrix(int id, Matrix4x4 m)
    {
        Forget(id, PropertyKind.Matrix);
        matrices[id] = m;
        kinds[id] = PropertyKind.Matrix;
        Version++;
    }

    /// <summary>Keeps the array itself: later writes into it reach the next draw.</summary>
    public void SetFloatArray(int id, float[] values)
    {
        Forget(id, PropertyKind.FloatArray);
        arrays[id] = values;
        kinds[id] = PropertyKind.FloatArray;
        Version++;
    }

    public bool TryGetFloatArray(int id, out float[]? values)
    {
        values = null;
        if (!kinds.TryGetValue(id, out var kind) || kind != PropertyKind.FloatArray) return false;
        values = arrays[id];
        return true;
    }

    public bool TryGetVector(int id, out Vector4 v, out PropertyKind kind)
    {
        v = default;
        // The stored kind is handed out even when the result is false, so a texture id returns
        // false with kind Texture.
        if (!kinds.TryGetValue(id, out kind) || kind is not (PropertyKind.Float or PropertyKind.Vector)) return false;
        v = vectors[id];
        return true;
    }

    public bool TryGetTexture(int id, out Texture? t)
    {
        t = null;
        if (!kinds.TryGetValue(id, out var kind) || kind != PropertyKind.Texture) return false;
        t = textures[id];
        return true;
    }

    public bool TryGetMatrix(int id, out Matrix4x4 m)
    {
        m = default;
        if (!kinds.TryGetValue(id, out var kind) || kind != PropertyKind.Matrix) return false;
        m = matrices[id];
        return true;
    }

    public void Remove(int id)
    {
        // An id that is not set leaves Version alone, so no change is reported for nothing.
        if (!kinds.Remove(id)) return;
        vectors.Remove(id);
        textures.Remove(id);
        matrices.Remove(id);
        arrays.Remove(id);
        Version++;
    }

    public void Clear()
    {
        if (kinds.Count == 0) return;
        kinds.Clear();
        vectors.Clear();
        textures.Clear();
        matrices.Clear();
        arrays.Clear();
        Version++;
    }

    public void CopyFrom(PropertySheet other)
    {
        // The tables are emptied directly, not through Clear, so the whole copy counts as one
        // change. Version moves on from this sheet's own count and does not take over the other's.
        kinds.Clear();
        vectors.Clear();
        textures.Clear();
        matrices.Clear();
        arrays.Clear();
        foreach (var (k, v) in other.kinds) kinds[k] = v;
        foreach (var (k, v) in other.vectors) vectors[k] = v;
        foreach (var (k, v) in other.textures) textures[k] = v;
        foreach (var (k, v) in other.matrices) matrices[k] = v;
        // A clone keeps the two sheets apart: SetFloatArray stores the caller's array, and later
        // writes into it should not show up in the copy.
        foreach (var (k, v) in other.arrays) arrays[k] = (float[])v.Clone();
        Version++;
    }

    /// <summary>True when both hold the same ids with equal values (textures by reference).</summary>
    public bool ContentEquals(PropertySheet other)
    {
        if (ReferenceEquals(this, other)) return true;
        // With equal counts, finding each id of this sheet in the other proves that the id sets
        // match, so no second pass the other way is needed.
        if (kinds.Count != other.kinds.Count) return false;
        foreach (var (id, kind) in kinds)
        {
            // Kinds must match too: a Float 1 and a Vector (1, 0, 0, 0) hold the same Vector4 but
            // count as different.
            if (!other.kinds.TryGetValue(id, out var k) || k != kind) return false;
            bool same = kind switch
            {
                PropertyKind.Texture => ReferenceEquals(textures[id], other.textures[id]),
                PropertyKind.Matrix => matrices[id] == other.matrices[id],
                PropertyKind.FloatArray => arrays[id].AsSpan().SequenceEqual(other.arrays[id]),
                _ => vectors[id] == other.vectors[id],
            };
            if (!same) return false;
        }
        return true;
    }

    /// <summary>The ids set here, in ascending order (stable for uploads and tests).</summary>
    public int[] Ids()
    {
        var ids = kinds.Keys.ToArray();
        Array.Sort(ids);
        return ids;
    }

    // A name set first as a float and later as a texture keeps one value: the last one.
    void Forget(int id, PropertyKind keep)
    {
        // Nothing to drop for a new id, or when the kind stays and the setter overwrites the value
        // in place.
        if (!kinds.TryGetValue(id, out var old) || old == keep) return;
        if (old is PropertyKind.Float or PropertyKind.Vector) vectors.Remove(id);
        else if (old == PropertyKind.Texture) textures.Remove(id);
        else if (old == PropertyKind.FloatArray) arrays.Remove(id);
        else matrices.Remove(id);
    }
}
