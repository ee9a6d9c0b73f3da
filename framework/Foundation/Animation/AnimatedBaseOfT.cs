using Engine;

namespace Tarnwick;

/// <summary>
/// Shows <see cref="frameObjects"/> one after another, every <see cref="AnimatedBase.secondsPerFrame"/> real seconds,
/// until stopped or deactivated; a start begins at frame 0 again.
/// </summary>
public abstract class AnimatedBase<T> : AnimatedBase
{
    public List<T> frameObjects = new();
    public Action<int>? FrameSwitched;

    public T CurrentFrameObject => frameObjects[currentFrame];

    public override void StartAnimation()
    {
        StopAllRoutines();
        currentFrame = frameObjects.Count - 1;
        NextFrame();
        StartRoutine(Cycle());
    }

    public override void StopAnimation() => StopAllRoutines();

    protected virtual void OnNextFrame(T lastFrameObject, T nextFrameObject) { }

    [NonSerialized] WaitSeconds? wait;

    /// <summary>One routine for the whole run, with its wait kept, so a running animation allocates nothing.</summary>
    System.Collections.IEnumerator Cycle()
    {
        while (true)
        {
            if (wait is null || wait.Seconds != secondsPerFrame) wait = Engine.Wait.RealSeconds(secondsPerFrame);
            yield return wait;
            NextFrame();
        }
    }

    void NextFrame()
    {
        var last = frameObjects[currentFrame];
        currentFrame = (currentFrame + 1) % frameObjects.Count;
        OnNextFrame(last, frameObjects[currentFrame]);
        FrameSwitched?.Invoke(currentFrame);
    }
}
