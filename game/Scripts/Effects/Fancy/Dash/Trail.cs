using Engine;
using Engine.Platform;

namespace Vell;

/// <summary>
/// The boost's after-image trail: <see cref="Enable"/> shows <see cref="TrailObject"/> for the duration (game time),
/// with a haptic pulse when asked; <see cref="Warmup"/> readies it before the run so the first boost shows at once.
/// </summary>
public class Trail : Behaviour
{
    public GameObject? TrailObject;

    float remaining;
    bool warmedUp;

    public bool WarmedUp => warmedUp;
    public bool Showing => remaining > 0f;

    /// <summary>Hides the trail object so it has its components set up before the first boost.</summary>
    public void Warmup()
    {
        if (TrailObject != null)
        {
            TrailObject.SetActive(true);
            TrailObject.SetActive(false);
        }
        warmedUp = true;
    }

    public void Enable(float duration, bool vibrate)
    {
        remaining = Math.Max(0f, duration);
        if (TrailObject != null) TrailObject.SetActive(remaining > 0f);
        if (vibrate) Haptics.Play(HapticPreset.LightImpact);
    }

    protected override void Update()
    {
        if (remaining <= 0f) return;
        remaining -= Time.DeltaTime;
        if (remaining <= 0f && TrailObject != null) TrailObject.SetActive(false);
    }
}
