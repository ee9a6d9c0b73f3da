using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.PhysicsSystem;
using Engine.Rendering;
using Engine.Rendering.Lights;
using Tarnwick;

namespace Vell;

/// <summary>
/// The floating mine: it bobs about its start position and blinks every 3.1 s; once armed by a touch it shows its
/// countdown face and beeps faster and faster (each wait three quarters of the one before) until it blows itself up.
/// <see cref="Activate"/> makes it sensitive to anything but the rope; a pool hands it back through
/// <see cref="ReturnToCache"/>.
/// </summary>
public class AirMine : ExploderBase, Transportable.IActivateAble
{
    public const float BlinkWait = 3f, BlinkLength = 0.1f;

    public SpriteRenderer? faceSpriteRenderer;
    public Light2D? faceLight;
    public Sprite? faceExplodingSprite, faceExplodingLightSprite;
    public Sprite? faceBlinkSprite, faceBlinkLightSprite;
    public Sprite? faceAngrySprite, faceAngryLightSprite;
    public Color faceExplodingColor = new(1f, 0f, 0f, 1f);
    public Color faceActivatedColor = new(1f, 0f, 0f, 1f);
    public Routine? blinkCoroutine;
    public TweenBase? LightAnimation;
    public AudioClip? ClipBlip;
    public float HoverOffset;
    public float distance;
    public float duration = 1f;
    public float time;
    public bool floating = true;
    public Action<AirMine>? ReturnToCache;

    Vector2 startPosition;

    /// <summary>The centre of the bobbing; a pool user sets it after placing the mine.</summary>
    public Vector2 StartPosition { set => startPosition = value; }

    /// <summary>The beeps of the current countdown so far.</summary>
    public int BeepsPlayed { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        showFace(faceAngrySprite, faceAngryLightSprite);
        if (LightAnimation != null) LightAnimation.Begin(Rng.Range(0f, LightAnimation.Duration));
        var p = Transform.Position;
        startPosition = new Vector2(p.X, p.Y);
        time = HoverOffset * duration;
        BeepsPlayed = 0;
        blinkCoroutine = StartRoutine(blink());
    }

    protected override void FixedUpdate()
    {
        if (!floating || Rigidbody2D == null || duration <= 0f) return;
        time += Time.FixedDeltaTime;
        float a = time * 2f * MathF.PI / duration;
        Rigidbody2D.MovePosition(new Vector2(startPosition.X, startPosition.Y + distance * MathF.Cos(a + 0.5f * MathF.Sin(a))));
    }

    IEnumerator blink()
    {
        while (true)
        {
            var face = faceSpriteRenderer != null ? faceSpriteRenderer.Sprite : null;
            var cookie = faceLight != null ? faceLight.LightCookieSprite : null;
            yield return Wait.Seconds(BlinkWait);
            showFace(faceBlinkSprite, faceBlinkLightSprite);
            yield return Wait.Seconds(BlinkLength);
            showFace(face, cookie);
        }
    }

    void stopBlinking()
    {
        StopRoutine(blinkCoroutine);
        blinkCoroutine = null;
    }

    void showFace(Sprite? face, Sprite? cookie)
    {
        if (faceSpriteRenderer != null) faceSpriteRenderer.Sprite = face;
        if (faceLight != null) faceLight.LightCookieSprite = cookie;
    }

    /// <summary>Makes the mine go off at the touch of anything but the pilot's rope.</summary>
    public virtual void Activate()
    {
        activatableBy = Physics2D.AllLayers.RemoveLayer(Layers.PlayerRope);
        stopBlinking();
        showFace(faceAngrySprite, faceAngryLightSprite);
        if (faceLight != null) faceLight.Color = faceActivatedColor;
        blinkCoroutine = StartRoutine(blink());
    }

    protected override void OnActivated()
    {
        MainController.Game.OrNull()?.RuntimeAchievementsChecker?.StartMineCheck();
        stopBlinking();
        if (faceLight != null)
        {
            faceLight.LightCookieSprite = faceExplodingLightSprite;
            faceLight.Color = faceExplodingColor;
        }
        if (faceSpriteRenderer != null) faceSpriteRenderer.Sprite = faceExplodingSprite;
        if (DamageRadius != null) DamageRadius.SetActive(true);
        StartRoutine(beep(ActivateTimeTillExplosion, BeepsTillExplosion));
    }

    IEnumerator beep(float timeLeft, int beepsLeft)
    {
        while (beepsLeft > 0)
        {
            BeepsPlayed++;
            if (ClipBlip != null)
            {
                var at = Rigidbody2D != null ? Rigidbody2D.Position : new Vector2(Transform.Position.X, Transform.Position.Y);
                AudioSourceCache.OneShotSound(new Vector3(at, 0f), ClipBlip, 1f, 1f);
            }
            yield return Wait.RealSeconds(timeLeft / 4f);
            timeLeft *= 0.75f;
            beepsLeft--;
        }
        InflictDamage(float.MaxValue, Vector2.Zero, Vector2.Zero, activatedBy, DamageType.Default, null, null);
    }

    /// <summary>The blast, and the pilot's rope lets go of the mine if it holds it.</summary>
    public override void Explode(object? killer)
    {
        base.Explode(killer);
        var rope = MainController.Game.OrNull()?.PlayerCharacter.OrNull()?.RopeController.OrNull();
        if (rope != null && Rigidbody2D != null) rope.Release(Rigidbody2D);
    }

    protected override bool OnReturnToCache()
    {
        if (ReturnToCache == null) return false;
        foreach (var gib in gibs)
            if (gib != null) gib.GameObject.SetActive(false);
        if (Rigidbody2D != null) Rigidbody2D.Simulated = true;
        activated = false;
        if (shockWave != null) shockWave.SetActive(false);
        if (FlareSplotion != null) FlareSplotion.GameObject.SetActive(false);
        GameObject.ChangeVisibility(true);
        if (spritesContainer != null) spritesContainer.SetActive(true);
        ReturnToCache(this);
        return true;
    }
}
