using System.Numerics;
using Engine;
using Engine.InputSystem;

namespace Vell.Development;

/// <summary>
/// The totem and reptile scenes' stand-in pilot: the body named "Player" swings to and fro along x about where it
/// started. With a totem, the fight begins at once and, while <see cref="autoHit"/> holds, every
/// <see cref="hitEvery"/> seconds each open part takes <see cref="hitDamage"/>; H stops or starts the hits and K
/// kills the reptiles that are out.
/// </summary>
public class TotemDemo : Behaviour
{
    public Rigidbody2D? player;
    public float swing = 6f, period = 6f;
    public TotemBoss? totem;
    public bool autoHit = true;
    public float hitEvery = 0.6f, hitDamage = 5f;

    Vector2 centre;
    float nextHit;

    protected override void Start()
    {
        if (player != null) centre = player.Position;
        if (totem != null)
        {
            // No game controller here: the demo readies the totem itself.
            totem.OnGameReady();
            totem.Begin();
        }
        nextHit = Time.GameTime + 3f;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.H)) autoHit = !autoHit;
        if (Input.GetKeyDown(Key.K))
            foreach (var reptile in FindObjectsOfType<Killable>())
                if (reptile is SpearReptile or MortarReptile && reptile.GameObject.ActiveInHierarchy) reptile.Kill();
        if (totem == null || !autoHit || Time.GameTime < nextHit) return;
        nextHit = Time.GameTime + hitEvery;
        foreach (var part in totem.allParts)
            if (part != null && part.IsEnabled) part.InflictDamage(hitDamage);
    }

    protected override void FixedUpdate()
    {
        if (player == null) return;
        float w = 2f * MathF.PI / period;
        player.LinearVelocity = new Vector2(swing * w * MathF.Cos(w * Time.GameTime), 0f);
        if (MathF.Abs(player.Position.X - centre.X) > swing * 1.5f) player.Position = centre;
    }
}
