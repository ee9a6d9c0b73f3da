/*
 * Repairs the player character's current armour when collected, by percentage or by units, then
 * hands the pickup to the display.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>An armour repair: units or a fraction of the maximum.</summary>
public class RepairCollectable : TriggerCollectable
{
    public bool usePercent;
    public float RepairAmount = 5f;
    public Sprite? DefaultSprite;

    protected override void onCollect(Vector2? impactVelocity)
    {
        if (Tarnwick.GameControllerBase.IsGameOver) return;
        var armor = MainController.Game.OrNull()?.PlayerCharacter.OrNull()?.CurrentArmor;
        // With no game, character or armour the repair is skipped, but the pickup still goes
        // through the remaining steps.
        if (armor != null)
        {
            if (usePercent) armor.RepairArmorPercentage(RepairAmount);
            else armor.RepairArmor(RepairAmount);
        }
        InGameUI.Current.OrNull()?.Collect(this);
        collectNextFrame();
    }
}
