using System.Collections;
using Engine;

namespace Vell.Development;

/// <summary>
/// Runs the squid's fight without a pilot: the scene is made ready, the fight begins, and every few seconds a blow
/// lands on the squid (through its pod while it is armoured), so the pods burst one by one and the squid comes out,
/// switches sides and drops mines; the blows stop before it would die.
/// </summary>
public class SquidBossDemo : Behaviour
{
    public SquidBoss? Squid;
    public float HitEvery = 2f;
    public float Damage = 25f;
    public float KeepHealth = 40f;

    GameController? controller;

    protected override void Start()
    {
        if (MainController.Game == null) controller = new GameObject("GameController").AddComponent<GameController>();
        // Without a pilot to chase, the cannon's missiles would wait at its muzzle and hit the squid.
        if (Squid != null && Squid.squidCannon != null) Squid.squidCannon.missileCache = null;
        StartRoutine(Loop());
    }

    IEnumerator Loop()
    {
        yield return null;
        var game = MainController.Game;
        if (game != null && !Tarnwick.GameControllerBase.GameReady) game.SetGameReady();
        while (true)
        {
            yield return Wait.Seconds(HitEvery);
            if (Squid == null) yield break;
            if (Squid.currentPhase == SquidBoss.Phase.Fight && Squid.health - Damage < KeepHealth) continue;
            Squid.InflictDamage(Damage, default, default, 0, DamageType.Default, null, null);
        }
    }

    protected override void OnDestroy()
    {
        if (controller != null) Destroy(controller.GameObject);
    }
}
