using Engine;

namespace Vell;

/// <summary>A cross-out stroke over a figure: after a delay of real time the stroke image appears and fills from 0 to 1
/// over <see cref="FillTime"/>, stepped by its owner's frame.</summary>
public struct CrossOutStroke
{
    public const float FillTime = 0.3f;

    float delay, elapsed;

    public bool Running { get; private set; }

    public void Start(float afterDelay)
    {
        delay = afterDelay;
        elapsed = 0f;
        Running = true;
    }

    public void Step(Image? stroke)
    {
        if (!Running) return;
        elapsed += Time.UnscaledDeltaTime;
        if (elapsed < delay || stroke == null) return;
        if (!stroke.GameObject.ActiveSelf) stroke.GameObject.SetActive(true);
        float t = GameMath.Clamp01((elapsed - delay) / FillTime);
        stroke.FillAmount = t;
        if (t >= 1f) Running = false;
    }
}
