using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The uniform values of one draw, by shader location. Filled again for every draw and reused, so it stops
/// allocating once it has grown to the largest shader. A location below 0 (a name the program does not use,
/// or uses only under an <c>#ifdef</c> that is off) is skipped, as GL would ignore it.
/// </summary>
internal sealed class UniformBuffer
{
    struct Slot
    {
        public int Location;
        public UniformType Type;
        public int Offset;
        public int Size;
    }

    Slot[] slots = new Slot[16];
    float[] data = new float[128];
    int count, used;

    public int Count => count;

    public void Clear()
    {
        count = 0;
        used = 0;
    }

    public int LocationAt(int index) => SlotAt(index).Location;
    public UniformType TypeAt(int index) => SlotAt(index).Type;

    /// <summary>The floats of a value: 1 to 4 for scalars and vectors (an int as a float), 16 for a matrix (by rows).</summary>
    public ReadOnlySpan<float> ValueAt(int index)
    {
        ref readonly var s = ref SlotAt(index);
        return new ReadOnlySpan<float>(data, s.Offset, s.Size);
    }

    /// <summary>The texture handle of a sampler value.</summary>
    public int TextureAt(int index)
    {
        ref readonly var s = ref SlotAt(index);
        if (s.Type != UniformType.Texture) throw new InvalidOperationException($"uniform {index} is a {s.Type}, not a texture");
        return (int)data[s.Offset];
    }

    public int IntAt(int index) => (int)ValueAt(index)[0];

    /// <summary>A matrix value as written (rows of the column-vector convention, translation in M14..M34).</summary>
    public Matrix4x4 MatrixAt(int index)
    {
        var v = ValueAt(index);
        return new Matrix4x4(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8], v[9], v[10], v[11], v[12], v[13], v[14], v[15]);
    }

    /// <summary>The slot for a location, or -1.</summary>
    public int IndexOf(int location)
    {
        for (int i = 0; i < count; i++)
            if (slots[i].Location == location) return i;
        return -1;
    }

    public void SetFloat(int location, float value)
    {
        var d = Add(location, UniformType.Float);
        if (d.Length > 0) d[0] = value;
    }

    public void SetInt(int location, int value)
    {
        var d = Add(location, UniformType.Int);
        if (d.Length > 0) d[0] = value;
    }

    public void SetVector2(int location, Vector2 value)
    {
        var d = Add(location, UniformType.Vec2);
        if (d.Length == 0) return;
        d[0] = value.X; d[1] = value.Y;
    }

    public void SetVector3(int location, Vector3 value)
    {
        var d = Add(location, UniformType.Vec3);
        if (d.Length == 0) return;
        d[0] = value.X; d[1] = value.Y; d[2] = value.Z;
    }

    public void SetVector4(int location, Vector4 value)
    {
        var d = Add(location, UniformType.Vec4);
        if (d.Length == 0) return;
        d[0] = value.X; d[1] = value.Y; d[2] = value.Z; d[3] = value.W;
    }

    /// <summary>A vector of 1 to 4 components.</summary>
    public void SetVector(int location, Vector4 value, int components)
    {
        switch (components)
        {
            case 1: SetFloat(location, value.X); break;
            case 2: SetVector2(location, new Vector2(value.X, value.Y)); break;
            case 3: SetVector3(location, new Vector3(value.X, value.Y, value.Z)); break;
            default: SetVector4(location, value); break;
        }
    }

    /// <summary>A matrix in the devices' convention (column vectors; translation in M14, M24, M34).</summary>
    public void SetMatrix(int location, in Matrix4x4 m)
    {
        var d = Add(location, UniformType.Matrix);
        if (d.Length == 0) return;
        d[0] = m.M11; d[1] = m.M12; d[2] = m.M13; d[3] = m.M14;
        d[4] = m.M21; d[5] = m.M22; d[6] = m.M23; d[7] = m.M24;
        d[8] = m.M31; d[9] = m.M32; d[10] = m.M33; d[11] = m.M34;
        d[12] = m.M41; d[13] = m.M42; d[14] = m.M43; d[15] = m.M44;
    }

    /// <summary>A float array of the declared length: the values given, the rest 0.</summary>
    public void SetFloatArray(int location, ReadOnlySpan<float> values, int length)
    {
        var d = Add(location, UniformType.FloatArray, length);
        if (d.Length == 0) return;
        int n = Math.Min(values.Length, d.Length);
        values[..n].CopyTo(d);
        d[n..].Clear();
    }

    /// <summary>An extra sampler: the device binds the texture to a unit of its own and points the uniform at it.</summary>
    public void SetTexture(int location, int texture)
    {
        var d = Add(location, UniformType.Texture);
        if (d.Length > 0) d[0] = texture;
    }

    /// <summary>Copies another buffer's values (what a recording device keeps).</summary>
    public void CopyFrom(UniformBuffer other)
    {
        if (slots.Length < other.count) slots = new Slot[other.slots.Length];
        if (data.Length < other.used) data = new float[other.data.Length];
        Array.Copy(other.slots, slots, other.count);
        Array.Copy(other.data, data, other.used);
        count = other.count;
        used = other.used;
    }

    ref readonly Slot SlotAt(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return ref slots[index];
    }

    static int Size(UniformType t) => t switch
    {
        UniformType.Vec2 => 2,
        UniformType.Vec3 => 3,
        UniformType.Vec4 => 4,
        UniformType.Matrix => 16,
        _ => 1,
    };

    // A second value for one location replaces the first, so the last writer (block over material over global) wins.
    Span<float> Add(int location, UniformType type, int arrayLength = 1)
    {
        if (location < 0) return Span<float>.Empty;
        int size = type == UniformType.FloatArray ? Math.Max(1, arrayLength) : Size(type);
        int existing = IndexOf(location);
        if (existing >= 0 && slots[existing].Type == type && slots[existing].Size == size) return new Span<float>(data, slots[existing].Offset, size);
        if (existing >= 0)
        {
            // A changed type keeps the slot but needs fresh room.
            slots[existing] = new Slot { Location = location, Type = type, Offset = Reserve(size), Size = size };
            return new Span<float>(data, slots[existing].Offset, size);
        }
        if (count == slots.Length) Array.Resize(ref slots, count * 2);
        slots[count++] = new Slot { Location = location, Type = type, Offset = Reserve(size), Size = size };
        return new Span<float>(data, slots[count - 1].Offset, size);
    }

    int Reserve(int size)
    {
        if (used + size > data.Length) Array.Resize(ref data, Math.Max(data.Length * 2, used + size));
        int offset = used;
        used += size;
        return offset;
    }
}
