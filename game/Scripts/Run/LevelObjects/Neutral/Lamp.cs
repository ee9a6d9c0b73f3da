using Engine;
using Engine.Rendering.Lights;

namespace Vell;

/// <summary>
/// A group of lights that breathe between <see cref="MinAlpha"/> and full at a phase speed redrawn at every switch,
/// and flicker: lit for up to <see cref="FlickerAfter"/> s, dimmed to <see cref="FlickerLightPercentage"/> for up to
/// <see cref="FlickerDuration"/> s. Scaled time.
/// </summary>
public class Lamp : Behaviour
{
    public Light2D?[] Lights = [];
    public float Speed = 3f;
    public float MinAlpha;
    public float offset;
    public float FlickerDuration = 0.1f;
    public float FlickerLightPercentage = 0.1f;
    public float FlickerAfter = 1f;

    float[] startIntesities = [];
    float nextAction;
    bool lightOut;
    float speed;
    float speededTime;

    public float Offset
    {
        get => offset;
        set => offset = value;
    }

    public bool LightOut => lightOut;

    public float NextAction => nextAction;

    protected override void Start()
    {
        speededTime = nextAction = Time.GameTime + offset;
        startIntesities = new float[Lights.Length];
        for (int i = 0; i < Lights.Length; i++)
            startIntesities[i] = Lights[i] != null ? Lights[i]!.Intensity : 0f;
    }

    protected override void Update()
    {
        float now = Time.GameTime;
        speededTime += Time.DeltaTime * speed;
        float s = MathF.Sin(speededTime);
        if (now > nextAction)
        {
            speed = Rng.Range(0.5f * Speed, 5f * Speed);
            if (lightOut)
            {
                lightOut = false;
                nextAction += Rng.Range(0f, FlickerAfter);
            }
            else
            {
                lightOut = true;
                nextAction += Rng.Range(0f, FlickerDuration);
            }
        }
        float factor = MinAlpha + (1f - MinAlpha) * (s + 1f) / 2f;
        if (lightOut) factor *= FlickerLightPercentage;
        for (int i = 0; i < Lights.Length && i < startIntesities.Length; i++)
        {
            var light = Lights[i];
            if (light != null) light.Intensity = factor * startIntesities[i];
        }
    }
}
