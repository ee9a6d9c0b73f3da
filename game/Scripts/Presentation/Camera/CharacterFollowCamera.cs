using System.Numerics;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// The stage camera: follows the pilot with a velocity look-ahead (dampened) or exactly (static), can be pinned to
/// or blended towards a fixed point, and stays where the pilot died. It places itself after every frame at its own
/// z; the ortho transition moves the camera below it in depth.
/// </summary>
public class CharacterFollowCamera : Behaviour
{
    public Character? Character;
    public Transform? CharacterTransform;
    public OrthoTransition? OrthoTransition;
    public Vector2 CalculatedCameraPosition;
    public Vector2 currenPreviewOffset;
    public Vector2 previewVelocity;
    public Vector2 maxPreviewOffset = new(10f, 15f);
    public Vector2 dampTime = new(0.5f, 1f);
    public Vector2 CharacterOffset;
    public float startZ;
    public Vector2 blendWith;
    public bool blending;
    public float blendT;
    bool dampened = true;
    Rigidbody2D? body;
    Routine? blend;

    public bool Dampened => dampened;

    protected override void Start()
    {
        var game = MainController.Game;
        if (game != null) game.CharacterFollowCamera = this;
        startZ = Transform.Position.Z;
        FindCharacter();
        dampened = true;
        GameControllerBase.RunOnGameReady(() =>
        {
            if (!IsAlive) return;
            CalculateStatic();
            Place(CalculatedCameraPosition);
        }, 1234);
    }

    public void FollowDampened(bool dampened) => this.dampened = dampened;

    /// <summary>The pilot of the scene, once there is one (the game controller may start after this camera).</summary>
    void FindCharacter()
    {
        if (Character == null)
        {
            var found = GameObject.FindWithTag(Tags.Character);
            if (found != null) Character = found.GetComponent<Character>();
        }
        if (CharacterTransform == null && Character != null) CharacterTransform = Character.Transform;
        if (body == null && Character != null) body = Character.Rigidbody;
    }

    /// <summary>Blends towards (in) or away from (out) the point with a cubic in-out over real time.</summary>
    public void Blend(Vector2 with, float duration, bool blendIn)
    {
        blending = true;
        blendWith = with;
        if (blend != null) StopRoutine(blend);
        blend = StartRoutine(CoroutineTween.Linear(duration, t =>
        {
            float eased = CoroutineTween.CubicInOut(t);
            blendT = blendIn ? eased : 1f - eased;
        }, () =>
        {
            if (!blendIn) blending = false;
        }));
    }

    /// <summary>Holds the camera at the point.</summary>
    public void SetBlendStartPosition(Vector2 startPosition)
    {
        blendWith = startPosition;
        blendT = 1f;
        blending = true;
    }

    void CalculateStatic()
    {
        if (CharacterTransform == null) FindCharacter();
        if (CharacterTransform == null) return;
        var p = CharacterTransform.Position;
        CalculatedCameraPosition = new Vector2(p.X, p.Y) + CharacterOffset;
    }

    void CalculateDampened()
    {
        if (CharacterTransform == null) FindCharacter();
        if (CharacterTransform == null) return;
        var velocity = body != null ? body.LinearVelocity : Vector2.Zero;
        float dt = Time.DeltaTime;
        if (dt > 0f)
        {
            float aimX = Math.Clamp(velocity.X, -maxPreviewOffset.X, maxPreviewOffset.X);
            float aimY = Math.Clamp(velocity.Y, -maxPreviewOffset.Y, maxPreviewOffset.Y);
            currenPreviewOffset.X = GameMath.SmoothDamp(currenPreviewOffset.X, aimX, ref previewVelocity.X, dampTime.X, float.PositiveInfinity, dt);
            currenPreviewOffset.Y = GameMath.SmoothDamp(currenPreviewOffset.Y, aimY, ref previewVelocity.Y, dampTime.Y, float.PositiveInfinity, dt);
        }
        var p = CharacterTransform.Position;
        var candidate = new Vector2(p.X, p.Y) + CharacterOffset + currenPreviewOffset;
        if (!float.IsNaN(candidate.X) && !float.IsNaN(candidate.Y)) CalculatedCameraPosition = candidate;
    }

    protected override void LateUpdate()
    {
        if (Character != null && !Character.Enabled) return;
        if (dampened) CalculateDampened();
        else CalculateStatic();
        var at = CalculatedCameraPosition;
        if (blending) at += (blendWith - at) * blendT;
        Place(at);
    }

    void Place(Vector2 at) => Transform.Position = new Vector3(at.X, at.Y, startZ);
}
