/*
 * Runs the boss fight as two state machines: the phase, which only health loss and finished dives
 * move forward in normal play, and an action laid over it for the flame and the side switch.
 * InflictDamage and doAction decide the changes, transition starts what a phase needs, and
 * routines carry out whatever takes several frames. When an action ends, doAction enters the
 * current phase again to restart its arms. Start must have run before Begin, as it records the
 * full armour value and measures the limbs, and the game-ready callback then sets up the arms.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// The serpent of the lava lake: five phases (cannon, a dive, artillery, a dive, both arms) and death. Armour takes the
/// hits first and no damage carries over to health; each dive parks the serpent under the lava and regrows the armour.
/// The arena's flame and side-switch triggers overlay the phases through <see cref="doAction"/>. The fight starts
/// with <see cref="Begin"/> (bound in scene data), once: a second call is ignored.
/// </summary>
public class SerpentBoss : Behaviour, IDamagable
{
    /// <summary>
    /// The numeric order is the order of the fight: dive and nextPhase add 1, and transition checks
    /// the range by comparison, so a new phase must be inserted with that in mind.
    /// </summary>
    public enum Phase
    {
        None = 0,
        Cannon = 1,
        Dive1 = 2,
        Artillery = 3,
        Dive2 = 4,
        Both = 5,
        Dead = 6,
    }

    /// <summary>
    /// CancelFlame is only a request: doAction answers it by storing None, so it doesn't become the
    /// current action.
    /// </summary>
    public enum Action
    {
        None = 0,
        Flame = 1,
        CancelFlame = 2,
        SwitchSides = 3,
    }

    [Serializable]
    public struct PhaseInterval
    {
        public Phase Phase;
        public float Interval;

        public PhaseInterval(Phase phase, float interval) => (Phase, Interval) = (phase, interval);
    }

    /// <summary>
    /// The times are in unscaled seconds. SurfaceBelow lowers the height that counts as surfacing:
    /// with the surface at Y 2, the rising splash starts above -7.
    /// </summary>
    public const float ArmourRegrowTime = 3f, GlowTime = 2f, SplashTime = 0.35f, SurfaceBelow = 9f;
    public const string BossName = "serpent";

    public Phase startPhase = Phase.Cannon;
    public Animator? animator;
    public float health = 100f;
    public float healthArmored = 40f;
    public SerpentMovement? movement;
    public SerpentMovementTarget? movementTarget;
    public Transform? surfaceHint;
    public Transform? subemergeHint;
    public List<SerpentArmorPiece> armorPlates = new();
    public Collider2D? colliderBody;
    public Collider2D? colliderArmored;
    public Pulse? pulseDmg;
    public Pulse? pulseDmgArmored;
    /// <summary>Tinted red by the armour's regrowth and fading back to white.</summary>
    public SpriteRenderer[] glowRenderers = [];
    public HealthBarCanvas? healthBar;
    public WaterShapeController? lava;
    public BaseSceneGraph? baseSceneGraph;
    public SoundClip? soundDive, soundUndive;
    public Sound? soundExplodeArmor, soundHit;
    public int hitTrigger = Animator.Hash("Hit");
    public int idleState = Animator.Hash("Idle");
    public int hitLayer = 4;
    public string shootBackTrigger = "ShootBack";
    public string shootFrontTrigger = "ShootFront";
    public string faceRightParamter = "FaceRight";
    public Transform? artilleryOriginLeft, artilleryOriginRight, cannonOriginLeft, cannonOriginRight;
    public SerpentArm.Configuration armConfigurationFront = new();
    public SerpentArm.Configuration armConfigurationBack = new();
    public SerpentArm? cannonArm;
    public SerpentArmArtillery? artilleryArm;
    public List<PhaseInterval> cannonInterval = new();
    public List<PhaseInterval> artilleryInterval = new();
    public Vector2 artilleryTargetingOffset;
    /// <summary>
    /// Reciprocals of the full values, taken in Start, which turn what is left into a 0 to 1 share
    /// for the bar and the phase thresholds. A starting value of zero gives 0 instead of a division
    /// by zero.
    /// </summary>
    public float healthRcp, healthArmoredRcp;
    /// <summary>
    /// The armour value from before the fight; setArmored reloads it each time the armour comes
    /// back.
    /// </summary>
    public float startHealthArmor;
    public Phase currentPhase = Phase.None;
    public Action currentAction = Action.None;
    public bool armored;
    public bool playerIsLeft = true;

    bool begun;
    /// <summary>
    /// Kept as fields so that OnDestroy removes the very delegate Begin added, and so that a turn
    /// hands the arms existing delegates.
    /// </summary>
    readonly System.Action shootCannon, shootArtillery, flameDone, onStop;

    public SerpentBoss()
    {
        shootCannon = ShootCannon;
        shootArtillery = ShootArtillery;
        flameDone = () => doAction(Action.None);
        onStop = stop;
    }

    public bool Begun => begun;

    protected override void Start()
    {
        playerIsLeft = true;
        startHealthArmor = healthArmored;
        healthRcp = health > 0f ? 1f / health : 0f;
        healthArmoredRcp = healthArmored > 0f ? 1f / healthArmored : 0f;
        Enabled = false;
        // Init measures the elbow and the lower arm, so it has to see the limbs in their rest
        // pose, before any arm moves them.
        armConfigurationFront.Init();
        armConfigurationBack.Init();
        GameControllerBase.RunOnGameReady(onGameReady);
    }

    void onGameReady()
    {
        // The game may become ready after this object has been destroyed; comparing this with null
        // catches that.
        if (this == null) return;
        Enabled = true;
        SetLookDirection(true);
        MainController.Game.OrNull()?.PlayerCharacter.OrNull()?.Companion.OrNull()?.DisableAimAssist();
    }

    protected override void OnDestroy()
    {
        var game = MainController.Game;
        if (begun && game != null) game.OnStopGame.RemoveListener(onStop);
    }

    /// <summary>Starts the fight: armoured, both arms on the pilot, the start phase, the bar shown. Once per fight.</summary>
    public void Begin()
    {
        if (begun) return;
        begun = true;
        var game = MainController.Game;
        if (game != null) game.OnStopGame.AddListener(onStop);
        setArmored(true);
        var target = PilotTarget();
        cannonArm.OrNull()?.Begin(null, target);
        artilleryArm.OrNull()?.Begin(artilleryTargetingOffset, target);
        transition(startPhase);
        healthBar.OrNull()?.Show();
    }

    /// <summary>The pilot's predictable target, added to the pilot's body when it has none.</summary>
    public static PredictableTarget? PilotTarget()
    {
        var pilot = MainController.Game.OrNull()?.PlayerCharacter;
        if (pilot == null) return null;
        var target = pilot.GetComponent<PredictableTarget>();
        if (target != null) return target;
        target = pilot.GameObject.AddComponent<PredictableTarget>();
        target.Rigidbody = pilot.Rigidbody;
        return target;
    }

    void stop() => StopAllRoutines();

    public void InflictDamage(float damage, Vector2 hitPosition, Vector2 hitDirection, int damageSourceLayer, DamageType damageType,
        Collider2D? collider, object? damager)
    {
        // A dive makes the serpent immune for its whole length, since the phase changes only at
        // the end of the routine.
        if (currentPhase is Phase.Dive1 or Phase.Dive2 or Phase.Dead) return;
        if (armored)
        {
            healthArmored -= damage;
            if (healthArmored <= 0f)
            {
                // Damage beyond the armour is dropped: a hit of 20 on 5 remaining armour breaks it
                // and leaves health untouched.
                healthArmored = 0f;
                soundExplodeArmor.OrNull()?.Play();
                setArmored(false);
            }
            if (healthBar != null) healthBar.ArmorPercentage = healthArmored * healthArmoredRcp;
            pulseDmgArmored.OrNull()?.StartPulse();
            return;
        }
        float r = (health - damage) * healthRcp;
        health -= damage;
        pulseDmg.OrNull()?.StartPulse();
        soundHit.OrNull()?.Play();
        // The hit animation is triggered only from idle, so rapid hits don't leave a trigger
        // waiting behind a running one.
        if (animator != null && animator.GetCurrentStateInfo(hitLayer).ShortNameHash == idleState) animator.SetTrigger(hitTrigger);
        // Each hit advances one phase at most. From 100 health in the cannon phase, a hit of 40
        // gives r = 0.6 and starts the first dive; a hit of 100 does the same and no more, since
        // death is reached only from the phase with both arms.
        switch (currentPhase)
        {
            case Phase.Cannon when r <= 0.66f:
                transition(Phase.Dive1);
                break;
            case Phase.Artillery when r <= 0.33f:
                transition(Phase.Dive2);
                break;
            case Phase.Both when r <= 0f:
                transition(Phase.Dead);
                r = 0f;
                break;
        }
        if (healthBar != null) healthBar.HealthPercentage = r;
    }

    /// <summary>
    /// The arena may call these handlers repeatedly while something stays inside; doAction has no
    /// case for an action that is already running, so repeats do nothing.
    /// </summary>
    public void OnSwitchSidesTriggerEnterStay(Collider2D collision, Collider2D other) => doAction(Action.SwitchSides);

    public void OnFlameTriggerEnterStay(Collider2D collision, Collider2D other) => doAction(Action.Flame);

    public void OnFlameTriggerExit(Collider2D collision, Collider2D other) => doAction(Action.CancelFlame);

    public void ShootCannon() => TriggerShoot(true);

    public void ShootArtillery() => TriggerShoot(false);

    /// <summary>
    /// Throws off the plates only: the armoured flag, the armour value and the colliders stay as
    /// they are, unlike with setArmored(false).
    /// </summary>
    public void DropArmor()
    {
        foreach (var plate in armorPlates) plate.OrNull()?.Pop();
    }

    public void resetPhase() => transition(currentPhase);

    public void nextPhase() => transition(currentPhase + 1);

    /// <summary>The shot interval of an arm in the current phase: the first entry for it, or 0.</summary>
    public float IntervalFor(List<PhaseInterval> list)
    {
        foreach (var entry in list)
            if (entry.Phase == currentPhase) return entry.Interval;
        // An interval of 0 ends the arm's pause on its first step, so a phase missing from the
        // list means firing without a pause.
        return 0f;
    }

    public void transition(Phase newPhase)
    {
        // Stored first because IntervalFor reads currentPhase in the cases below. Entering the
        // same phase again is normal: doAction does it to restart the arms after a flame or a
        // turn.
        currentPhase = newPhase;
        if (newPhase < Phase.Cannon || newPhase > Phase.Dead) return;
        switch (newPhase)
        {
            case Phase.Cannon:
                movementTarget.OrNull()?.Move(false);
                cannonArm.OrNull()?.StartShooting(IntervalFor(cannonInterval));
                break;
            case Phase.Artillery:
                artilleryArm.OrNull()?.StartShooting(IntervalFor(artilleryInterval));
                break;
            case Phase.Both:
                cannonArm.OrNull()?.StartShooting(IntervalFor(cannonInterval));
                artilleryArm.OrNull()?.StartShooting(IntervalFor(artilleryInterval));
                break;
            case Phase.Dead:
                baseSceneGraph.OrNull()?.Run();
                movement.OrNull()?.OnDead();
                stopShooting();
                // Ends a running dive, glow or turn, and must come before the next line or it
                // would stop the death splash as well.
                StopAllRoutines();
                StartRoutine(breakSurface(true, SurfaceY));
                healthBar.OrNull()?.Hide();
                StageRunSummary.BossWasBeaten(BossName);
                break;
            case Phase.Dive1:
            case Phase.Dive2:
                StartRoutine(dive());
                break;
        }
    }

    float SurfaceY => surfaceHint != null ? surfaceHint.Position.Y : Transform.Position.Y;

    public void doAction(Action newAction)
    {
        // Dives and death take no actions; this also guarantees that the restarts below never
        // launch a second dive.
        if (currentPhase is Phase.Dive1 or Phase.Dive2 or Phase.Dead) return;
        switch (currentAction)
        {
            case Action.None when newAction == Action.Flame:
                startFlame();
                currentAction = Action.Flame;
                break;
            case Action.None when newAction == Action.SwitchSides:
            // A side switch may interrupt a flame, whose effects and completion are dropped when
            // switchSide idles the arms. A flame can't interrupt a switch.
            case Action.Flame when newAction == Action.SwitchSides:
                currentAction = Action.SwitchSides;
                StartRoutine(switchSide());
                break;
            case Action.Flame when newAction is Action.None or Action.CancelFlame:
                // Reached when the flame completes and when it is cancelled. After a completed
                // flame this Idle finds the effects already stopped; after a cancel it cuts them
                // off.
                artilleryArm.OrNull()?.Idle();
                currentAction = Action.None;
                transition(currentPhase);
                break;
            case Action.SwitchSides when newAction == Action.None:
                currentAction = Action.None;
                transition(currentPhase);
                break;
        }
    }

    void setArmored(bool on)
    {
        if (on)
        {
            healthArmored = startHealthArmor;
            foreach (var plate in armorPlates) plate.OrNull()?.Push();
        }
        else
            foreach (var plate in armorPlates) plate.OrNull()?.Pop();
        armored = on;
        // The two colliders swap, so that hits land on either the armour or the body, matching the
        // branch InflictDamage takes.
        if (colliderArmored != null) colliderArmored.Enabled = on;
        if (colliderBody != null) colliderBody.Enabled = !on;
    }

    void stopShooting()
    {
        cannonArm.OrNull()?.Idle();
        artilleryArm.OrNull()?.Idle();
    }

    void startFlame()
    {
        movementTarget.OrNull()?.Stay();
        cannonArm.OrNull()?.Idle();
        artilleryArm.OrNull()?.SerpentFlame(flameDone);
    }

    IEnumerator dive()
    {
        // Idling the artillery arm also discards a flame's completion, so it can't call back into
        // doAction during the dive.
        stopShooting();
        if (movementTarget != null && subemergeHint != null) movementTarget.Override(subemergeHint.Position);
        yield return breakSurface(true, SurfaceY);
        float start = Time.UnscaledTime;
        while (Time.UnscaledTime - start < ArmourRegrowTime)
        {
            // Only the bar fills here, to 0.5 after 1.5 seconds; the armour itself returns in one
            // step below, when the time is up.
            if (healthBar != null) healthBar.ArmorPercentage = (Time.UnscaledTime - start) / ArmourRegrowTime;
            yield return null;
        }
        if (healthBar != null) healthBar.ArmorPercentage = 1f;
        setArmored(true);
        movementTarget.OrNull()?.Move(true);
        // Started as its own routine so that the tint fades while the serpent rises, instead of
        // delaying the ascent.
        StartRoutine(glow());
        yield return breakSurface(false, SurfaceY - SurfaceBelow);
        // Runs after the surfacing splash has finished: Dive1 (2) leads to Artillery (3) and Dive2
        // (4) to Both (5).
        transition(currentPhase + 1);
    }

    IEnumerator glow()
    {
        float start = Time.UnscaledTime;
        while (true)
        {
            // Halfway, after 1 second, t is 0.5 and the colour (1, 0.5, 0.5). Capping t at 1 makes
            // the last write exactly white before the routine ends.
            float t = Math.Min((Time.UnscaledTime - start) / GlowTime, 1f);
            var c = Color.Lerp(new Color(1f, 0f, 0f, 1f), Color.White, t);
            foreach (var r in glowRenderers)
                if (r != null) r.Color = c;
            if (t >= 1f) yield break;
            yield return null;
        }
    }

    float Height => movement != null && movement.Rigidbody != null ? movement.Rigidbody.Position.Y : Transform.Position.Y;

    IEnumerator breakSurface(bool down, float surfaceY)
    {
        // Waits, for as long as it takes, until the body has passed the given height in the given
        // direction, then splashes for SplashTime. Being exactly at that height still counts as
        // waiting.
        if (down)
        {
            while (!(Height < surfaceY)) yield return null;
            soundUndive.OrNull()?.Play();
        }
        else
        {
            while (!(Height > surfaceY)) yield return null;
            soundDive.OrNull()?.Play();
        }
        if (lava != null) lava.Emit = true;
        float start = Time.UnscaledTime;
        while (Time.UnscaledTime - start < SplashTime)
        {
            if (lava != null)
            {
                var body = movement != null ? movement.Rigidbody : null;
                float vx = body != null ? body.LinearVelocity.X : 0f;
                var p = Transform.Position;
                // The splash leads the body by a fifth of its horizontal speed: at 5 units per
                // second it lands 1 unit ahead.
                lava.ApplySplash(new Vector3(p.X + 0.2f * vx, p.Y, 0f), 4f, Time.DeltaTime);
            }
            yield return null;
        }
        if (lava != null) lava.Emit = false;
    }

    IEnumerator switchSide()
    {
        currentAction = Action.SwitchSides;
        stopShooting();
        movementTarget.OrNull()?.SwitchSide(playerIsLeft);
        // The turn waits for two events in order: the body moving toward the old side, then
        // reversing. Only at the reversal is the serpent mirrored. The exact comparison works
        // because sign returns nothing but 1 and -1.
        float direction = playerIsLeft ? -1f : 1f;
        while (sign() != direction) yield return null;
        while (sign() != -direction) yield return null;
        // Flipped before the two calls below: SetLookDirection takes the new side, and doAction
        // restarts the arms, which by then have their new limbs and muzzles.
        playerIsLeft = !playerIsLeft;
        SetLookDirection(playerIsLeft);
        doAction(Action.None);
    }

    float sign()
    {
        var body = movement != null ? movement.Rigidbody : null;
        // Standing still counts as moving right, as does having no body.
        return body == null || body.LinearVelocity.X >= 0f ? 1f : -1f;
    }

    public void SetLookDirection(bool lookingLeft)
    {
        var s = Transform.LocalScale;
        // Sets the X scale to exactly 1 or -1, whatever size it had before; Y and Z are kept.
        Transform.LocalScale = new Vector3(lookingLeft ? 1f : -1f, s.Y, s.Z);
        animator.OrNull()?.SetBool(faceRightParamter, !lookingLeft);
        if (lookingLeft)
        {
            // The arms trade limbs on every turn: facing left the cannon takes the back limb and
            // the artillery the front one, facing right the reverse. TriggerShoot relies on the
            // same pairing.
            cannonArm.OrNull()?.Setup(armConfigurationBack, cannonOriginRight, shootCannon, true);
            artilleryArm.OrNull()?.Setup(armConfigurationFront, artilleryOriginLeft, shootArtillery, true);
        }
        else
        {
            cannonArm.OrNull()?.Setup(armConfigurationFront, cannonOriginLeft, shootCannon, false);
            artilleryArm.OrNull()?.Setup(armConfigurationBack, artilleryOriginRight, shootArtillery, false);
        }
    }

    /// <summary>
    /// Facing left, the cannon gives true == false and so plays the back shot, while the artillery
    /// gives false == false and plays the front one. This follows playerIsLeft, so that field must
    /// agree with the last SetLookDirection.
    /// </summary>
    public void TriggerShoot(bool cannon) => animator.OrNull()?.SetTrigger(cannon == !playerIsLeft ? shootFrontTrigger : shootBackTrigger);
}
