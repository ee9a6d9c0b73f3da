/*
 * Checks how item collections are read from JSON, how ItemsProvider draws an item for a level and
 * quality range, and how qualities and boni change an item's numbers. The constructor creates a
 * TestGame whose content is the texts dictionary, and both Read and Provider load their text
 * assets from it. The game has a fixed seed, so the tests that draw at random can compare sets and
 * frequencies. Tests that index into Items rely on the order after sorting by level: Cap, Hood,
 * Mace, Axe.
 */
using Engine;
using Engine.ContentSystem;
using Engine.Testing;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>The item generator: collections read from JSON, the level window, qualities and their boni, damage per second.</summary>
public sealed class ItemGeneratorTests : IDisposable
{
    /// <summary>
    /// The items are deliberately out of level order, CurrentID is lower than the largest ID, and
    /// Slot appears once as a name and once as a number. The tests below depend on each of these.
    /// </summary>
    const string Collection = """
        { "CurrentID": 2, "Items": [
          { "ID": 4, "Name": "Mace", "Level": 5, "Type": "Weapon", "MinBaseDamage": { "Start": 4, "End": 6 }, "MaxBaseDamage": { "Start": 8, "End": 10 },
            "BaseArmor": { "Start": 3, "End": 3 }, "ResourceName": "mace", "SkinVariations": 3 },
          { "ID": 9, "Name": "Cap", "Level": 2, "Type": "Armor", "Slot": "Head", "BaseArmor": { "Start": 5, "End": 5 }, "ResourceName": "cap" },
          { "ID": 1, "Name": "Hood", "Level": 2, "Slot": 4, "ResourceName": "hood" },
          { "ID": 3, "Name": "Axe", "Level": 9, "ResourceName": "axe" }
        ] }
        """;

    readonly TestGame game;

    public ItemGeneratorTests()
    {
        game = TestGame.Create(new TestGameOptions { Seed = 7, Content = texts });
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The keys are content paths. Read looks an entry up by its value and cuts off "text/", so
    /// "text/items.json" is loaded as "items.json"; a text that is not in this table makes First
    /// throw.
    /// </summary>
    static readonly Dictionary<string, string> texts = new()
    {
        ["text/items.json"] = Collection, ["text/broken.json"] = "not json", ["text/none.json"] = "null",
    };

    /// <summary>The collection of the text resource holding <paramref name="text"/>.</summary>
    static ItemCollection Read(string text) =>
        ItemCollection.CreateFromTextAsset(Content.Load<TextAsset>(texts.First(t => t.Value == text).Key["text/".Length..]));

    /// <summary>
    /// The object stays inactive until ItemAssets is set, so anything the component does on
    /// activation finds its assets in place.
    /// </summary>
    ItemsProvider Provider()
    {
        var go = new GameObject("items");
        go.SetActive(false);
        var provider = go.AddComponent<ItemsProvider>();
        provider.ItemAssets = [Content.Load<TextAsset>("items.json")];
        go.SetActive(true);
        return provider;
    }

    [Fact]
    public void ACollectionIsSortedByLevelKeepingTheOrderOfEqualLevelsAndFindsTheNextId()
    {
        // Cap and Hood are both level 2 and keep their order from the text. Hood's slot was
        // written as 4 and must equal Slot.Head. The next ID is 10, one above the largest ID in
        // use (9), although CurrentID says 2.
        var collection = Read(Collection);
        Assert.Equal(["Cap", "Hood", "Mace", "Axe"], collection.Items!.Select(i => i.Name));
        Assert.Equal(Slot.Head, collection.Items![1].Slot);
        Assert.Equal(ItemType.Weapon, collection.Items[2].Type);
        Assert.Equal(10, collection.NextID());
        Assert.Equal(["Cap", "Hood"], collection.ItemsInLevelRange(new Range(2, 4)).Select(i => i.Name));
        // The JSON form has one member per public field.
        using var json = System.Text.Json.JsonDocument.Parse(collection.ToJson());
        var first = json.RootElement.GetProperty("Items")[0];
        Assert.Equal(typeof(RawItem).GetFields().Length, first.EnumerateObject().Count());
        Assert.Equal("Cap", first.GetProperty("Name").GetString());
        Assert.Equal(5f, first.GetProperty("BaseArmor").GetProperty("End").GetSingle());
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    public void TextThatHoldsNoCollectionGivesAnEmptyOne(string text)
    {
        // The text "null" is valid JSON that holds no object, so it gives an empty collection
        // without a warning; only the unparsable text is expected to log one.
        if (text != "null") game.ExpectLog(LogLevel.Warning, "is not read");
        Assert.Empty(Read(text).Items!);
    }

    /// <summary>
    /// The rows fit a window from maxLevel - 3 to maxLevel, both ends included. For 5 that is 2 to
    /// 5, which takes in Cap, Hood and Mace; for 6 it is 3 to 6, which leaves only Mace.
    /// </summary>
    [Theory]
    [InlineData(6, new[] { "Mace" })]
    [InlineData(5, new[] { "Cap", "Hood", "Mace" })]
    [InlineData(4, new[] { "Cap", "Hood" })]
    [InlineData(8, new[] { "Mace" })]
    [InlineData(12, new[] { "Axe" })]
    [InlineData(1, new string[0])]
    public void ARandomItemComesFromTheThreeLevelsUpToTheMaximum(int maxLevel, string[] expected)
    {
        var provider = Provider();
        var drawn = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            var item = provider.RandomItem(maxLevel, new Range(0, 3));
            // No item is a valid answer only where the row expects none; otherwise the null fails
            // the test at once.
            if (item != null) drawn.Add(item.Name!);
            else Assert.Empty(expected);
        }
        Assert.Equal(expected.Order(), drawn.Order());
    }

    [Fact]
    public void QualitiesComeWithTheirChancesWithinTheAskedRange()
    {
        var provider = Provider();
        var counts = new int[4];
        const int draws = 20000;
        for (int i = 0; i < draws; i++) counts[(int)provider.RandomItem(2, new Range(0, 3))!.Quality]++;
        float[] chances = [0.7f, 0.235f, 0.06f, 0.005f];
        // The flat 0.002 widens the band mainly for the rarest quality: 0.005 may range from
        // 0.00225 to 0.00775, which is 45 to 155 of the 20000 draws.
        for (int q = 0; q < 4; q++) Assert.InRange(counts[q] / (float)draws, chances[q] * 0.85f - 0.002f, chances[q] * 1.15f + 0.002f);

        // Both ends lie nearest to 2, and all 500 draws must be Rare, so the range overrides the
        // usual chances.
        var narrowed = Enumerable.Range(0, 500).Select(_ => provider.RandomItem(2, new Range(1.6f, 2.4f))!.Quality).Distinct().ToList();
        Assert.Equal([Quality.Rare], narrowed);
    }

    [Theory]
    [InlineData(Quality.Common, 1f, 0)]
    [InlineData(Quality.Superior, 1.2f, 1)]
    [InlineData(Quality.Rare, 1.4f, 2)]
    [InlineData(Quality.Legendary, 1.7f, 2)]
    public void AQualityMultipliesDamageAndArmourAndAddsAtMostTwoBoni(Quality quality, float multiplier, int boni)
    {
        // Each range has equal ends, which removes chance from the base values. The bonus ranges
        // are zero, so any bonus found below was added by the quality.
        var template = new RawItem
        {
            MinBaseDamage = new Range(10, 10), MaxBaseDamage = new Range(20, 20), BaseArmor = new Range(5, 5),
            HealthBonus = new Range(0, 0), EnergyBonus = new Range(0, 0),
        };
        for (int i = 0; i < 50; i++)
        {
            var item = new ItemModifier().Modify(template, quality);
            Assert.Equal(quality, item.Quality);
            Assert.Equal(MathF.Round(10 * multiplier, MidpointRounding.ToEven), item.BaseDamage.Start);
            Assert.Equal(MathF.Round(20 * multiplier, MidpointRounding.ToEven), item.BaseDamage.End);
            // Rounding to even matters for Legendary: 5 times 1.7 is 8.5, which becomes 8 and not
            // 9.
            Assert.Equal(MathF.Round(5 * multiplier, MidpointRounding.ToEven), item.BaseArmor);
            float[] given = [item.HealthBonus, item.EnergyBonus];
            Assert.Equal(boni, given.Count(b => b != 0));
            Assert.All(given.Where(b => b != 0), b => Assert.InRange(b, 1f, 3f));
        }
    }

    [Fact]
    public void DamagePerSecondSkinsAndBoniArithmetic()
    {
        var item = new Item { AttackSpeed = 2f, BaseDamage = new Range(10, 20), OffensiveBonus = 0.5f };
        // The average damage of 15, times 2 attacks, times 1.5 for the bonus, gives 45.
        Assert.Equal(45f, item.getDPS());

        var other = new Item { BaseDamage = new Range(1, 2), BaseArmor = 3, EnergyRegen = 1 };
        item.AddBoni(other);
        // Both ends of the damage range grow by their own amount, and RemoveBoni must bring back
        // exactly the earlier values.
        Assert.Equal((11f, 22f, 3f, 1f), (item.BaseDamage.Start, item.BaseDamage.End, item.BaseArmor, item.EnergyRegen));
        item.RemoveBoni(other);
        Assert.Equal((10f, 20f, 0f, 0f), (item.BaseDamage.Start, item.BaseDamage.End, item.BaseArmor, item.EnergyRegen));
        item.AddBonus(Bonus.KnockBack, 5);
        item.AddBonus(Bonus.Health, 2);
        // The two calls differ on purpose: the health bonus is added, while KnockBack stays at 0.
        Assert.Equal((0f, 2f), (item.KnockBack, item.HealthBonus));

        var collection = Read(Collection);
        Assert.Equal("cap", new Item(collection.Items![0]).SpriteName);
        // Items[2] is Mace, with three skin variations. Each new Item picks one, so 100 of them
        // are made to see every suffix; Cap declares no variations and keeps its plain resource
        // name.
        var skins = Enumerable.Range(0, 100).Select(_ => new Item(collection.Items[2]).SpriteName).Distinct().Order();
        Assert.Equal(["mace_1", "mace_2", "mace_3"], skins);
    }

    [Fact]
    public void TemplatesNameTheirRangesAndDuplicateByValue()
    {
        Assert.Equal(
            ["MinBaseDamage", "MaxBaseDamage", "BaseArmor", "OffensiveBonus", "ArmorBonus", "HitBonus", "HealthBonus", "EnergyBonus",
             "AttackSpeed", "KnockBack", "HealthRegen", "EnergyRegen"],
            RawItem.GetRangeFieldNames());
        var template = Read(Collection).Items![2];
        var copy = template.Duplicate();
        // Changes a range in the copy to show that it is not shared with the template, whose Start
        // must stay at 4.
        copy.MinBaseDamage.Start = 99;
        Assert.Equal(4f, template.MinBaseDamage.Start);
        Assert.Equal(template.Name, copy.Name);
    }

    /// <summary>
    /// Stands on the template object and records what it is given, so the test can check that the
    /// made object received the very same Item instance.
    /// </summary>
    sealed class ItemShelf : Behaviour, IItemHandler
    {
        public Item? Shown;
        public void SetItem(Item item) => Shown = item;
    }

    [Fact]
    public void AnItemsSceneObjectIsMadeByItsResourceNameAndGivenTheItem()
    {
        new GameObject("pool").AddComponent<ObjectPoolController>();
        var template = new GameObject("shelf");
        template.AddComponent<ItemShelf>();
        // The loader answers only to "shelf", so the item named "nothing" has no template and must
        // give null instead of an exception.
        Content.RegisterLoader<GameObject>(name => name == "shelf" ? template : null, name => name == "shelf");
        var provider = Provider();

        var item = new Item { ResourceName = "shelf" };
        var made = provider.ObjectFromResources(item);
        Assert.NotNull(made);
        Assert.Same(item, made!.GetComponent<ItemShelf>()!.Shown);
        Assert.Null(provider.ObjectFromResources(new Item { ResourceName = "nothing" }));
    }
}
