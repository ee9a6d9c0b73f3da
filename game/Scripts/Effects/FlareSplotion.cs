using Engine;
using Engine.Rendering.Lights;

/// <summary>
/// A one-shot flare: over <see cref="Duration"/> seconds of game time the light's outer radius shrinks toward
/// <see cref="targetOuterRadius"/> and its intensity to 0, both along the square of the elapsed fraction; then the
/// object is deactivated (destroyed with <see cref="DestroyAfter"/>). Enabling it again starts it over.
/// </summary>
public class FlareSplotion : Behaviour
{
    public Light2D? Flare;
    public float Duration = 1f;
    public bool DestroyAfter;
    public float timeElapsed;
    public float startIntensity;
    public float startOuterRadius;
    public float targetOuterRadius = 2f;

    protected override void Awake()
    {
        if (Flare == null) return;
        startIntensity = Flare.Intensity;
        startOuterRadius = Flare.PointLightOuterRadius;
    }

    protected override void OnEnable()
    {
        timeElapsed = 0f;
        apply();
    }

    protected override void Update()
    {
        timeElapsed += Time.DeltaTime;
        apply();
        if (timeElapsed <= Duration) return;
        GameObject.SetActive(false);
        if (DestroyAfter) Destroy(GameObject);
    }

    void apply()
    {
        if (Flare == null) return;
        float t = Duration > 0f ? timeElapsed / Duration : 1f;
        float a = t * t;
        Flare.PointLightOuterRadius = startOuterRadius - a * (startOuterRadius - targetOuterRadius);
        Flare.Intensity = (1f - a) * startIntensity;
    }
}
