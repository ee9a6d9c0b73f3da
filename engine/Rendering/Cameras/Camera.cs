using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws the renderers on its culling mask into a viewport of the screen (or of its target texture), after
/// every camera of lower depth.
/// Matrices follow the column-vector convention (clip = Projection · WorldToCamera · point; translation in
/// M14, M24, M34). View space is OpenGL's: the camera looks down −z, so a camera at −z sees +z as farther.
/// Screen points are pixels from the bottom left; their z is the distance in front of the camera.
/// </summary>
public class Camera : Behaviour
{
    static readonly List<Camera> enabled = new();

    [Serialize("Orthographic")] bool orthographic = true;
    [Serialize("OrthographicSize")] float orthographicSize = 5f;
    [Serialize("FieldOfView")] float fieldOfView = 60f;
    [Serialize("NearClipPlane")] float nearClipPlane = 0.3f;
    [Serialize("FarClipPlane")] float farClipPlane = 1000f;
    [Serialize("Depth")] float depth;
    [Serialize("CullingMask")] LayerMask cullingMask = -1;
    [Serialize("ClearMode")] CameraClearMode clearMode = CameraClearMode.SolidColor;
    [Serialize("BackgroundColor")] Color backgroundColor = new(0.1f, 0.1f, 0.12f);
    [Serialize("Rect")] Rect rect = new(0, 0, 1, 1);
    [Serialize("TargetTexture")] RenderTexture? targetTexture;
    [Serialize("RendererIndex")] int rendererIndex;

    Matrix4x4? customProjection;

    /// <summary>Set while a pixel-perfect camera component drives this camera.</summary>
    internal PixelPerfectCamera? PixelPerfect;

    /// <summary>The first enabled camera tagged "MainCamera", by creation order.</summary>
    public static Camera? Main
    {
        get
        {
            int tag = ProjectSettings.Current.TagIndex("MainCamera");
            foreach (var c in enabled)
                if (c.GameObject.TagIndex == tag) return c;
            return null;
        }
    }

    /// <summary>Enabled cameras on active objects, by creation order.</summary>
    public static IReadOnlyList<Camera> AllCameras => enabled;

    public bool Orthographic { get => orthographic; set => orthographic = value; }
    public float OrthographicSize { get => orthographicSize; set => Set(ref orthographicSize, value, "Camera.OrthographicSize"); }

    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float FieldOfView { get => fieldOfView; set => Set(ref fieldOfView, value, "Camera.FieldOfView"); }

    public float NearClipPlane { get => nearClipPlane; set => Set(ref nearClipPlane, value, "Camera.NearClipPlane"); }
    public float FarClipPlane { get => farClipPlane; set => Set(ref farClipPlane, value, "Camera.FarClipPlane"); }

    /// <summary>Cameras draw in increasing depth; equal depths go by creation.</summary>
    public float Depth { get => depth; set => Set(ref depth, value, "Camera.Depth"); }

    public LayerMask CullingMask { get => cullingMask; set => cullingMask = value; }
    public CameraClearMode ClearMode { get => clearMode; set => clearMode = value; }
    public Color BackgroundColor { get => backgroundColor; set => backgroundColor = value; }

    /// <summary>The viewport as fractions of the screen, origin bottom-left.</summary>
    public Rect Rect
    {
        get => rect;
        set
        {
            if (FiniteGuard.Ok(value)) rect = value;
            else FiniteGuard.Refuse(this, "Camera.Rect", value, rect);
        }
    }

    /// <summary>A finite value replaces the field; a NaN or infinity is refused with a warning and the field kept.</summary>
    void Set(ref float field, float value, string member)
    {
        if (FiniteGuard.Ok(value)) field = value;
        else FiniteGuard.Refuse(this, member, value, field);
    }

    /// <summary>Where the camera draws instead of the screen; cameras with a target render before those without.</summary>
    public RenderTexture? TargetTexture { get => targetTexture; set => targetTexture = value; }

    /// <summary>The pipeline renderer (by index) the camera renders with.</summary>
    public int RendererIndex { get => rendererIndex; set => rendererIndex = value; }

    /// <summary>The size of what the camera draws into: its target texture, or the screen.</summary>
    public (int Width, int Height) OutputSize => targetTexture ? (targetTexture!.Width, targetTexture.Height) : (Screen.Width, Screen.Height);

    /// <summary>The viewport in pixels of the output, clipped to it (a pixel-perfect camera may crop it further).</summary>
    public RectInt PixelRect
    {
        get
        {
            var full = UncroppedPixelRect;
            return PixelPerfect && PixelPerfect!.IsActiveAndEnabled ? PixelPerfect.CropViewport(full) : full;
        }
    }

    /// <summary>The viewport rect applied to the output, before a pixel-perfect crop.</summary>
    public RectInt UncroppedPixelRect
    {
        get
        {
            var (w, h) = OutputSize;
            int x0 = Math.Clamp(GameMath.RoundToInt(rect.XMin * w), 0, w), x1 = Math.Clamp(GameMath.RoundToInt(rect.XMax * w), 0, w);
            int y0 = Math.Clamp(GameMath.RoundToInt(rect.YMin * h), 0, h), y1 = Math.Clamp(GameMath.RoundToInt(rect.YMax * h), 0, h);
            return new RectInt(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Pixels per unit renderers snap their origin to while this camera draws them; 0 for none.</summary>
    internal float SnapPixelsPerUnit => PixelPerfect && PixelPerfect!.IsActiveAndEnabled && PixelPerfect.PixelSnapping ? PixelPerfect.AssetsPixelsPerUnit : 0;

    public int PixelWidth => PixelRect.Width;
    public int PixelHeight => PixelRect.Height;

    float? aspectOverride;

    /// <summary>Width over height the projection uses: the viewport's unless set (a capture drawn into a target of another shape).</summary>
    public float Aspect
    {
        get => aspectOverride ?? ViewRatio;
        set => aspectOverride = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "an aspect must be above 0");
    }

    /// <summary>Goes back to the viewport's width over height.</summary>
    public void ResetAspect() => aspectOverride = null;

    /// <summary>Width over height of the viewport.</summary>
    public float ViewRatio
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? (float)r.Width / r.Height : 1f;
        }
    }

    /// <summary>The projection; once set it is used as given until <see cref="ResetProjectionMatrix"/>.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => customProjection ?? BuildProjection();
        set => customProjection = value;
    }

    public bool HasCustomProjection => customProjection.HasValue;

    public void ResetProjectionMatrix() => customProjection = null;

    Matrix4x4 BuildProjection()
    {
        float n = nearClipPlane, f = farClipPlane, aspect = Aspect;
        if (orthographic)
        {
            float s = orthographicSize;
            return new Matrix4x4(
                1f / (aspect * s), 0, 0, 0,
                0, 1f / s, 0, 0,
                0, 0, -2f / (f - n), -(f + n) / (f - n),
                0, 0, 0, 1);
        }
        float cot = 1f / MathF.Tan(fieldOfView * 0.5f * GameMath.Deg2Rad);
        return new Matrix4x4(
            cot / aspect, 0, 0, 0,
            0, cot, 0, 0,
            0, 0, -(f + n) / (f - n), -2f * f * n / (f - n),
            0, 0, -1, 0);
    }

    /// <summary>World to view space: the inverse of the camera's position and rotation, with z flipped.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            var view = world.Inverse() * Matrix4x4.CreateScale(1, 1, -1);
            return Matrix4x4.Transpose(view);
        }
    }

    /// <summary>Projection · WorldToCamera, in the row-vector form System.Numerics applies.</summary>
    Matrix4x4 ViewProjectionRows => Matrix4x4.Transpose(ProjectionMatrix * WorldToCameraMatrix);

    // ---- conversions ----------------------------------------------------------------------------

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var r = PixelRect;
        var vp = WorldToViewportPoint(world);
        return new Vector3(r.X + vp.X * r.Width, r.Y + vp.Y * r.Height, vp.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjectionRows);
        var view = Vector4.Transform(new Vector4(world, 1), Matrix4x4.Transpose(WorldToCameraMatrix));
        float w = clip.W != 0 ? clip.W : 1e-20f;
        return new Vector3((clip.X / w + 1) * 0.5f, (clip.Y / w + 1) * 0.5f, -view.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The world point seen at a viewport position, <c>z</c> units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2 - 1, ny = viewport.Y * 2 - 1;
        var inverseProjection = Matrix4x4.Transpose(ProjectionMatrix).Inverse();
        var near = Unproject(new Vector4(nx, ny, -1, 1), inverseProjection);
        var far = Unproject(new Vector4(nx, ny, 1, 1), inverseProjection);
        float dz = far.Z - near.Z;
        float t = dz != 0 ? (-viewport.Z - near.Z) / dz : 0;
        var view = near + (far - near) * t;
        var cameraToWorld = Matrix4x4.Transpose(WorldToCameraMatrix).Inverse();
        return Vector3.Transform(view, cameraToWorld);
    }

    static Vector3 Unproject(Vector4 ndc, in Matrix4x4 inverseProjectionRows)
    {
        var v = Vector4.Transform(ndc, inverseProjectionRows);
        return v.W != 0 ? new Vector3(v.X, v.Y, v.Z) / v.W : new Vector3(v.X, v.Y, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the camera through a screen point: from the near plane, away from the camera.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, nearClipPlane));
        var far = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, farClipPlane));
        return new Ray(near, far - near);
    }

    public Ray ViewportPointToRay(Vector3 viewport) => ScreenPointToRay(ViewportToScreenPoint(viewport));

    // ---- rendering ------------------------------------------------------------------------------

    /// <summary>Renders this camera now, into its target texture (or the screen), outside the frame's camera loop.</summary>
    public void Render()
    {
        ThrowIfDestroyed();
        var system = EngineLoop.GetSubsystem<RenderSystem>();
        if (system is null) throw new InvalidOperationException("No render system is running.");
        system.RenderCameraNow(this);
    }

    /// <summary>Takes the other camera's settings, its pose and its object's layer.</summary>
    public void CopyFrom(Camera other)
    {
        ArgumentNullException.ThrowIfNull(other);
        orthographic = other.orthographic;
        orthographicSize = other.orthographicSize;
        fieldOfView = other.fieldOfView;
        nearClipPlane = other.nearClipPlane;
        farClipPlane = other.farClipPlane;
        depth = other.depth;
        cullingMask = other.cullingMask;
        clearMode = other.clearMode;
        backgroundColor = other.backgroundColor;
        rect = other.rect;
        targetTexture = other.targetTexture;
        rendererIndex = other.rendererIndex;
        customProjection = other.customProjection;
        Transform.SetPositionAndRotation(other.Transform.Position, other.Transform.Rotation);
        GameObject.Layer = other.GameObject.Layer;
    }

    // ---- registry -------------------------------------------------------------------------------

    internal override void EngineEnable() => CreationOrder.Insert(enabled, this);

    internal override void EngineDisable() => enabled.Remove(this);

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetCameras() => enabled.Clear();
}
