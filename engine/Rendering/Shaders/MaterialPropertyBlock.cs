/*
 * Puts typed setters and getters over one PropertySheet. Overloads that take a name turn it into
 * an id with Shader.PropertyId and then follow the same path as the id overloads, so both forms
 * reach the same entry. Floats, ints, vectors and colours are all stored as Vector4, while
 * textures, matrices and float arrays have tables of their own.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Per-renderer values laid over the shared material without copying it, so many renderers can differ in a
/// colour or texture and still share one material. A value here wins over the material's.
/// </summary>
public sealed class MaterialPropertyBlock
{
    readonly PropertySheet values = new();

    public bool IsEmpty => values.Count == 0;

    internal PropertySheet Values => values;

    /// <summary>Bumped on every change.</summary>
    internal int Version => values.Version;

    public void Clear() => values.Clear();

    public bool HasProperty(string name) => values.Has(Shader.PropertyId(name));
    public bool HasProperty(int id) => values.Has(id);

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyId(name), value);
    public void SetFloat(int id, float value) => values.SetVector(id, PropertyKind.Float, new Vector4(value, 0, 0, 0));
    /// <summary>
    /// The int is stored as a float, so 16777217 comes back from GetInt as 16777216.
    /// </summary>
    public void SetInt(string name, int value) => SetFloat(Shader.PropertyId(name), value);
    public void SetInt(int id, int value) => SetFloat(id, value);
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyId(name), value);
    public void SetVector(int id, Vector4 value) => values.SetVector(id, PropertyKind.Vector, value);
    public void SetColor(string name, Color value) => SetVector(Shader.PropertyId(name), Shader.ToVector(value));
    public void SetColor(int id, Color value) => SetVector(id, Shader.ToVector(value));
    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyId(name), value);
    /// <summary>
    /// Null is stored as a real entry: HasProperty then answers true, though GetTexture returns
    /// null just as it does for an unset id.
    /// </summary>
    public void SetTexture(int id, Texture? value) => values.SetTexture(id, value);
    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(Shader.PropertyId(name), value);
    public void SetMatrix(int id, Matrix4x4 value) => values.SetMatrix(id, value);

    /// <summary>
    /// Null is refused here because PropertySheet.CopyFrom calls Clone on each stored array.
    /// </summary>
    public void SetFloatArray(string name, float[] array) => values.SetFloatArray(Shader.PropertyId(name), array ?? throw new ArgumentNullException(nameof(array)));

    public float GetFloat(string name) => GetFloat(Shader.PropertyId(name));
    /// <summary>
    /// Reads X of a float or vector entry, so a vector (3, 4, 5, 6) gives 3; an unset id or another
    /// kind gives 0.
    /// </summary>
    public float GetFloat(int id) => values.TryGetVector(id, out var v, out _) ? v.X : 0f;
    public int GetInt(string name) => (int)GetFloat(name);
    public int GetInt(int id) => (int)GetFloat(id);
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyId(name));
    public Vector4 GetVector(int id) => values.TryGetVector(id, out var v, out _) ? v : default;
    public Color GetColor(string name) => Shader.ToColor(GetVector(name));
    public Color GetColor(int id) => Shader.ToColor(GetVector(id));
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyId(name));
    public Texture? GetTexture(int id) => values.TryGetTexture(id, out var t) ? t : null;
    public Matrix4x4 GetMatrix(string name) => GetMatrix(Shader.PropertyId(name));
    public Matrix4x4 GetMatrix(int id) => values.TryGetMatrix(id, out var m) ? m : Matrix4x4.Identity;

    /// <summary>Copies the block's values into another (what a renderer's GetPropertyBlock hands out).</summary>
    public void CopyTo(MaterialPropertyBlock other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Replaces what the other block held, with no merging, and clones float arrays, so later
        // writes into this block's arrays do not reach the copy.
        other.values.CopyFrom(values);
    }
}
