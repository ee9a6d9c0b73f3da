/*
 * Guards the item content on which the equipment code depends, more than the code itself. The
 * first test walks the items and gathers its findings in one list, so a single run names them all
 * instead of stopping at the first. The second loads the Items scene and compares its labels and
 * part pictures with the item definitions. Both reach the items through EquipmentManager.Instance,
 * after the host has been built.
 */
using Xunit;

namespace Vell.Tests;

/// <summary>What the equipment code takes as given of the item content.</summary>
public sealed class ItemContentTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The part numbers belonging to each kind, both ends included: an armour that requires part 3
    /// is reported, as its parts run from 10 to 12. The keys also drive the search for default
    /// items. A new kind needs an entry here, or the lookup by kind throws.
    /// </summary>
    static readonly Dictionary<ItemType, (int From, int To)> PartRanges = new()
    {
        [ItemType.Jetpack] = (1, 3), [ItemType.Armor] = (10, 12), [ItemType.Companion] = (20, 22), [ItemType.Skin] = (30, 30), [ItemType.Exhaust] = (40, 40),
    };

    [Fact]
    public void TheItemContentIsWhatTheEquipmentReliesOn()
    {
        var equipment = EquipmentManager.Instance;
        var faults = new List<string>();
        // Every kind needs a default, because the manager answers with it when nothing is
        // equipped.
        foreach (var kind in PartRanges.Keys)
            if (equipment.GetDefaultItem(kind) == null) faults.Add($"no default {kind} item");
        if (equipment.GetItem("skin_none", ItemType.Skin) is not { Default: true }) faults.Add("the default skin is not \"skin_none\"");
        // Ids must differ across kinds too, since GetItem can be called with an id alone.
        foreach (var group in equipment.AllItems.GroupBy(i => i.Id).Where(g => g.Count() > 1))
            faults.Add($"the id '{group.Key}' is used by {string.Join(", ", group.Select(i => i.AssetName))}");
        foreach (var item in equipment.AllItems)
        {
            string name = $"{item.AssetName} ({item.ItemType})";
            if (string.IsNullOrEmpty(item.Id)) faults.Add(name + ": no id");
            if (item.Icon == null) faults.Add(name + ": no icon");
            // An empty term is passed over here; for the name it is reported separately below,
            // while the other two may be left out.
            foreach (var term in new[] { item.Name, item.DescriptionLocalizationKey, item.UnlockLocalizationKey })
                if (!string.IsNullOrEmpty(term) && string.IsNullOrEmpty(Localization.Translate(term))) faults.Add($"{name}: the term '{term}' has no text");
            if (string.IsNullOrEmpty(item.Name)) faults.Add(name + ": no name term");
            if (item.Tier < 0) faults.Add(name + ": a negative tier");
            var (from, to) = PartRanges[item.ItemType];
            foreach (var part in item.UnlockPartsRequired)
            {
                if ((int)part.Id < from || (int)part.Id > to) faults.Add($"{name}: the part {part.Id} belongs to another kind");
                if (part.UnlockPartSprite == null || part.UnlockPartOutlineSprite == null) faults.Add($"{name}: the part {part.Id} lacks a picture or outline");
            }
            if (item.UnlockPartsRequired.Select(p => p.Id).Distinct().Count() != item.UnlockPartsRequired.Count) faults.Add(name + ": a part is required twice");
            // The quality's number is the count of tiers needed: a maximum of value 3 takes three
            // tiers. Items without required parts are exempt.
            if (item.UnlockPartsRequired.Count > 0 && item.ConstructionRequirements.Count < (int)item.MaximumQuality)
                faults.Add($"{name}: {item.ConstructionRequirements.Count} construction tiers cannot raise a part to {item.MaximumQuality}");
            if (item.UnlockPartsRequired.Count > 0 && item.DismantleYield.Count < (int)item.MaximumQuality)
                faults.Add($"{name}: {item.DismantleYield.Count} dismantle tiers cannot pay a duplicate {item.MaximumQuality} part");
            // The pilot spawns the equipped companion from the template named by the item's id.
            if (item is CompanionItem && !Engine.ContentSystem.Content.Exists(item.Id)) faults.Add($"{name}: no template '{item.Id}'");
            // The skin is tied to its armour by id alone: armor_bulwark needs a skin called
            // armor_bulwark_skin.
            if (item is ArmorItem armor && armor.UnlockPartsRequired.Count > 0 && equipment.GetItem(armor.Id + "_skin", ItemType.Skin) == null)
                faults.Add($"{name}: no skin item '{armor.Id}_skin'");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void TheItemsSceneShowsEveryItemAndItsPartsOutlinedUntilCollected()
    {
        // One of the armour's three parts is unlocked before the scene loads, so that a collected
        // part and missing ones can be compared side by side.
        ShopHelper.UnlockUpgradePartQuality("armor_bulwark", Item.Parts.Body, Quality.Rare);
        host.Game.LoadScene("Items");
        host.Step();
        var armor = EquipmentManager.Instance.GetItem("armor_bulwark", ItemType.Armor)!;
        var labels = host.Game.FindAll<Engine.Rendering.WorldText>().Select(t => t.Text).ToList();
        // One text per item, so any further WorldText placed in the scene makes this count fail.
        Assert.Equal(EquipmentManager.Instance.AllItems.Count, labels.Count);
        Assert.Contains("armor_bulwark (Armor, tier 1)", labels);
        // ToDictionary throws on a repeated key, so the scene may hold a single renderer for each
        // of these three names.
        var parts = host.Game.FindAll<Engine.Rendering.SpriteRenderer>().Where(r => r.GameObject.Name is "Helmet" or "Body" or "Pants").ToDictionary(r => r.GameObject.Name, r => r.Sprite);
        Assert.Same(armor.GetRequiredPart(Item.Parts.Body).UnlockPartSprite, parts["Body"]);
        Assert.Same(armor.GetRequiredPart(Item.Parts.Helmet).UnlockPartOutlineSprite, parts["Helmet"]);
        Assert.Same(armor.GetRequiredPart(Item.Parts.Pants).UnlockPartOutlineSprite, parts["Pants"]);
    }
}
