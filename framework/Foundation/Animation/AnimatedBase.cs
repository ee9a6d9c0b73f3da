using Engine;

namespace Tarnwick;

/// <summary>A component that cycles frames at a fixed rate of real time once started.</summary>
public abstract class AnimatedBase : Behaviour
{
    public bool startOnAwake;
    public float secondsPerFrame = 1f;
    public int currentFrame;

    public int CurrentFrame => currentFrame;

    public abstract void StartAnimation();

    public abstract void StopAnimation();

    protected override void Start()
    {
        if (startOnAwake) StartAnimation();
    }
}
