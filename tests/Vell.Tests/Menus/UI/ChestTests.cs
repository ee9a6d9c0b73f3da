/*
 * Taps through reward chests by calling the click handler directly and stepping the host between
 * taps. NewChest clones the template under a parent, fills in the drops and calls Setup; a test
 * then subscribes to the chest's events, calls Show and taps. The first tap opens the chest, later
 * ones pop cards, and a tap on the empty chest sends it away. Chest and cards share the parent,
 * which is how Cards finds them. The remaining tests check single cards and the chest's own test
 * scene.
 */
using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Engine.UI;
using Xunit;

namespace Vell.Tests;

/// <summary>A chest opened tap by tap from its template, and the cards it shows for its drops.</summary>
public sealed class ChestTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each one gets its own host, disposed of
    /// afterwards.
    /// </summary>
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    GameObject Parent() => new("Chests", typeof(RectTransform));

    /// <summary>
    /// Setup comes before the chest is returned, so callers only need to subscribe and call Show.
    /// Tier and quality are fixed; only the drops differ between tests.
    /// </summary>
    Chest NewChest(GameObject parent, params Drop[] drops)
    {
        var chest = EngineObject.Instantiate(Content.LoadTemplate("Menu/Chest"), parent.Transform, false).GetComponent<Chest>()!;
        var info = new ChestInfo { QualiTier = new QualiTier(1, Quality.Rare) };
        info.Drops.AddRange(drops);
        chest.Setup(info);
        return chest;
    }

    static DropGold Gold(int amount) => new() { GoldAmount = amount };

    static DropItemPart Part(int tier, Quality quality, ItemType type, int slot) => new() { ItemPart = new ItemPart(tier, quality, type, slot) };

    /// <summary>
    /// Finds the cards still under the parent, including those on their way out, so a test that
    /// wants the newest card must leave out the ones it has seen.
    /// </summary>
    static Reward[] Cards(GameObject parent) => parent.GetComponentsInChildren<Reward>();

    [Fact]
    public void AChestLandsOpensOnATapPopsACardPerTapAndLeavesAfterTheLast()
    {
        // The game clock stands, as it does on the results: the chest plays on real time.
        Time.TimeScale = 0f;
        var parent = Parent();
        var chest = NewChest(parent, Gold(12), Part(1, Quality.Rare, ItemType.Armor, 1), Gold(30));
        var collected = new List<int>();
        int emptied = 0;
        chest.CoinsCollected += collected.Add;
        chest.ChestEmptyed += () => emptied++;
        var dust = chest.ParticleSystem!;
        // The dust stays off until the chest has been shown and has landed; the second stepped
        // below covers the landing.
        Assert.False(dust.ActiveSelf);
        chest.Show();
        host.StepSeconds(1f);
        Assert.True(dust.ActiveSelf);
        Assert.Contains(host.Game.Audio.Log.OneShots, e => e.Clip == "sfx/reptile_thud");

        // The first tap only opens. The wait after it shows that no card comes out by itself.
        chest.onChestClicked();
        Assert.Equal(Chest.ChestState.Open, chest.state);
        Assert.Contains(host.Game.Audio.Log.OneShots, e => e.Clip == "sfx/pickup_chest");
        host.StepSeconds(0.7f);
        Assert.Empty(Cards(parent));

        var shown = new List<Reward>();
        // One round per drop. The 0.6 seconds at the end let each pop finish, so here no tap meets
        // a running animation.
        for (int i = 0; i < 3; i++)
        {
            chest.onChestClicked();
            host.Step();
            // The card before is on its way out; the new one stands beside the chest, under the chest's parent.
            var card = Assert.Single(Cards(parent), c => !shown.Contains(c));
            Assert.Same(parent.Transform, card.Transform.Parent);
            shown.Add(card);
            Assert.Equal(Chest.ChestState.Open, chest.state);
            host.StepSeconds(0.6f);
        }
        // The third pop uses up the drops and turns the state to Empty, yet the chest stays until
        // it is tapped once more.
        Assert.Empty(chest.chestInfo!.Drops);
        Assert.Equal(Chest.ChestState.Empty, chest.state);
        Assert.Single(shown.OfType<RewardItemPart>());
        Assert.Equal(2, shown.OfType<RewardGold>().Count());
        // Gold is reported as its card is taken away: two cards went, and the third still shows.
        Assert.Equal(shown.Take(2).OfType<RewardGold>().Sum(g => int.Parse(g.TextGoldAmount!.Text)), collected.Sum());

        chest.onChestClicked();
        // Taking the last card away reports its gold within the tap. The amounts are sorted
        // because the order of the cards isn't part of the check.
        Assert.Equal([12, 30], collected.Order());
        Assert.True(host.Game.StepUntil(() => !chest.IsAlive(), 3f));
        // The extra second after the chest has gone would catch a second ChestEmptyed or a card
        // left behind.
        host.StepSeconds(1f);
        Assert.Equal(1, emptied);
        Assert.True(chest.Emptied);
        Assert.Empty(Cards(parent));
    }

    [Fact]
    public void ATapWhileTheLastCardPopsOnlyTakesItAwayAndTheNextTapSendsTheChestOff()
    {
        var parent = Parent();
        var chest = NewChest(parent, Gold(7));
        int emptied = 0;
        var collected = new List<int>();
        chest.ChestEmptyed += () => emptied++;
        chest.CoinsCollected += collected.Add;
        chest.Show();
        host.StepSeconds(1f);
        chest.onChestClicked();
        host.StepSeconds(0.7f);
        // The first tap opened the chest and this one pops its only card; just one frame follows,
        // so the pop is still running at the next tap.
        chest.onChestClicked();
        host.Step();
        var card = Assert.Single(Cards(parent));
        // The pop is still playing: the tap takes the card away, pops nothing and keeps the chest open.
        chest.onChestClicked();
        Assert.Equal([7], collected);
        Assert.Equal(Chest.ChestState.Open, chest.state);
        host.StepSeconds(0.6f);
        Assert.False(card.IsAlive());
        Assert.Equal(Chest.ChestState.Empty, chest.state);
        // Taking the last card away doesn't count as emptying the chest; the event waits for the
        // tap on the empty chest.
        Assert.Equal(0, emptied);
        chest.onChestClicked();
        Assert.True(host.Game.StepUntil(() => !chest.IsAlive(), 3f));
        Assert.Equal(1, emptied);
        // The 7 was reported when the card was taken, and the chest's leaving must not report it
        // again.
        Assert.Equal([7], collected);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void TapsAtAnyPaceReportEveryGoldCardAndTheChestLeavesOnlyAfterATapOnTheEmptyChest(float interval)
    {
        var parent = Parent();
        var chest = NewChest(parent, Gold(10), Gold(15), Part(0, Quality.Common, ItemType.Jetpack, 0), Gold(4));
        var collected = new List<int>();
        int emptied = 0;
        chest.CoinsCollected += collected.Add;
        chest.ChestEmptyed += () => emptied++;
        chest.Show();
        // The open tap and one per drop; pops pile up when the taps come faster than the pop animation.
        for (int i = 0; i < 5; i++)
        {
            host.StepSeconds(interval);
            chest.onChestClicked();
        }
        host.StepSeconds(2f);
        Assert.True(chest.IsAlive());
        Assert.Equal(Chest.ChestState.Empty, chest.state);
        Assert.Equal(0, emptied);
        // The last card still shows; its gold, if any, is reported as it goes.
        Assert.InRange(collected.Count, 2, 3);
        chest.onChestClicked();
        Assert.Equal([4, 10, 15], collected.Order());
        Assert.True(host.Game.StepUntil(() => !chest.IsAlive(), 3f));
        Assert.Equal(1, emptied);
    }

    [Fact]
    public void ATakenCardFliesUpToFourHundredAndGoesOnRealTime()
    {
        Time.TimeScale = 0f;
        var parent = Parent();
        var card = EngineObject.Instantiate(Content.LoadTemplate("Menu/RewardGold"), parent.Transform, false).GetComponent<RewardGold>()!;
        card.Setup(Gold(1234));
        Assert.Equal("1234", card.TextGoldAmount!.Text);
        host.Step();
        // X and Z get odd values so that any drift would show: the flight should change only Y,
        // from 150 towards 400.
        card.Transform.LocalPosition = new Vector3(-20f, 150f, 3f);
        card.Disappear();
        host.StepSeconds(card.Tween!.Duration / 2f);
        var halfway = card.Transform.LocalPosition;
        Assert.True(halfway.Y > 150f && halfway.Y < 400f);
        Assert.Equal(-20f, halfway.X);
        Assert.Equal(3f, halfway.Z);
        // The second half of the tween and a tenth of a second more, after which the card must be
        // gone.
        host.StepSeconds(card.Tween.Duration / 2f + 0.1f);
        Assert.False(card.IsAlive());
    }

    [Theory]
    [InlineData(Quality.None, "#6B7280")]
    [InlineData(Quality.Common, "#E6E6E6")]
    [InlineData(Quality.Rare, "#5FD068")]
    [InlineData(Quality.Epic, "#4D7CF2")]
    [InlineData(Quality.Legendary, "#F2C24D")]
    public void APartCardTakesItsQualitysColourAndNamesTierKindAndSlot(Quality quality, string colour)
    {
        var card = EngineObject.Instantiate(Content.LoadTemplate("Menu/RewardItemPart"), Parent().Transform, false).GetComponent<RewardItemPart>()!;
        card.Setup(Part(3, quality, ItemType.Companion, 2));
        Assert.Equal("Tier 3", card.TextTier!.Text);
        // The second line names the slot within the kind: slot 2 of a companion reads Hull.
        Assert.Equal("Companion\nHull", card.TextDescription!.Text);
        Assert.True(Color.TryParseHex(colour, out var expected));
        Assert.Equal(expected, card.SpriteBackground!.Color);
    }

    [Fact]
    public void TheChestTestSceneOpensItsChestWithEnter()
    {
        host.Game.LoadScene("ChestTest");
        var test = host.Game.Find<TestChestUI>()!;
        // Gives the scene time to bring its chest in before Shown is read.
        host.StepSeconds(1.6f);
        var chest = test.Shown!;
        Assert.Equal(3, chest.chestInfo!.Drops.Count);
        host.Game.Ui.Input.Submit();
        host.Step(2);
        Assert.Equal(Chest.ChestState.Open, chest.state);
        // The cap of eight only prevents an endless loop. Three drops and the final tap need four
        // submits at the 0.7 second pace, and the loop stops as soon as the chest is gone.
        for (int i = 0; i < 8 && chest.IsAlive(); i++)
        {
            host.StepSeconds(0.7f);
            host.Game.Ui.Input.Submit();
            host.Step(2);
        }
        Assert.True(host.Game.StepUntil(() => !chest.IsAlive(), 3f));
        Assert.True(chest.Emptied);
    }
}
