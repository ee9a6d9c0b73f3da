using Engine;

namespace Vell;

/// <summary>
/// A behaviour on the pilot that turns an equipped item into current values (the jetpack's tank, the armour's
/// integrity). It computes its adjusted stats on its first frame, before the character reads them, and again on
/// every change of its item kind.
/// </summary>
[ExecutionOrder(-10)]
public abstract class ItemBehaviour : Behaviour
{
    /// <summary>The base stats record as a T, or null when it is not one.</summary>
    public abstract T? getBaseStats<T>() where T : class;

    EquipmentChangeDelegate? subscribed;

    protected override void Start()
    {
        subscribed = onEquipmentChanged;
        EquipmentManager.Instance.EquipmentChanged += subscribed;
        ApplyUpdate();
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) EquipmentManager.Instance.EquipmentChanged -= subscribed;
    }

    /// <summary>Recomputes the adjusted stats and refills.</summary>
    public abstract void ApplyUpdate();

    public abstract void onEquipmentChanged(ItemType type, Item item);
}
