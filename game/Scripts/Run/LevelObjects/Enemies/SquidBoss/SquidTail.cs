using System.Collections;
using System.Numerics;
using Engine;

namespace Vell;

/// <summary>The squid's rear: while it swims to the other side it drops floating mines at a fixed rhythm; each joins the
/// level's spawns, so it stays where it was dropped.</summary>
public class SquidTail : Behaviour
{
    public MineCache? mineCache;
    public float secondsPerMine = 1f;

    public int MinesDropped { get; private set; }

    Collider2D[] own = [];

    protected override void Start()
    {
        // The squid's own colliders: its mines do not push it.
        var squid = Transform.Parent != null ? Transform.Parent.GameObject : GameObject;
        own = squid.GetComponentsInChildren<Collider2D>();
    }

    public void DropMines() => StartRoutine(drop());

    public void Stop() => StopAllRoutines();

    IEnumerator drop()
    {
        yield return Wait.Seconds(secondsPerMine);
        while (true)
        {
            if (mineCache != null)
            {
                var mine = mineCache.GetObject();
                var at = Transform.Position;
                // The pool rides on the squid; a dropped mine stays where it was dropped.
                var spawns = LevelBase.SpawnsContainer;
                if (spawns != null) mine.Transform.SetParent(spawns, true);
                mine.Transform.Position = at;
                mine.StartPosition = new Vector2(at.X, at.Y);
                var mineCollider = mine.collider;
                if (mineCollider != null)
                    foreach (var c in own)
                        if (c != null) Engine.PhysicsSystem.Physics2D.IgnoreCollision(mineCollider, c);
            }
            MinesDropped++;
            yield return Wait.Seconds(secondsPerMine);
        }
    }
}
