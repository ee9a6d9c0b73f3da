using System.Numerics;

namespace Engine.Rendering.Lights;

/// <summary>
/// A 2D light. Each camera adds the lights it sees into one light texture before drawing its sprites; lit shaders
/// multiply by it. The light's strength is Color (its alpha included) × Intensity. Blend style, shadow and
/// volume settings are kept for the lights' data; they do not change the light texture yet.
/// </summary>
public sealed class Light2D : Behaviour
{
    static readonly List<Light2D> enabled = new();
    static readonly Vector3[] DefaultShape = { new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0) };

    [Serialize("LightType")] LightType lightType = LightType.Point;
    [Serialize("Color")] Color color = Color.White;
    [Serialize("Intensity")] float intensity = 1f;
    [Serialize("FalloffIntensity")] float falloffIntensity = 0.5f;
    [Serialize("PointLightInnerRadius")] float pointLightInnerRadius;
    [Serialize("PointLightOuterRadius")] float pointLightOuterRadius = 1f;
    [Serialize("PointLightInnerAngle")] float pointLightInnerAngle = 360f;
    [Serialize("PointLightOuterAngle")] float pointLightOuterAngle = 360f;
    [Serialize("ShapePath")] Vector3[] shapePath = (Vector3[])DefaultShape.Clone();
    [Serialize("ShapeLightFalloffSize")] float shapeLightFalloffSize = 0.5f;
    [Serialize("LightCookieSprite")] Sprite? lightCookieSprite;
    [Serialize("BlendStyleIndex")] int blendStyleIndex;
    [Serialize("TargetSortingLayers")] string[]? targetSortingLayers;
    [Serialize("ShadowsEnabled")] bool shadowsEnabled;
    [Serialize("ShadowIntensity")] float shadowIntensity = 0.75f;
    [Serialize("VolumeIntensity")] float volumeIntensity;

    public LightType LightType
    {
        get => lightType;
        set => lightType = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Intensity
    {
        get => intensity;
        set => intensity = value;
    }

    /// <summary>How soft the edge is, in [0, 1]: 0 keeps full light almost to the edge, 1 fades from the centre.</summary>
    public float FalloffIntensity
    {
        get => falloffIntensity;
        set => falloffIntensity = GameMath.Clamp01(value);
    }

    /// <summary>Full light inside this radius, in world units.</summary>
    public float PointLightInnerRadius
    {
        get => pointLightInnerRadius;
        set => pointLightInnerRadius = Math.Max(0f, value);
    }

    /// <summary>No light beyond this radius, in world units.</summary>
    public float PointLightOuterRadius
    {
        get => pointLightOuterRadius;
        set => pointLightOuterRadius = Math.Max(0f, value);
    }

    /// <summary>Full light inside this cone (degrees, centred on the light's up direction); 360 is all round.</summary>
    public float PointLightInnerAngle
    {
        get => pointLightInnerAngle;
        set => pointLightInnerAngle = Math.Clamp(value, 0f, 360f);
    }

    /// <summary>No light outside this cone (degrees).</summary>
    public float PointLightOuterAngle
    {
        get => pointLightOuterAngle;
        set => pointLightOuterAngle = Math.Clamp(value, 0f, 360f);
    }

    /// <summary>The outline of a freeform light in its local space (z ignored).</summary>
    public IReadOnlyList<Vector3> ShapePath => shapePath;

    /// <summary>Replaces the outline (at least three points); the light redraws from it in the next frame.</summary>
    public void SetShapePath(ReadOnlySpan<Vector3> path)
    {
        if (path.Length < 3) throw new ArgumentException($"a light shape needs at least 3 points, got {path.Length}", nameof(path));
        if (shapePath.Length != path.Length) shapePath = new Vector3[path.Length];
        path.CopyTo(shapePath);
    }

    public void SetShapePath(Vector3[] path) => SetShapePath((ReadOnlySpan<Vector3>)(path ?? throw new ArgumentNullException(nameof(path))));

    /// <summary>How far the soft rim of a freeform light reaches outside its path, in local units.</summary>
    public float ShapeLightFalloffSize
    {
        get => shapeLightFalloffSize;
        set => shapeLightFalloffSize = Math.Max(0f, value);
    }

    /// <summary>What a sprite light draws.</summary>
    public Sprite? LightCookieSprite
    {
        get => lightCookieSprite;
        set => lightCookieSprite = value;
    }

    public int BlendStyleIndex
    {
        get => blendStyleIndex;
        set => blendStyleIndex = Math.Clamp(value, 0, 3);
    }

    /// <summary>
    /// The sorting layers the light is meant for; null means all. There is one light texture per camera, so the
    /// list only switches the light: a light targeting no layer lights nothing.
    /// </summary>
    public string[]? TargetSortingLayers
    {
        get => targetSortingLayers;
        set => targetSortingLayers = value;
    }

    public bool ShadowsEnabled
    {
        get => shadowsEnabled;
        set => shadowsEnabled = value;
    }

    public float ShadowIntensity
    {
        get => shadowIntensity;
        set => shadowIntensity = GameMath.Clamp01(value);
    }

    public float VolumeIntensity
    {
        get => volumeIntensity;
        set => volumeIntensity = GameMath.Clamp01(value);
    }

    /// <summary>Colour × alpha × intensity: what the light adds at full strength.</summary>
    internal Vector4 Strength => new(color.R * color.A * intensity, color.G * color.A * intensity, color.B * color.A * intensity, 1f);

    internal bool LightsAnything => intensity > 0 && color.A > 0 && (targetSortingLayers is null || targetSortingLayers.Length > 0);

    /// <summary>Enabled lights on active objects, by creation order.</summary>
    internal static IReadOnlyList<Light2D> Live => enabled;

    internal override void EngineEnable() => CreationOrder.Insert(enabled, this);

    internal override void EngineDisable() => enabled.Remove(this);

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetLights() => enabled.Clear();
}
