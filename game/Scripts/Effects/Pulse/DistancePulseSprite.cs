using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// A sprite that brightens towards <see cref="targetColor"/> as the pilot comes near (full at the sprite, nothing from
/// 10 units out, untouched beyond 60) and, weighted by <see cref="pulseInfluence"/>, twinkles now and then. All
/// instances are updated together from the game controller's every-frame list; the list is emptied when the game is
/// cleared.
/// </summary>
/// <remarks>An instance destroyed before the game is cleared is dropped from the list when next met.</remarks>
public class DistancePulseSprite : Behaviour
{
    public static readonly List<DistancePulseSprite> sprites = new();
    static bool registered;

    public float maxDistanceSqauredRCP = 0.01f;
    public float ignoreDistance = 3600f;
    public float maxPauseDuration = 5f;
    public float maxPulseDuration = 2f;
    public float distanceInfluence = 0.5f;
    public float pulseInfluence;
    public Color targetColor = Color.White;
    public SpriteRenderer? SpriteRenderer;
    public Color startColor;

    bool pausing, pulsing;
    float nextPulse, nextPause, pulseRCP;

    protected override void Start()
    {
        if (SpriteRenderer != null) startColor = SpriteRenderer.Color;
        float now = Time.GameTime;
        pausing = true;
        pulsing = false;
        nextPause = now;
        nextPulse = now + Rng.Range(maxPauseDuration / 2f, maxPauseDuration);
        sprites.Add(this);
        if (registered) return;
        registered = true;
        GameControllerBase.OnUpdate.Add(UpdateAll);
        GameControllerBase.OnGameClear.Add(sprites.Clear);
    }

    /// <summary>One frame of every instance, by the pilot's position.</summary>
    public static void UpdateAll()
    {
        var pilot = MainController.Game.OrNull()?.PlayerCharacter;
        if (pilot == null) return;
        var p = pilot.Transform.Position;
        var at = new Vector2(p.X, p.Y);
        for (int i = sprites.Count - 1; i >= 0; i--)
        {
            var sprite = sprites[i];
            if (sprite == null)
            {
                sprites.RemoveAt(i);
                continue;
            }
            sprite.step(at);
        }
    }

    void step(Vector2 pilot)
    {
        var here = Transform.Position;
        float d2 = Vector2.DistanceSquared(new Vector2(here.X, here.Y), pilot);
        if (d2 > ignoreDistance) return;
        float near = MathF.Max(0f, 1f - d2 * maxDistanceSqauredRCP);
        float now = Time.GameTime;
        if (pausing && now >= nextPulse)
        {
            pulsing = true;
            pausing = false;
            float length = Rng.Range(maxPulseDuration / 2f, maxPulseDuration);
            nextPulse = now;
            pulseRCP = 1f / length;
            nextPause = now + length;
        }
        float twinkle = 0f;
        if (pulsing)
        {
            if (now < nextPause)
            {
                twinkle = 2f * (now - nextPulse) * pulseRCP;
                if (twinkle > 1f) twinkle = 2f - twinkle;
            }
            else
            {
                pausing = true;
                pulsing = false;
                float pause = Rng.Range(maxPauseDuration / 2f, maxPauseDuration);
                nextPause = now;
                nextPulse = now + pause;
            }
        }
        float v = GameMath.Clamp01(twinkle * pulseInfluence + near * distanceInfluence);
        if (SpriteRenderer != null) SpriteRenderer.Color = startColor + (targetColor - startColor) * v;
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        sprites.Clear();
        registered = false;
    }
}
