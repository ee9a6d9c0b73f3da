using System.Collections;
using System.Numerics;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// Launches a pooled homing missile at its target every <see cref="interval"/> seconds of game time, the first 3 s
/// after the game is ready. Without a target given in the scene it takes the pilot.
/// </summary>
public class HomingMissileCannon : Behaviour
{
    public const float FirstLaunchDelay = 3f;

    public Transform? spawn;
    public HomingMissileCache? missileCache;
    public Transform? target;
    public float interval = 4f;

    /// <summary>Missiles launched so far.</summary>
    public int Launched { get; private set; }

    protected override void Start() => GameControllerBase.RunOnGameReady(gameReady);

    void gameReady()
    {
        if (!this.IsAlive()) return;
        if (target == null)
        {
            var pilot = MainController.Game.OrNull()?.PlayerCharacter;
            if (pilot != null) target = pilot.Transform;
        }
        // A target given in the scene fires too: the cannon is placed to shoot at it.
        StartRoutine(launching());
    }

    IEnumerator launching()
    {
        yield return Wait.Seconds(FirstLaunchDelay);
        while (true)
        {
            launch();
            yield return Wait.Seconds(interval);
        }
    }

    void launch()
    {
        if (missileCache == null || target == null) return;
        var missile = missileCache.GetObject();
        missile.Transform.SetParent(null, true);
        var from = spawn != null ? spawn.Position : Transform.Position;
        missile.Transform.SetPositionAndRotation(from, Transform.Rotation);
        if (missile.rigidbody != null)
        {
            missile.rigidbody.Position = new Vector2(from.X, from.Y);
            missile.rigidbody.Rotation = Transform.EulerAngles.Z;
        }
        missile.Shoot(target, 0f);
        Launched++;
    }
}
