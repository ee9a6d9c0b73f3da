using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A shader plus property values and keywords. A read falls back from the material's own value to the
/// shader's declared default and then to the global of that name, which is the order the device uploads in.
/// </summary>
public sealed class Material : EngineObject
{
    readonly PropertySheet values = new();
    readonly List<string> keywords = new();
    Shader shader;
    int renderQueue = -1;
    int keywordVersion;

    // Cached variant pick; stale when the material's keywords, the global keywords or the shader change.
    ShaderVariant? variant;
    int variantKeywordVersion = -1, variantGlobalVersion = -1;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        this.shader = shader;
        Name = shader.Name;
    }

    /// <summary>A copy of the material: its shader, values, keywords and queue.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        Name = source.Name;
        CopyPropertiesFromMaterial(source);
    }

    /// <summary>Changing the shader keeps the material's own values and keywords.</summary>
    public Shader Shader
    {
        get => shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(shader, value)) return;
            shader = value;
            variant = null;
        }
    }

    /// <summary>The draw queue; the shader's own until set. Setting -1 goes back to the shader's.</summary>
    public int RenderQueue
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => renderQueue >= 0 ? renderQueue : shader.RenderQueue;
        set => renderQueue = value < 0 ? -1 : value;
    }

    /// <summary>Bumped when a value or keyword changes.</summary>
    internal int Version => values.Version + keywordVersion;

    internal PropertySheet OwnValues => values;

    public bool HasProperty(string name) => HasProperty(Shader.PropertyId(name));

    /// <summary>True when the shader declares it or the material holds a value for it.</summary>
    public bool HasProperty(int id) => shader.HasProperty(id) || values.Has(id);

    // ---- set -------------------------------------------------------------------------------------

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyId(name), value);
    public void SetFloat(int id, float value) => SetVectorChecked(id, PropertyKind.Float, new Vector4(value, 0, 0, 0));
    public void SetInt(string name, int value) => SetFloat(Shader.PropertyId(name), value);
    public void SetInt(int id, int value) => SetFloat(id, value);
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyId(name), value);
    public void SetVector(int id, Vector4 value) => SetVectorChecked(id, PropertyKind.Vector, value);
    public void SetColor(string name, Color value) => SetVector(Shader.PropertyId(name), Shader.ToVector(value));
    public void SetColor(int id, Color value) => SetVector(id, Shader.ToVector(value));

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyId(name), value);

    public void SetTexture(int id, Texture? value)
    {
        CheckKind(id, PropertyKind.Texture);
        values.SetTexture(id, value);
    }

    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(Shader.PropertyId(name), value);

    public void SetMatrix(int id, Matrix4x4 value)
    {
        CheckKind(id, PropertyKind.Matrix);
        values.SetMatrix(id, value);
    }

    public void SetFloatArray(string name, float[] values) => SetFloatArray(Shader.PropertyId(name), values);

    /// <summary>For a <c>uniform float name[N]</c>: the first N values are uploaded, missing ones as 0. The array is kept, not copied.</summary>
    public void SetFloatArray(int id, float[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        CheckKind(id, PropertyKind.FloatArray);
        values.SetFloatArray(id, array);
    }

    public float[]? GetFloatArray(string name) => GetFloatArray(Shader.PropertyId(name));

    public float[]? GetFloatArray(int id) => values.TryGetFloatArray(id, out var a) ? a : null;

    void SetVectorChecked(int id, PropertyKind kind, Vector4 v)
    {
        CheckKind(id, kind);
        values.SetVector(id, kind, v);
    }

    /// <summary>
    /// Writing a float into a declared texture (or the like) would upload nothing and draw wrong with no
    /// error, so it throws. Float and int share a kind, as do vector and colour.
    /// </summary>
    void CheckKind(int id, PropertyKind kind)
    {
        var p = shader.FindProperty(id);
        if (p is null || p.Kind == kind) return;
        throw new ArgumentException($"shader '{shader.Name}' declares '{p.Name}' as {p.Type.ToString().ToLowerInvariant()}, not {kind.ToString().ToLowerInvariant()}");
    }

    // ---- get -------------------------------------------------------------------------------------

    public float GetFloat(string name) => GetFloat(Shader.PropertyId(name));
    public float GetFloat(int id) => ResolveVector(id).X;
    public int GetInt(string name) => (int)GetFloat(name);
    public int GetInt(int id) => (int)GetFloat(id);
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyId(name));
    public Vector4 GetVector(int id) => ResolveVector(id);
    public Color GetColor(string name) => Shader.ToColor(GetVector(name));
    public Color GetColor(int id) => Shader.ToColor(GetVector(id));
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyId(name));

    /// <summary>The texture in use; null for a declared texture left at its built-in default.</summary>
    public Texture? GetTexture(int id)
    {
        if (values.TryGetTexture(id, out var t)) return t;
        if (shader.HasProperty(id)) return null;
        return Shader.GetGlobalTexture(id);
    }

    public Matrix4x4 GetMatrix(string name) => GetMatrix(Shader.PropertyId(name));

    public Matrix4x4 GetMatrix(int id)
    {
        if (values.TryGetMatrix(id, out var m)) return m;
        return Shader.GetGlobalMatrix(id);
    }

    internal Vector4 ResolveVector(int id)
    {
        if (values.TryGetVector(id, out var v, out _)) return v;
        var p = shader.FindProperty(id);
        if (p is not null) return p.DefaultValue;
        return Shader.GetGlobalVector(id);
    }

    // ---- texture scale and offset ------------------------------------------------------------------

    static readonly Vector4 DefaultST = new(1, 1, 0, 0);

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = GetTextureST(name);
        SetVector(name + "_ST", new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = GetTextureST(name);
        SetVector(name + "_ST", new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    public Vector2 GetTextureScale(string name)
    {
        var st = GetTextureST(name);
        return new Vector2(st.X, st.Y);
    }

    public Vector2 GetTextureOffset(string name)
    {
        var st = GetTextureST(name);
        return new Vector2(st.Z, st.W);
    }

    // The scale-offset vector defaults to (1,1,0,0), not zero, when neither the material nor the shader gives one.
    Vector4 GetTextureST(string name)
    {
        int id = Shader.PropertyId(name + "_ST");
        if (values.TryGetVector(id, out var v, out _)) return v;
        var p = shader.FindProperty(id);
        if (p is not null) return p.DefaultValue;
        return Shader.Globals.TryGetVector(id, out v, out _) ? v : DefaultST;
    }

    // ---- keywords --------------------------------------------------------------------------------

    public void EnableKeyword(string keyword)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyword);
        if (keywords.Contains(keyword)) return;
        keywords.Add(keyword);
        keywordVersion++;
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword)) keywordVersion++;
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>The material's enabled keywords in the order they were enabled, whether the shader declares them or not.</summary>
    public string[] ShaderKeywords
    {
        get => keywords.ToArray();
        set
        {
            keywords.Clear();
            foreach (var k in value ?? Array.Empty<string>())
                if (!string.IsNullOrEmpty(k) && !keywords.Contains(k)) keywords.Add(k);
            keywordVersion++;
        }
    }

    /// <summary>The variant for the material's keywords plus the global keywords, limited to those the shader declares.</summary>
    public ShaderVariant Variant
    {
        get
        {
            if (variant is not null && ReferenceEquals(variant.Shader, shader)
                && variantKeywordVersion == keywordVersion && variantGlobalVersion == Shader.GlobalKeywordVersion)
                return variant;
            ulong mask = 0;
            var declared = shader.Keywords;
            for (int i = 0; i < declared.Count; i++)
                if (keywords.Contains(declared[i]) || Shader.IsKeywordEnabled(declared[i])) mask |= 1UL << i;
            variant = shader.GetVariant(mask);
            variantKeywordVersion = keywordVersion;
            variantGlobalVersion = Shader.GlobalKeywordVersion;
            return variant;
        }
    }

    // ---- copies ----------------------------------------------------------------------------------

    /// <summary>Takes the other material's own values, keywords and queue; the shader stays.</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        values.CopyFrom(other.values);
        keywords.Clear();
        keywords.AddRange(other.keywords);
        keywordVersion++;
        renderQueue = other.renderQueue;
    }

    /// <summary>Set once a render system keeps a copy that holds this object; destroying it then makes those copies again.</summary>
    internal bool HeldByDrawCopy;

    internal override void DestroyNow()
    {
        base.DestroyNow();
        if (HeldByDrawCopy) Renderer.DrawSourceDestroyed();
    }
}
