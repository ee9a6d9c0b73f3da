using Engine;

namespace Vell;

/// <summary>What the reptiles aim at: the pilot, or outside a stage the object named "Player".</summary>
public static class ReptileTarget
{
    public const string PlayerName = "Player";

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
