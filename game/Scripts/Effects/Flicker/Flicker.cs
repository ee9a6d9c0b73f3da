using Engine;

namespace Vell;

/// <summary>Blinks something while enabled: shown for <see cref="VisibleTime"/>, hidden for <see cref="InvisibleTime"/> (seconds); shown again when disabled.</summary>
public abstract class Flicker : Behaviour
{
    public float VisibleTime = 0.2f;
    public float InvisibleTime = 0.2f;

    float phase;
    bool visible = true;

    protected override void OnEnable()
    {
        phase = 0f;
        SetShown(true);
    }

    protected override void OnDisable() => SetShown(true);

    protected override void Update()
    {
        phase += Time.DeltaTime;
        float limit = visible ? VisibleTime : InvisibleTime;
        if (phase < limit) return;
        phase -= limit;
        SetShown(!visible);
    }

    void SetShown(bool shown)
    {
        visible = shown;
        SetVisible(shown);
    }

    protected abstract void SetVisible(bool visible);
}
