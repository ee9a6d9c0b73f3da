/*
 * Tracks the latest fuel pickup from the inherited dispense cycle: didDispense subscribes to its
 * Collected event, and when that fires the listener is removed, the reference cleared and
 * FuelCollected raised.
 */
using Engine;

namespace Vell;

/// <summary>A dispenser of fuel pickups that reports when the one it handed out is taken.</summary>
public class FuelDispenser : Dispenser
{
    public FuelCollectable? fuelCollectable;
    public SceneEvent<FuelDispenser, FuelCollectable> FuelCollected = new();

    /// <summary>
    /// One stored delegate serves both adding and removing, so no new one is made per pickup.
    /// </summary>
    readonly Action<FuelCollectable> onCollected;

    public FuelDispenser() => onCollected = collected;

    protected override void didDispense(GameObject dispensedObject)
    {
        var pickup = dispensedObject.GetComponent<FuelCollectable>();
        if (pickup == null) return;
        // Replacing an uncollected pickup drops its listener, so taking it later no longer raises
        // FuelCollected.
        if (fuelCollectable != null) fuelCollectable.Collected.RemoveListener(onCollected);
        fuelCollectable = pickup;
        pickup.Collected.AddListener(onCollected);
    }

    void collected(FuelCollectable pickup)
    {
        pickup.Collected.RemoveListener(onCollected);
        if (ReferenceEquals(fuelCollectable, pickup)) fuelCollectable = null;
        FuelCollected.Invoke(this, pickup);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (fuelCollectable != null) fuelCollectable.Collected.RemoveListener(onCollected);
    }
}
