using System.Collections;
using Engine;
using Engine.Animation;

namespace Tarnwick;

/// <summary>
/// Plays animator states and waits until they have played through (normalised time above 1), as hosted routines
/// (tested at the end of each frame) or awaitable tasks (tested each next frame); end-of-clip callbacks; pause and resume.
/// A wait for a named state ends when its animator is destroyed.
/// </summary>
public static class AnimatorHelper
{
    // ---- awaitable --------------------------------------------------------------------------------

    public static Task PlayAndAwaitState(Animator animator, string stateName, int layer = 0)
    {
        animator.Play(stateName, layer, 0f);
        return AwaitState(animator, stateName, layer);
    }

    public static Task PlayAndAwaitState(Animator animator, string stateName, string layerName)
    {
        int layer = animator.GetLayerIndex(layerName);
        animator.Play(stateName, layer, 0f);
        return AwaitHash(animator, Animator.Hash(stateName), layer);
    }

    public static async Task AwaitState(Animator animator, int layer = 0)
    {
        do await FrameTask.NextFrame();
        while (!checkStateFinished(animator, layer));
    }

    public static Task AwaitState(Animator animator, string stateName, int layer = 0) => AwaitHash(animator, Animator.Hash(stateName), layer);

    static async Task AwaitHash(Animator animator, int stateHash, int layer)
    {
        do
        {
            await FrameTask.NextFrame();
            if (animator == null) return;
        }
        while (!checkStateFinished(animator, layer, stateHash));
    }

    // ---- frame-stepped ----------------------------------------------------------------------------

    public static IEnumerator PlayAndWaitForStateToFinish(Animator animator, string stateName, int layer = 0, float normalizedTime = 0f)
    {
        animator.Play(stateName, layer, normalizedTime);
        yield return WaitForStateToFinish(animator, stateName, layer);
    }

    public static IEnumerator PlayAndWaitForStateToFinish(Animator animator, string stateName, string layerName)
    {
        int layer = animator.GetLayerIndex(layerName);
        animator.Play(stateName, layer, 0f);
        yield return WaitForStateToFinish(animator, Animator.Hash(stateName), layer);
    }

    public static IEnumerator WaitForStateToFinish(Animator animator, int layer = 0)
    {
        do yield return Wait.EndOfFrame;
        while (!checkStateFinished(animator, layer));
    }

    public static IEnumerator WaitForStateToFinish(Animator animator, int stateHash, int layer)
    {
        do
        {
            yield return Wait.EndOfFrame;
            if (animator == null) yield break;
        }
        while (!checkStateFinished(animator, layer, stateHash));
    }

    public static IEnumerator WaitForStateToFinish(Animator animator, string stateName, int layer = 0) =>
        WaitForStateToFinish(animator, Animator.Hash(stateName), layer);

    public static IEnumerator WaitForStateToFinish(Animator animator, string stateName, string layerName) =>
        WaitForStateToFinish(animator, Animator.Hash(stateName), animator.GetLayerIndex(layerName));

    // ---- tests and controls -----------------------------------------------------------------------

    /// <summary>The layer's current state is the wanted one and past its first cycle; a missing animator is not finished.</summary>
    public static bool checkStateFinished(Animator animator, int layer, int stateHash)
    {
        if (animator == null) return false;
        var info = animator.GetCurrentStateInfo(layer);
        return info.NormalizedTime > 1f && info.ShortNameHash == stateHash;
    }

    /// <exception cref="MissingObjectException">The animator is destroyed.</exception>
    public static bool checkStateFinished(Animator animator, int layer)
    {
        if (animator == null) throw new MissingObjectException(typeof(Animator));
        return animator.GetCurrentStateInfo(layer).NormalizedTime > 1f;
    }

    public static void Pause(Animator animator) => animator.Speed = 0f;

    /// <summary>Speed 1, whatever it was before the pause.</summary>
    public static void Resume(Animator animator) => animator.Speed = 1f;

    /// <summary>
    /// Adds an event at the end of the first clip of that name that runs <paramref name="callback"/> on any animator
    /// playing the clip; the key is the callback's method name, so callbacks of one method name share a key.
    /// </summary>
    public static void AddAnimationExitCallback(Animator animator, string animationName, Action callback)
    {
        var controller = animator.Controller;
        if (controller == null) return;
        foreach (var clip in controller.AnimationClips)
        {
            if (clip.Name != animationName) continue;
            string key = callback.Method.Name;
            clip.AddEvent(new AnimationEvent { Time = clip.Length, FunctionName = AnimationExit.EvenFunctionName, StringParameter = key });
            animator.GameObject.AddComponentIfMissing<AnimationExit>().AddCallback(key, callback);
            return;
        }
    }
}
