using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>Bobs its object about local y = 0: y = amount × sin((t + offset) × speed) on game time.</summary>
public class Float : Behaviour
{
    public float Amount = 0.2f;
    public float Speed = 1f;
    public bool randomize = true;
    public float offset;
    public float currentAmount;

    protected override void Start()
    {
        if (randomize) offset = Rng.Range(0f, 0.99999994f) * 6.2831855f;
        currentAmount = Amount;
    }

    protected override void Update() => Place(Time.GameTime);

    public void Place(float t)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, currentAmount * MathF.Sin((t + offset) * Speed), p.Z);
    }

    public void Blend(bool blendIn, float duration) => currentAmount = blendIn ? Amount : 0f;
}

/// <summary>Circles its parent on an ellipse on game time.</summary>
public class Circle : Behaviour
{
    public float RadiusX = 10f;
    public float RadiusY = 15f;
    public float Speed = 1f;
    public float currentAmount = 1f;

    protected override void Update() => Place(Time.GameTime);

    public void Place(float t)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(currentAmount * RadiusX * MathF.Cos(t * Speed), currentAmount * RadiusY * MathF.Sin(t * Speed), p.Z);
    }

    public void Blend(bool blendIn, float duration) => currentAmount = blendIn ? 1f : 0f;
}

/// <summary>Turns its object by <see cref="rotationSpeed"/> degrees a second about each axis.</summary>
public class EulerRotator : Behaviour
{
    public Vector3 rotationSpeed;

    protected override void Update() => Transform.LocalEulerAngles += rotationSpeed * Time.DeltaTime;
}

/// <summary>Keeps its object on a transform, or on an edge or the centre of the main camera's view.</summary>
public class Follow : Behaviour
{
    public enum Anchor
    {
        Top = 0,
        Right = 1,
        Bottom = 2,
        Left = 3,
        Center = 4,
    }

    public bool followMainCamera;
    public Anchor cameraAnchor = Anchor.Center;
    public bool isMainCameraFound;
    public Transform? mainCameraTransform;
    public Transform? FollowTransform;
    public Vector2 Offset;
    public Vector2 anchorOffset;
    public Vector2 offset;

    /// <summary>The anchor's offset from the centre of a view of half extents <paramref name="extents"/>.</summary>
    public static Vector2 AnchorOffset(Anchor anchor, Vector2 extents) => anchor switch
    {
        Anchor.Top => new Vector2(0f, extents.Y),
        Anchor.Right => new Vector2(extents.X, 0f),
        Anchor.Bottom => new Vector2(0f, -extents.Y),
        Anchor.Left => new Vector2(-extents.X, 0f),
        _ => Vector2.Zero,
    };

    /// <summary>A camera of half extents <paramref name="extents"/>: the applied offset follows.</summary>
    public void CameraSizeChanged(Vector2 extents)
    {
        anchorOffset = AnchorOffset(cameraAnchor, extents);
        offset = Offset + anchorOffset;
    }

    protected override void LateUpdate()
    {
        if (followMainCamera)
        {
            if (!isMainCameraFound || mainCameraTransform == null)
            {
                var camera = Camera.Main;
                isMainCameraFound = false;
                if (camera == null) return;
                mainCameraTransform = camera.Transform;
                isMainCameraFound = true;
                float ey = camera.OrthographicSize;
                CameraSizeChanged(new Vector2(ey * camera.Aspect, ey));
                return;
            }
            follow(mainCameraTransform);
            return;
        }
        if (FollowTransform != null) follow(FollowTransform);
    }

    void follow(Transform target)
    {
        var p = target.Position;
        Transform.Position = new Vector3(p.X + offset.X, p.Y + offset.Y, Transform.Position.Z);
    }
}

/// <summary>Asks at start for a window whose shorter side is <see cref="targetResolution"/> pixels, the display's shape kept.</summary>
public class SetResolution : Behaviour
{
    public int targetResolution = 720;

    /// <summary>The size asked for on a display of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static (int Width, int Height) For(int width, int height, int target) =>
        height < width ? (width * target / height, target) : (target, height * target / width);

    protected override void Start()
    {
        if (targetResolution <= 0) return;
        var (w, h) = For(Screen.Width, Screen.Height, targetResolution);
        Screen.SetResolution(w, h, FullScreenMode.FullScreenWindow);
    }
}

/// <summary>Raises <see cref="OnPlayerTrigger"/> when the pilot enters its trigger while the run is going.</summary>
public class TriggerCollider : Behaviour
{
    public SceneEvent OnPlayerTrigger = new();

    protected override void OnTriggerEnter2D(Engine.PhysicsSystem.Colliders.Collider2D other)
    {
        if (Accepts(other.GameObject.Layer)) OnPlayerTrigger.Invoke();
    }

    /// <summary>Only while the run is going, and only for the pilot's layer.</summary>
    public static bool Accepts(int layer) => Tarnwick.GameControllerBase.Running && layer == Layers.Character.ToInt();
}

/// <summary>Raises <see cref="Event"/> on <see cref="Fire"/> (animation events, buttons).</summary>
public class EventDelegate : Behaviour
{
    public SceneEvent Event = new();

    public void Fire() => Event.Invoke();
}

/// <summary>Keys of the game's bus events.</summary>
public static class Events
{
    public const string DIED = "DIED";
    public const string ORTHO_TRANSITION_FINISHED = "ORTHO_TRANSITION_FINISHED";
}

public static class MathExtensions
{
    public static Vector2 RoundVector(this Vector2 v) => new(MathF.Round(v.X, MidpointRounding.ToEven), MathF.Round(v.Y, MidpointRounding.ToEven));

    public static Vector3 RoundVector(this Vector3 v) =>
        new(MathF.Round(v.X, MidpointRounding.ToEven), MathF.Round(v.Y, MidpointRounding.ToEven), MathF.Round(v.Z, MidpointRounding.ToEven));
}
