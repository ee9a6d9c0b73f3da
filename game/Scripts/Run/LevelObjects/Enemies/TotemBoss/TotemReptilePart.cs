using System.Collections;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>A totem part that sends out a reptile 1.7 s after it opens and again each time the reptile has faded out.</summary>
public abstract class TotemReptilePart : TotemBodyPart
{
    public const float SpawnDelay = 1.7f;

    public float[] respawnDelay = [3f, 3f];
    public Transform? spawnPoint;
    public bool blendingOut;

    protected abstract Killable? Reptile { get; }

    /// <summary>Reptiles sent out since the part was made.</summary>
    public int Spawns { get; private set; }

    public override void Enable(bool phase2)
    {
        base.Enable(phase2);
        StartRoutine(CoroutineTween.DelayedExecute(SpawnDelay, spawn));
    }

    public override void Rubbelize()
    {
        var reptile = Reptile;
        if (reptile != null && reptile.GameObject.ActiveSelf) reptile.Kill();
    }

    public void OnReptileBlendingOut() => blendingOut = true;

    public void OnReptileBlendedOut()
    {
        blendingOut = false;
        var reptile = Reptile;
        if (reptile != null) reptile.GameObject.SetActive(false);
        StartRoutine(respawnLater(respawnDelay[phase]));
    }

    IEnumerator respawnLater(float delay)
    {
        yield return Wait.RealSeconds(delay);
        if (RespawnsOnlyWhileOpen && !isEnabled) yield break;
        spawn();
    }

    /// <summary>The bottom checks that it is still open before the respawn; the body leaves it to the spawn.</summary>
    protected virtual bool RespawnsOnlyWhileOpen => false;

    void spawn()
    {
        var reptile = Reptile;
        if (!isEnabled || reptile == null || blendingOut) return;
        if (reptile.GameObject.ActiveSelf && reptile.Health > 0f && !reptile.Died) return;
        if (spawnPoint != null) reptile.Transform.Position = spawnPoint.Position;
        reptile.GameObject.SetActive(true);
        Spawns++;
        Restart();
    }

    /// <summary>Gives the reptile this pass's timing and starts it again.</summary>
    protected abstract void Restart();
}
