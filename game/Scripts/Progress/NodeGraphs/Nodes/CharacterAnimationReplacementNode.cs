/*
 * Runs one half of a cut-scene handover per node, so a scene uses one node with Begin set and a
 * later one with it clear. Execute toggles both pairs of objects first, then points the camera,
 * then copies placement from the side just hidden to the side now shown. Only the standing-up path
 * spans frames, by yielding the erect coroutine; the others finish in one pass.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Vell;

/// <summary>
/// Swaps the pilot and its companion for animated doubles that a cut scene moves (<see cref="Begin"/> set), and back
/// (clear): the camera follows whichever is shown, and at the end the pilot takes the double's place and pose.
/// With <see cref="Erect"/> the double first stands up from the pilot's pose over a second.
/// </summary>
public class CharacterAnimationReplacementNode : BaseNode
{
    public CharacterBase? AnimationCharacter;
    public Companion? AnimationCompanion;
    public Transform? CharacterAnimator;
    public Animator? CutSceneAnimator;
    public bool Begin;
    public bool Erect;

    public override IEnumerator Execute()
    {
        var game = MainController.Game.OrNull();
        var player = game?.PlayerCharacter.OrNull();
        // Without a game or pilot nothing is toggled, so the doubles keep their current state.
        if (game == null || player == null) yield break;
        var companion = player.Companion.OrNull();
        bool hasCompanion = companion != null;
        player.GameObject.SetActive(!Begin);
        companion?.GameObject.SetActive(!Begin);
        AnimationCharacter.OrNull()?.GameObject.SetActive(Begin);
        AnimationCompanion.OrNull()?.GameObject.SetActive(Begin);
        var camera = game.CharacterFollowCamera.OrNull();
        if (Begin)
        {
            if (camera != null && AnimationCharacter != null) camera.CharacterTransform = AnimationCharacter.Transform;
            // Without Erect the double stays where the scene has it; the pilot's position and
            // rotation are not copied.
            if (!Erect || AnimationCharacter == null) yield break;
            if (CharacterAnimator != null) CharacterAnimator.Position = player.Transform.Position;
            AnimationCharacter.Transform.Rotation = player.Transform.Rotation;
            if (hasCompanion && AnimationCompanion != null) AnimationCompanion.Transform.Position = companion!.Transform.Position;
            yield return erect(AnimationCharacter.Transform);
            yield break;
        }
        if (camera != null) camera.CharacterTransform = player.Transform;
        if (AnimationCharacter != null)
        {
            player.Transform.Position = AnimationCharacter.Transform.Position;
            var pose = AnimationCharacter.GetComponent<CharacterOrientationController>();
            if (pose != null && player.CharacterOrientation != null) pose.ApplyTo(player.CharacterOrientation);
        }
        if (hasCompanion && AnimationCompanion != null) companion!.Transform.Position = AnimationCompanion.Transform.Position;
        if (CutSceneAnimator != null) CutSceneAnimator.Enabled = false;
    }

    static IEnumerator erect(Transform pilot)
    {
        var fromPosition = pilot.LocalPosition;
        var fromRotation = pilot.LocalRotation;
        // The rise is one unit along the parent's up axis, since local coordinates are used.
        var toPosition = fromPosition + new Vector3(0f, 1f, 0f);
        float t = 0f;
        while (true)
        {
            float x = GameMath.Clamp01(t);
            // Cubic ease in and out: x = 0.25 gives 0.0625, 0.5 gives 0.5 and 0.75 gives 0.9375.
            float v = x < 0.5f ? 4f * x * x * x : 1f - MathF.Pow(-2f * x + 2f, 3f) / 2f;
            pilot.LocalPosition = Vector3.Lerp(fromPosition, toPosition, GameMath.Clamp01(v));
            pilot.LocalRotation = Quaternion.Slerp(fromRotation, Quaternion.Identity, v);
            // Tested after the pose is applied, so the last pass lands exactly on the upright pose
            // even when a long frame overshoots t.
            if (x >= 1f) yield break;
            yield return null;
            // Unscaled time keeps the rise going while the time scale is zero.
            t += Time.UnscaledDeltaTime;
        }
    }
}
