using Engine;
using Tarnwick;

namespace Vell;

/// <summary>What the reptiles aim at: the pilot, or outside a stage the object named "Player".</summary>
public static class ReptileTarget
{
    public const string PlayerName = "Player";

    /// <summary>In a stage, only once the run is under way (not before the start, paused or after the end); always
    /// where no game controller runs.</summary>
    public static bool RunUnderWay => GameControllerBase.Instance == null || GameControllerBase.Running;

    public static Transform? Find()
    {
        var pilot = MainController.Game.OrNull()?.PlayerCharacter;
        if (pilot != null && pilot.Rigidbody != null) return pilot.Rigidbody.Transform;
        var named = GameObject.Find(PlayerName);
        return named != null ? named.Transform : null;
    }

    /// <summary>The body the totem's bats fly at: the pilot's, or the "Player" object's.</summary>
    public static Rigidbody2D? FindBody()
    {
        var pilot = MainController.Game.OrNull()?.PlayerCharacter;
        if (pilot != null && pilot.Rigidbody != null) return pilot.Rigidbody;
        var named = GameObject.Find(PlayerName);
        return named != null ? named.GetComponent<Rigidbody2D>() : null;
    }
}
