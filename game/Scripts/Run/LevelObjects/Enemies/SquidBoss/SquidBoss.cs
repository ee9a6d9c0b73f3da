using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// The last boss, a squid in an armoured suit. First it sits in a row of pods, one after the other: hits on the pod it
/// is in wear its armour down, the pod bursts and the squid moves on. Out of the last pod it rises and fights in the
/// open: its cannon alternates two patterns (the second first) and every <see cref="switchSidesTimer"/> s it swims to
/// the other side dropping mines. Only hits on its body lower its health; at 0 the screen fades to black and the run
/// finishes into the closing stage.
/// </summary>
/// <remarks><see cref="Begin"/> runs once per fight; armour hits while a pod change is under way are ignored, so a
/// broken armour starts one pod change; the finish runs once.</remarks>
public class SquidBoss : Behaviour, IDamagable
{
    public enum Phase
    {
        Start = 0,
        MoveToPod = 1,
        InsidePod = 2,
        Fight = 3,
        Dead = 4,
    }

    public const string AnimationUp = "fly_up";
    public const string AnimationFlyUp_Idle = "flyUp_Idle";
    public const string AnimationIdle_flyUp = "idle_flyUp";
    public const string AnimationIdle_flyForward = "idle_flyForward";
    public const string AnimationFlyForward_Idle = "flyForward_Idle";
    public const float ExplodeDamage = 123f;
    public const int ExplodeSourceLayer = 123;

    public Animator? animator;
    public float health = 300f;
    public float healthArmored = 100f;
    public float switchSidesTimer = 10f;
    public SquidMovement? movement;
    public SquidMovementTarget? movementTarget;
    public Collider2D? colliderArmored;
    public Pulse? pulseDmg;
    public Pulse? pulseSuite;
    public HealthBarCanvas? healthBarCanvas;
    public List<Pod> pods = new();
    public SquidCannon? squidCannon;
    public Renderer? renderer;
    public int fightSortOrder = 4;
    public SquidTail? tail;
    public ImageFader? fadeToBlack;
    public Sound? soundHit;
    public int hitTrigger = Animator.Hash("hit");
    public int idleState = Animator.Hash("Idle");
    public int hitLayer = 1;
    public float healthRcp, healthArmoredRcp;
    public float startHealthArmor;
    public Phase currentPhase;
    public int currentPodIndex;
    public bool armored;
    public bool lookingLeft;
    public int currentPattern = -1;

    readonly Action onGameReadyAction, onStopAction;
    bool begun, podChanging, finishing;
    GameController? stopSource;

    public SquidBoss()
    {
        onGameReadyAction = onGameReady;
        onStopAction = onStop;
    }

    /// <summary>Pod changes started so far (the first one bursts the first pod).</summary>
    public int PodChanges { get; private set; }

    /// <summary>Times the finish routine has started (at most once).</summary>
    public int Finishes { get; private set; }

    public bool PodChanging => podChanging;

    protected override void Start()
    {
        startHealthArmor = healthArmored;
        healthRcp = health > 0f ? 1f / health : 0f;
        healthArmoredRcp = healthArmored > 0f ? 1f / healthArmored : 0f;
        Enabled = false;
        GameControllerBase.RunOnGameReady(onGameReadyAction);
    }

    protected override void OnDestroy()
    {
        GameControllerBase.OnGameReady.Remove(onGameReadyAction);
        if (stopSource != null) stopSource.OnStopGame.RemoveListener(onStopAction);
    }

    void onGameReady()
    {
        if (!this) return;
        Enabled = true;
        // The facing the fight reads follows the scale, so the first cycle aims the way the squid looks.
        lookingLeft = true;
        if (squidCannon != null) squidCannon.lookingLeft = true;
        SetLookDirection(true);
        var pilot = MainController.Game.OrNull()?.PlayerCharacter;
        var companion = pilot != null ? pilot.Companion.OrNull() : null;
        if (companion != null) companion.DisableAimAssist();
    }

    /// <summary>Starts the fight (bound in scene data); later calls do nothing.</summary>
    public void Begin()
    {
        if (begun) return;
        begun = true;
        stopSource = MainController.Game.OrNull();
        if (stopSource != null) stopSource.OnStopGame.AddListener(onStopAction);
        currentPhase = Phase.MoveToPod;
        startPodChange();
        healthBarCanvas.OrNull()?.Show();
    }

    void onStop()
    {
        StopAllRoutines();
        podChanging = false;
    }

    public void InflictDamage(float damage, Vector2 hitPosition, Vector2 hitDirection, int damageSourceLayer, DamageType damageType,
        Collider2D? collider, object? damager)
    {
        if (currentPhase is Phase.Start or Phase.Dead) return;
        bool projectile = damager is Projectile;
        if (armored)
        {
            if (projectile || podChanging) return;
            healthArmored -= damage;
            if (healthArmored <= 0f)
            {
                currentPhase = Phase.MoveToPod;
                healthArmored = 0f;
                startPodChange();
            }
            if (healthBarCanvas != null) healthBarCanvas.ArmorPercentage = healthArmored * healthArmoredRcp;
            return;
        }
        if (projectile && colliderArmored != null && ReferenceEquals(collider, colliderArmored)) return;
        soundHit.OrNull()?.Play();
        float before = health;
        health -= damage;
        pulseDmg.OrNull()?.StartPulse();
        if (animator != null && animator.IsActiveAndEnabled && hitLayer < animator.LayerCount
            && animator.GetCurrentStateInfo(hitLayer).ShortNameHash == idleState)
            animator.SetTrigger(hitTrigger);
        if (damageSourceLayer == Layers.Enemies.ToInt()) pulseSuite.OrNull()?.StartPulse();
        if (healthBarCanvas != null) healthBarCanvas.HealthPercentage = (before - damage) * healthRcp;
        if (health <= 0f) transition(Phase.Dead);
    }

    /// <summary>123 damage without a collider or damager (animation events and scene data).</summary>
    public void Explode() => InflictDamage(ExplodeDamage, Vector2.Zero, Vector2.Zero, ExplodeSourceLayer, DamageType.Default, null, null);

    public void TriggerAnimation(string trigger)
    {
        if (animator != null && animator.IsActiveAndEnabled) animator.SetTrigger(trigger);
    }

    public void SwitchSides() => StartRoutine(switchSides());

    public void resetPhase() => transition(currentPhase);

    public void nextPhase() => transition(currentPhase + 1);

    public void transition(Phase newPhase)
    {
        currentPhase = newPhase;
        switch (newPhase)
        {
            case Phase.MoveToPod:
                startPodChange();
                break;
            case Phase.Fight:
                StopAllRoutines();
                podChanging = false;
                fight();
                break;
            case Phase.Dead:
                if (finishing) break;
                finishing = true;
                Finishes++;
                StartRoutine(finish());
                break;
        }
    }

    public void setArmored(bool on)
    {
        if (on) healthArmored = startHealthArmor;
        if (healthBarCanvas != null) healthBarCanvas.ArmorPercentage = healthArmored * healthArmoredRcp;
        armored = on;
    }

    public void SetLookDirection(bool left)
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(left ? 1f : -1f, s.Y, s.Z);
    }

    public void setLookDirection(bool left)
    {
        if (left == lookingLeft) return;
        lookingLeft = left;
        if (squidCannon != null) squidCannon.lookingLeft = left;
        SetLookDirection(left);
    }

    void startPodChange()
    {
        if (currentPodIndex >= pods.Count) return;
        podChanging = true;
        PodChanges++;
        StartRoutine(podChange());
    }

    IEnumerator podChange()
    {
        var pod = pods[currentPodIndex];
        bool last = currentPodIndex + 1 == pods.Count;
        if (last && pod.PodSquid != null)
        {
            var figure = pod.PodSquid.Transform;
            Transform.Position = figure.Position;
            Transform.Rotation = figure.Rotation;
            Transform.LocalScale = pod.Transform.LocalScale;
            if (renderer != null) renderer.SortingOrder = fightSortOrder;
            pod.PodSquid.SetActive(false);
        }
        if (last)
        {
            var body = movement != null ? movement.Rigidbody : null;
            if (body != null) body.Simulated = true;
        }
        yield return pod.Explode();
        pod.Disembark(this);
        setArmored(false);
        if (last)
        {
            if (movement != null) movement.FastMove(outOfLastPod);
            if (animator != null && animator.IsActiveAndEnabled) animator.Play(AnimationUp, 0);
            yield return pod.MoveOut();
            podChanging = false;
            yield break;
        }
        yield return pod.MoveOut();
        currentPodIndex++;
        var next = pods[currentPodIndex];
        next.Embark(this);
        setArmored(true);
        next.GameObject.SetActive(true);
        yield return next.MoveIn();
        podChanging = false;
        currentPhase = Phase.InsidePod;
    }

    void outOfLastPod()
    {
        currentPhase = Phase.Fight;
        StopAllRoutines();
        podChanging = false;
        fight();
    }

    void fight()
    {
        StartRoutine(switchLater());
        currentPattern = (currentPattern + 1) % 2;
        if (squidCannon == null) return;
        if (currentPattern == 1) squidCannon.ShootPattern1();
        else squidCannon.ShootPattern2();
    }

    IEnumerator switchLater()
    {
        yield return Wait.RealSeconds(switchSidesTimer);
        SwitchSides();
    }

    IEnumerator switchSides()
    {
        squidCannon.OrNull()?.Stop();
        tail.OrNull()?.DropMines();
        if (movement != null) yield return movement.SwitchSides(lookingLeft);
        tail.OrNull()?.Stop();
        setLookDirection(!lookingLeft);
        movementTarget.OrNull()?.Follow();
        transition(currentPhase);
    }

    IEnumerator finish()
    {
        movement.OrNull()?.OnDead();
        // The killing blow may come inside a physics callback; the run ends a frame later, outside it.
        yield return null;
        // The run is won here: the world stands while the screen fades, so nothing after the death can undo it.
        var game = MainController.Game.OrNull();
        if (game != null) game.BossBeaten();
        if (fadeToBlack != null) yield return fadeToBlack.Fade();
        LoadingUI.LoadingType = LoadingUI.Type.Finish;
        MainController.Scene.OrNull()?.LoadLoadingScene(LoadSceneMode.Single);
    }
}
