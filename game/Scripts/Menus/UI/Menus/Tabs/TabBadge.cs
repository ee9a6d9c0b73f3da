using Engine;
using Tarnwick.Navigation;

namespace Vell;

/// <summary>The values a tab item's badge animator is given: new items outrank upgrades that can be bought.</summary>
public static class TabBadge
{
    public const int Hidden = 0;
    public const int UpgradesAvailable = 1;
    public const int NewItems = 2;

    /// <summary>The badge value for the two facts, new items first.</summary>
    public static int Value(bool newItems, bool upgradesAvailable) => newItems ? NewItems : upgradesAvailable ? UpgradesAvailable : Hidden;

    /// <summary>Shows the value on the item's badge, or hides it for <see cref="Hidden"/>; an item without a badge is left alone.</summary>
    public static void Apply(TabBarItem? item, int value)
    {
        var badge = item.OrNull()?.Badge.OrNull();
        if (badge == null) return;
        if (value == Hidden) badge.Hide(Hidden);
        else badge.Show(value);
    }
}
