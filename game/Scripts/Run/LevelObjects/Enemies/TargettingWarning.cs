using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// The lock-on warning a seeking enemy shows on its target: four brackets (above, right, below, left of the centre)
/// close in on it over the acquire time, blinking on with a blip at every even whole value of t^1.8 × blips, then flash
/// ten times with a long tone. Real time throughout.
/// </summary>
public class TargettingWarning : Behaviour
{
    public SpriteRenderer?[] sprites = new SpriteRenderer?[4];
    public float animationDistance = 0.5f;
    public AudioClip? blip;
    public AudioClip? bleeep;

    readonly Transform?[] spriteTransforms = new Transform?[4];
    readonly Vector2[] startPositions = new Vector2[4];
    readonly Vector2[] animationPositions = new Vector2[4];
    // Up, right, down, left: where each bracket starts out from.
    static readonly Vector2[] outward = [new(0f, 1f), new(1f, 0f), new(0f, -1f), new(-1f, 0f)];
    bool setUp;
    bool blipped;
    Routine? warning;

    /// <summary>Blips played since the component woke (one per blink of the acquire phase).</summary>
    public int BlipsPlayed { get; private set; }

    /// <summary>Whether a warning is running.</summary>
    public bool Running => warning != null && warning.IsRunning;

    public bool spritesEnabled
    {
        set
        {
            foreach (var sprite in sprites)
                if (sprite != null) sprite.Enabled = value;
        }
    }

    protected override void Start() => ensureSetUp();

    void ensureSetUp()
    {
        if (setUp) return;
        setUp = true;
        // Nothing shows before a lock-on.
        if (!Running) spritesEnabled = false;
        for (int i = 0; i < 4 && i < sprites.Length; i++)
        {
            var sprite = sprites[i];
            if (sprite == null) continue;
            spriteTransforms[i] = sprite.Transform;
            var local = sprite.Transform.LocalPosition;
            startPositions[i] = new Vector2(local.X, local.Y);
            animationPositions[i] = startPositions[i] + outward[i] * animationDistance;
        }
    }

    /// <summary>Restarts the warning on <paramref name="target"/>; nothing starts while the warning is inactive in the scene.</summary>
    public void AquireTarget(Transform target, float aquireDuration, float flashDuration)
    {
        if (warning != null) StopRoutine(warning);
        warning = null;
        if (!GameObject.ActiveInHierarchy) return;
        ensureSetUp();
        warning = StartRoutine(warn(target, aquireDuration, flashDuration));
    }

    IEnumerator warn(Transform target, float aquireDuration, float flashDuration)
    {
        spritesEnabled = true;
        blipped = false;
        float z = Transform.Position.Z;
        float blips = aquireDuration * 10f;
        yield return CoroutineTween.Linear(aquireDuration, t => acquireStep(target, t, blips, z));
        if (bleeep != null) AudioSourceCache.OneShotSound(positionOf(target), bleeep, 1f, 1f);
        yield return CoroutineTween.Linear(flashDuration, t => spritesEnabled = ((int)(20f * t) & 1) == 1);
    }

    void acquireStep(Transform target, float t, float blips, float z)
    {
        float x = MathF.Pow(t, 1.8f) * blips;
        if (((int)x & 1) == 1)
        {
            blipped = false;
            spritesEnabled = false;
        }
        else if (!blipped)
        {
            if (blip != null) AudioSourceCache.OneShotSound(positionOf(target), blip, 0.9f + 0.1f * t, 1f);
            BlipsPlayed++;
            blipped = true;
            spritesEnabled = true;
        }
        if (target != null)
        {
            var at = target.Position;
            Transform.Position = new Vector3(at.X, at.Y, z);
        }
        float k = Math.Clamp(t, 0f, 1f);
        for (int i = 0; i < 4; i++)
        {
            var bracket = spriteTransforms[i];
            if (bracket == null) continue;
            var p = animationPositions[i] + k * (startPositions[i] - animationPositions[i]);
            bracket.LocalPosition = new Vector3(p.X, p.Y, bracket.LocalPosition.Z);
        }
    }

    Vector3 positionOf(Transform target) => target != null ? target.Position : Transform.Position;
}
