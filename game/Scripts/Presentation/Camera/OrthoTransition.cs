using System.Numerics;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// The stage camera's moves in depth and perspective: at the start of a stage it starts at the start platform's
/// transition point, pulled back with the out perspective, and returns to the pilot; on landing it closes in on the
/// finish's transition point. Both run on real time, so they also run while the game's time scale is 0.
/// </summary>
public class OrthoTransition : Behaviour
{
    public const string FinishedEventKey = "ORTHO_TRANSITION_FINISHED";

    public float start;
    public float end = 5f;
    public float zIn = 30f;
    public float zOut = 50f;
    public RPCamera? RPCamera;
    public Transform? CameraTransform;
    public CharacterFollowCamera? FollowCamera;
    [Serialize] float transitionInDuration = 3f;
    [Serialize] float transitionOutDuration = 1f;
    public bool startOnGameReady = true;
    /// <summary>Where the stage-start move begins and the stage-end move ends; the stage sets them.</summary>
    public Transform? EntryPoint;
    public Transform? ExitPoint;
    public float startZ;

    public event Action<float>? TransitioningIn;
    public event Action<float>? TransitioningOut;

    Routine? running;

    public float TransitionInDuration => transitionInDuration;
    public float TransitionOutDuration => transitionOutDuration;

    /// <summary>The stage-end move was asked for.</summary>
    public bool TransitionedOut { get; private set; }

    public bool Transitioning => running != null && running.IsRunning;

    /// <summary>The transition's easing: cubic in for the first half, cubic out for the second.</summary>
    public static float Ease(float t) => t < 0.5f ? 4f * t * t * t : 1f + 4f * (t - 1f) * (t - 1f) * (t - 1f);

    protected override void Start()
    {
        if (FollowCamera == null) FollowCamera = GetComponent<CharacterFollowCamera>();
        if (RPCamera == null) RPCamera = GetComponentInChildren<RPCamera>();
        if (CameraTransform == null && RPCamera != null) CameraTransform = RPCamera.Transform;
        bool instant = MainController.Progress?.CurrentProgress?.VolatileData.InstantStartLevel ?? false;
        if (instant || !startOnGameReady) return;
        GameControllerBase.RunOnGameReady(() =>
        {
            if (IsAlive) Setup();
        });
    }

    void Setup()
    {
        if (EntryPoint == null) EntryPoint = StageController.Instance.OrNull()?.CurrentStage.OrNull()?.StartPlatform.OrNull()?.TransitionTransform;
        if (EntryPoint == null) return;
        if (CameraTransform != null) startZ = CameraTransform.LocalPosition.Z;
        SetupTransitionIn();
        Step(end - start, 1f, zOut);
        GameControllerBase.RunOnGameShown(() =>
        {
            if (IsAlive) TransitionIn();
        });
    }

    /// <summary>Pins the follow camera to the entry point.</summary>
    public void SetupTransitionIn()
    {
        if (EntryPoint == null || FollowCamera == null) return;
        var p = EntryPoint.Position;
        FollowCamera.SetBlendStartPosition(new Vector2(p.X, p.Y));
    }

    public void SetTransitionToInPosition() => Step(end - start, 0f, zOut);

    public void SetTransitionToOutPosition() => Step(end - start, 1f, zOut);

    /// <summary>Perspective and depth at the eased share of the way: the camera draws back from the scene by z.</summary>
    void Step(float delta, float t, float z)
    {
        float a = Ease(t);
        if (RPCamera != null)
        {
            RPCamera.perspective = start + a * delta;
            RPCamera.UpdateProjection(false, false);
        }
        if (CameraTransform != null)
        {
            var local = CameraTransform.LocalPosition;
            CameraTransform.LocalPosition = new Vector3(local.X, local.Y, startZ - a * z);
        }
    }

    /// <summary>From the entry point and the out position back to the pilot and the in position.</summary>
    public void TransitionIn()
    {
        TransitionedOut = false;
        if (EntryPoint == null) return;
        var entry = EntryPoint.Position;
        Run(transitionInDuration, t =>
        {
            TransitioningIn?.Invoke(t);
            Step(end - start, 1f - t, zOut);
        });
        if (FollowCamera != null) FollowCamera.Blend(new Vector2(entry.X, entry.Y), transitionInDuration, false);
    }

    /// <summary>The stage-end move onto the exit point.</summary>
    public void TransitionOut()
    {
        TransitionedOut = true;
        if (ExitPoint == null) ExitPoint = StageExitPoint();
        if (ExitPoint == null) return;
        var exit = ExitPoint.Position;
        ZoomIn(transitionOutDuration);
        if (FollowCamera != null) FollowCamera.Blend(new Vector2(exit.X, exit.Y), transitionOutDuration, true);
    }

    public void ZoomIn(float duration) => Run(duration, t =>
    {
        TransitioningOut?.Invoke(t);
        Step(end - start, t, zIn);
    });

    /// <summary>The hidden platform's point when the run landed there, else the finish platform's.</summary>
    static Transform? StageExitPoint()
    {
        var stage = StageController.Instance.OrNull()?.CurrentStage.OrNull();
        if (stage == null) return null;
        bool hidden = MainController.Progress?.CurrentProgress?.CurrentSession?.LandedOnHiddenPlatform ?? false;
        var platform = hidden && stage.HiddenPlatform != null ? stage.HiddenPlatform : stage.FinishPlatform;
        return platform.OrNull()?.TransitionTransform;
    }

    public void SpeedUp()
    {
    }

    void Run(float duration, Action<float> step)
    {
        if (running != null) StopRoutine(running);
        running = StartRoutine(CoroutineTween.Linear(duration, step, () => EventManager.Post(FinishedEventKey, this)));
    }
}
