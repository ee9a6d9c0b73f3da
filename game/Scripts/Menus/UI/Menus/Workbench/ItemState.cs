namespace Vell;

/// <summary>What a workbench view shows of its item: locked, ready to equip, or equipped.</summary>
public enum ItemState
{
    Locked = 0,
    Equippable = 1,
    Equipped = 2,
}

/// <summary>One required part as a workbench view shows it: its quality, whether it was found, its picture and whose part it is.</summary>
public readonly record struct WorkbenchPartQuality(Quality Quality, bool Unlocked, Engine.Rendering.Sprite? Sprite, string ItemId, ItemType ItemType, Item.Parts PartId);
