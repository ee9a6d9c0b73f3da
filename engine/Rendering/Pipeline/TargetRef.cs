namespace Engine.Rendering.Pipeline;

/// <summary>
/// Names a render target for commands and passes: the camera colour (whatever the camera draws into at that
/// moment), a temporary target by name id, a render texture, or the screen.
/// </summary>
public readonly struct TargetRef : IEquatable<TargetRef>
{
    internal enum Kind : byte { None, CameraColor, Temporary, Texture, Screen }

    readonly Kind kind;
    readonly int nameId;
    readonly RenderTexture? texture;

    TargetRef(Kind kind, int nameId, RenderTexture? texture)
    {
        this.kind = kind;
        this.nameId = nameId;
        this.texture = texture;
    }

    public TargetRef(RenderTexture texture) : this(Kind.Texture, 0, texture ?? throw new ArgumentNullException(nameof(texture))) { }

    public static TargetRef None => default;
    public static TargetRef CameraColor => new(Kind.CameraColor, 0, null);

    /// <summary>The back buffer, as a whole.</summary>
    public static TargetRef Screen => new(Kind.Screen, 0, null);

    /// <summary>A temporary target made by <see cref="CommandBuffer.GetTemporaryRT(int, TargetDesc)"/>.</summary>
    public static TargetRef Temporary(int nameId) => new(Kind.Temporary, nameId, null);

    public static TargetRef Temporary(string name) => Temporary(Shader.PropertyId(name));

    public static implicit operator TargetRef(RenderTexture texture) => new(texture);

    internal Kind Type => kind;
    public bool IsNone => kind == Kind.None;
    public bool IsCameraColor => kind == Kind.CameraColor;
    public int NameId => nameId;
    public RenderTexture? Texture => texture;

    public bool Equals(TargetRef other) => kind == other.kind && nameId == other.nameId && ReferenceEquals(texture, other.texture);
    public override bool Equals(object? obj) => obj is TargetRef other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(kind, nameId, texture);
    public static bool operator ==(TargetRef a, TargetRef b) => a.Equals(b);
    public static bool operator !=(TargetRef a, TargetRef b) => !a.Equals(b);

    public override string ToString() => kind switch
    {
        Kind.CameraColor => "camera colour",
        Kind.Temporary => $"temporary '{Shader.PropertyName(nameId)}'",
        Kind.Texture => $"render texture '{texture!.Name}'",
        Kind.Screen => "screen",
        _ => "none",
    };
}
