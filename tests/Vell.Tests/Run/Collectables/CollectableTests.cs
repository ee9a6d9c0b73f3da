/*
 * Runs real pickups against a pilot rig and checks what reaches the session, the lasting record,
 * the jetpack and the armour. The constructor puts the pilot on the collecting layer and starts
 * the run. A test then builds an item with Make, MakeCoin or MakeKind, sets its fields and steps
 * the rig, so that the item's start-up code sees those fields. Collection comes either from
 * physical contact or from a direct Collect call, and more steps let the delayed removal happen.
 * Session holds the results of the current run, while Record keeps what outlasts it, so the story
 * tests compare the two around Finish and Die.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Rendering.Lights;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// Pickups over a pilot built in code with a run under way: collection by layer, what each kind does and records, the
/// confirmation of story items after the run, the chest's coin spray from the pool, sounds and removal.
/// </summary>
public sealed class CollectableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case gets its own rig
    /// and run, and Dispose tears that rig down again.
    /// </summary>
    readonly PilotRig rig = new();
    readonly GameController game;

    /// <summary>
    /// The pilot must be on the Character layer, because Make and MakeCoin give their items a mask
    /// for that layer alone. The game is then taken through ready, shown and first input in this
    /// order, before a test reads Session.
    /// </summary>
    public CollectableTests()
    {
        rig.Pilot.GameObject.Layer = Layers.Character.ToInt();
        game = rig.Game!;
        game.SetGameReady();
        game.SetGameShown();
        game.InputHandled();
    }

    public void Dispose() => rig.Dispose();

    VellGameProgress Record => rig.Host.Record;
    /// <summary>
    /// Looked up again on each use, so it follows whichever session the record holds at that
    /// moment. It has to be read while a session exists, since the null check is suppressed.
    /// </summary>
    VellGameSession Session => Record.CurrentSession!;

    /// <summary>
    /// Builds a pickup that reacts to overlap through a trigger circle of radius 0.5. The object is
    /// active from the start, so callers must set further fields before the next rig step, as the
    /// chest's amount and the part's quality are read during start-up.
    /// </summary>
    static T Make<T>(Vector2 at, string uniqueId = "", bool trigger = true) where T : Collectable
    {
        var go = new GameObject(typeof(T).Name) { Layer = Layers.Collectables.ToInt() };
        go.Transform.Position = new Vector3(at, 0f);
        var collider = go.AddComponent<CircleCollider2D>();
        collider.Radius = 0.5f;
        collider.IsTrigger = trigger;
        var c = go.AddComponent<T>();
        c.CollectorMask = Layers.Character.ToLayerMask();
        c.UniqueId = uniqueId;
        return c;
    }

    /// <summary>
    /// Coins need their own builder: they carry a rigidbody, are not made triggers here and use
    /// CollectorLayerMask instead of CollectorMask. Gravity is off so that a coin stays where it is
    /// placed. Passing active as false switches the object off before any component is added, which
    /// suits a pool's prefab.
    /// </summary>
    static CurrencyCollectable MakeCoin(Vector2 at, string uniqueId = "", int amount = 1, bool active = true)
    {
        var go = new GameObject("Coin") { Layer = Layers.Collectables.ToInt() };
        go.SetActive(active);
        go.Transform.Position = new Vector3(at, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.Radius = 0.3f;
        var coin = go.AddComponent<CurrencyCollectable>();
        coin.collectableRigidbody = body;
        coin.collider = collider;
        coin.CollectorLayerMask = Layers.Character.ToLayerMask();
        coin.UniqueId = uniqueId;
        coin.Amount = amount;
        return coin;
    }

    /// <summary>
    /// The mask stays on Character while the pilot's own layer changes, so the Enemies case
    /// overlaps the same fuel and must leave it uncollected, uncounted and in place.
    /// </summary>
    [Theory]
    [InlineData(Layers.Character, true)]
    [InlineData(Layers.Enemies, false)]
    public void ATriggerPickupIsCollectedOnlyByALayerOfItsMask(Layers layer, bool collected)
    {
        rig.Pilot.GameObject.Layer = layer.ToInt();
        var fuel = Make<FuelCollectable>(new Vector2(3f, 0f));
        rig.Steps();
        // The body is put straight onto the item after a first step has started it; three more
        // steps leave time for the overlap to be noticed and the removal to be carried out.
        rig.Body.Position = new Vector2(3f, 0f);
        rig.Steps(3);
        Assert.Equal(collected, fuel.collected);
        Assert.Equal(collected ? 1 : 0, Session.FuelCollectablesCollected);
        // A destroyed engine object compares equal to null although the C# reference still works,
        // which is why the collected flag can be read just above.
        Assert.Equal(collected, fuel == null);
    }

    [Fact]
    public void ACoinBumpedByThePilotAddsItsAmountAndIsGone()
    {
        var coin = MakeCoin(new Vector2(3f, 0f), amount: 3);
        rig.Steps();
        // The pilot flies into the coin instead of being placed on it, so the coin is collected
        // through a collision on the way.
        rig.Body.LinearVelocity = new Vector2(8f, 0f);
        rig.Steps(30);
        Assert.True(coin == null);
        Assert.Equal(3, Session.Coins);
        // Without a display the expected 3 is compared with itself and passes; the display's own
        // count is checked only when there is one.
        Assert.Equal(3, InGameUI.Current == null ? 3 : InGameUI.Current.CollectedCoins);
    }

    /// <summary>
    /// Each row gives the kind, the unique id and whether one entry must appear in the session's
    /// CollectableInfos. The rows with an empty id show the difference: cells and parts are still
    /// recorded, coins, chests and fuel are not.
    /// </summary>
    public static TheoryData<string, string, bool> Recorded => new()
    {
        { "coin", "", false }, { "coin", "c1", true }, { "chest", "", false }, { "chest", "h1", true },
        { "fuel", "", false }, { "fuel", "f1", true }, { "repair", "r1", true }, { "cell", "", true }, { "cell", "e1", true },
        { "part", "", true }, { "part", "p1", true },
    };

    /// <summary>
    /// Any string that is not listed becomes an upgrade part, so a misspelt kind in the data would
    /// quietly test a part.
    /// </summary>
    Collectable MakeKind(string kind, string id) => kind switch
    {
        "coin" => MakeCoin(Vector2.Zero, id),
        "chest" => Make<CurrencyChestCollectable>(new Vector2(9f, 9f), id),
        "fuel" => Make<FuelCollectable>(new Vector2(9f, 9f), id),
        "repair" => Make<RepairCollectable>(new Vector2(9f, 9f), id),
        "cell" => Make<EnergyCellCollectable>(new Vector2(9f, 9f), id),
        _ => Make<UpgradePartCollectable>(new Vector2(9f, 9f), id),
    };

    [Theory]
    [MemberData(nameof(Recorded))]
    public void PartsAndCellsAreAlwaysRecordedOtherKindsOnlyWithAUniqueId(string kind, string id, bool recorded)
    {
        var item = MakeKind(kind, id);
        rig.Steps();
        item.Collect(null);
        rig.Steps(2);
        Assert.Equal(recorded ? 1 : 0, Session.CollectableInfos.Count);
        if (!recorded) return;
        var info = Session.CollectableInfos[0];
        // Null and an empty id count as the same here, so a recorded cell without an id passes
        // with either.
        Assert.Equal(id.Length == 0 ? null : id, string.IsNullOrEmpty(info.UniqueId) ? null : info.UniqueId);
        // Coins, cells and parts are held to a fixed type. The other kinds are compared with the
        // type the item itself carries, which stays readable after its removal.
        var expected = kind switch
        {
            "coin" => CollectableType.Currency, "cell" => CollectableType.EnergyCell, "part" => CollectableType.UpgradePart,
            _ => item.collectableType,
        };
        Assert.Equal(expected, info.CollectableType);
    }

    /// <summary>
    /// The coin counts in the session at once, but its id enters the record only through Finish. A
    /// second coin with the same id then stands for the next visit and switches itself off during
    /// its first step.
    /// </summary>
    [Fact]
    public void AStoryCoinIsGoneOnTheNextVisitOnceTheRunIsConfirmedACoinWithoutIdStays()
    {
        var story = MakeCoin(new Vector2(2f, 0f), "coin_story");
        rig.Steps();
        story.Collect(Vector2.Zero);
        Assert.Equal(1, Session.Coins);
        Assert.DoesNotContain("coin_story", Record.CollectedStoryCollectables);
        game.Finish();
        Assert.Contains("coin_story", Record.CollectedStoryCollectables);

        var again = MakeCoin(new Vector2(2f, 0f), "coin_story");
        var plain = MakeCoin(new Vector2(4f, 0f));
        rig.Steps();
        Assert.False(again.GameObject.ActiveSelf);
        Assert.True(plain.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Dying ends the run without confirming it, so the id stays out of the record and a new cell
    /// with that id remains active.
    /// </summary>
    [Fact]
    public void AStoryItemCollectedInARunThatIsNotFinishedShowsAgain()
    {
        var cell = Make<EnergyCellCollectable>(new Vector2(2f, 0f), "cell_a");
        rig.Steps();
        cell.Collect(null);
        game.Die();
        Assert.DoesNotContain("cell_a", Record.CollectedStoryCollectables);
        var again = Make<EnergyCellCollectable>(new Vector2(2f, 0f), "cell_a");
        rig.Steps();
        Assert.True(again.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Collecting after game over uses up the item: the collected flag is set, yet no fuel is added
    /// and the object stays.
    /// </summary>
    [Fact]
    public void TouchingFuelAfterTheRunIsOverDoesNothingAndTheItemCannotBeCollectedLater()
    {
        var fuel = Make<FuelCollectable>(new Vector2(9f, 9f));
        fuel.FuelAmount = 4f;
        rig.Steps();
        rig.Jet.ConsumeFuel(0f);
        float before = rig.Jet.Fuel;
        game.Die();
        Assert.True(GameControllerBase.IsGameOver);
        fuel.Collect(null);
        rig.Steps(2);
        Assert.True(fuel.collected);
        Assert.True(fuel != null);
        Assert.Equal(before, rig.Jet.Fuel);
        // The game-over flag is cleared so that it can no longer be what blocks the second call;
        // only the item's own collected flag is left to do so.
        GameControllerBase.IsGameOver = false;
        fuel.Collect(null);
        rig.Steps(2);
        Assert.True(fuel != null, "collected at most once in its life");
    }

    /// <summary>
    /// Both tanks start at 5 of 10. Three units give 8, and ten units stop at the maximum of 10. A
    /// fraction of 0.25 of the maximum is 2.5, which counts as 2 whole units and gives 7.
    /// </summary>
    [Theory]
    [InlineData(false, 3f, 8f)]
    [InlineData(true, 0.25f, 7f)]
    [InlineData(false, 10f, 10f)]
    public void FuelAndRepairsFillByUnitsOrByAFractionRoundedToWholeUnits(bool percent, float amount, float expected)
    {
        rig.Jet.AdjustedStats.MaxFuel = 10f;
        rig.Armour.AdjustedStats.MaxArmor = 10f;
        rig.Armour.Value = 5f;
        while (rig.Jet.Fuel > 5f) rig.Jet.ConsumeFuel(1e9f);
        // The loop above drains the tank to 5 or less, and this tops it up to exactly 5, so the
        // expected values do not depend on the starting fuel.
        rig.Jet.AddFuel(5f - rig.Jet.Fuel);
        var fuel = Make<FuelCollectable>(new Vector2(9f, 9f));
        fuel.usePercent = percent;
        fuel.FuelAmount = amount;
        var repair = Make<RepairCollectable>(new Vector2(-9f, 9f));
        repair.usePercent = percent;
        repair.RepairAmount = amount;
        int raised = 0;
        // The right item adds 1 and any other adds 100, so a sum of 1 proves a single event that
        // carried this very item.
        fuel.Collected.AddListener(f => raised += f == fuel ? 1 : 100);
        rig.Steps();
        fuel.Collect(null);
        repair.Collect(null);
        // No step lies between Collect and these checks: the effect is immediate, only the removal
        // is delayed.
        Assert.Equal(expected, rig.Jet.Fuel, 3);
        Assert.Equal(expected, rig.Armour.Value, 3);
        Assert.Equal(1, raised);
        Assert.True(fuel != null, "the base removal waits one frame");
        rig.Steps(2);
        Assert.True(fuel == null);
        Assert.True(repair == null);
    }

    /// <summary>
    /// Follows one chest from opening to the pickup of its coins, then a second chest that has to
    /// draw on the same pooled coins.
    /// </summary>
    [Fact]
    public void AChestShowsItsAmountAndSpraysCoinsThatAreCollectableAfterTheirDelay()
    {
        var prefab = MakeCoin(Vector2.Zero, active: false);
        var pool = new GameObject("Coins").AddComponent<PoolCurrencyCollectable>();
        pool.prefab = prefab;
        var chest = Make<CurrencyChestCollectable>(new Vector2(0f, 3f));
        chest.Amount = 5;
        chest.maxOutwardForce = 4f;
        chest.audioSource = chest.GameObject.AddComponent<AudioSource>();
        chest.collectSound = AudioClip.Create("open", 22050, 1, 44100);
        var label = new GameObject("Label").AddComponent<WorldText>();
        chest.labelAmount = label;
        // The pilot is moved far off so that it cannot touch the spray; the coin counts below must
        // come from the explicit Collect calls alone.
        rig.Body.Position = new Vector2(-20f, 0f);
        rig.Steps();
        Assert.Equal("5", label.Text);

        // Opening hides the label but credits nothing. The money reaches the session only as the
        // single coins are collected.
        chest.Collect(null);
        Assert.False(label.GameObject.ActiveSelf);
        Assert.Equal(0, Session.Coins);
        rig.Host.StepSeconds(0.3f);
        Assert.Empty(game.GetComponentsInChildren<CurrencyCollectable>(true));
        rig.Host.StepSeconds(0.1f);
        // This search returns active coins only, which matters later: after the second chest it
        // finds 3, although the pool already holds the 5 from the first.
        var coins = pool.GetComponentsInChildren<CurrencyCollectable>();
        Assert.Equal(5, coins.Length);
        // While they spread, the coins have their colliders off and a damping of 10, so they slow
        // down quickly and cannot be collected by contact.
        Assert.All(coins, c => Assert.False(c.collider!.Enabled));
        Assert.Contains(coins, c => c.collectableRigidbody!.LinearVelocity != Vector2.Zero);
        Assert.All(coins, c => Assert.Equal(10f, c.collectableRigidbody!.LinearDamping));
        // About 0.9 s after opening the colliders are still off; by 1.05 s they are on, the coins
        // are at rest and the damping has changed back.
        rig.Host.StepSeconds(0.5f);
        Assert.All(coins, c => Assert.False(c.collider!.Enabled));
        rig.Host.StepSeconds(0.15f);
        Assert.All(coins, c => Assert.True(c.collider!.Enabled));
        Assert.All(coins, c => Assert.Equal(Vector2.Zero, c.collectableRigidbody!.LinearVelocity));
        Assert.All(coins, c => Assert.NotEqual(10f, c.collectableRigidbody!.LinearDamping));

        // Pooled coins are switched off instead of destroyed, so their objects can still be read
        // here and used again below.
        foreach (var coin in coins) coin.Collect(Vector2.Zero);
        Assert.Equal(5, Session.Coins);
        Assert.All(coins, c => Assert.False(c.GameObject.ActiveSelf));

        // A second chest reuses the returned coins, and they are collectable again.
        var second = Make<CurrencyChestCollectable>(new Vector2(0f, -3f));
        second.Amount = 3;
        second.audioSource = second.GameObject.AddComponent<AudioSource>();
        second.collectSound = chest.collectSound;
        rig.Steps();
        second.Collect(null);
        rig.Host.StepSeconds(1.1f);
        var reused = pool.GetComponentsInChildren<CurrencyCollectable>();
        Assert.Equal(3, reused.Length);
        Assert.All(reused, c => Assert.Contains(c, coins));
        // A returned coin must have its collider, its physics simulation and its collected flag
        // reset, or it could not be picked up a second time.
        Assert.All(reused, c => Assert.True(c.collider!.Enabled && c.collectableRigidbody!.Simulated && !c.collected));
        foreach (var coin in reused) coin.Collect(Vector2.Zero);
        // The 5 coins of the first chest and the 3 of the second, each worth 1.
        Assert.Equal(8, Session.Coins);
    }

    /// <summary>
    /// The second of stepping reaches past the moment at which a spray would come, so a missing
    /// pool would show up here as an error.
    /// </summary>
    [Fact]
    public void AChestWithoutACoinPoolOpensAndSpraysNothing()
    {
        var chest = Make<CurrencyChestCollectable>(new Vector2(0f, 3f));
        chest.Amount = 2;
        rig.Steps();
        chest.Collect(null);
        rig.Host.StepSeconds(1f);
        Assert.Equal(0, Session.Coins);
    }

    /// <summary>
    /// A clip or a source alone cannot play, so the pickup goes at once. With both, it is moved out
    /// of sight and kept until its sound has ended.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    public void SoundsDecideWhenThePickupGoes(bool clip, bool source, bool goneAtOnce)
    {
        Collectable repair = Make<UpgradePartCollectable>(new Vector2(5f, 5f));
        var transform = repair.Transform;
        // 22050 samples at 44100 per second last 0.5 s, so the 0.55 s stepped below outlast the
        // clip.
        if (clip) repair.collectSound = AudioClip.Create("ping", 22050, 1, 44100);
        if (source) repair.audioSource = repair.GameObject.AddComponent<AudioSource>();
        rig.Steps();
        repair.Collect(null);
        rig.Steps();
        Assert.Equal(goneAtOnce, repair == null);
        if (goneAtOnce) return;
        Assert.Equal(Collectable.OutOfSight, transform.Position);
        rig.Host.StepSeconds(0.55f);
        Assert.True(repair == null);
    }

    [Fact]
    public void TheFinishPlatformStaysRedUntilEveryCellIsTaken()
    {
        var slab = new GameObject("Finish") { Layer = Layers.Ground.ToInt() };
        // The platform stays inactive while it is put together, so its start-up code runs only
        // once the list of required cells is filled.
        slab.SetActive(false);
        slab.AddComponent<BoxCollider2D>().Size = new Vector2(6.4f, 0.8f);
        var platform = slab.AddComponent<LandingPlatformColored>();
        platform.LandingCollisionMask = Layers.Character.ToLayerMask();
        var a = Make<EnergyCellCollectable>(new Vector2(5f, 5f), "cell_1");
        // This cell has no unique id, unlike the first, and must count towards the platform all
        // the same.
        var b = Make<EnergyCellCollectable>(new Vector2(7f, 5f));
        b.energyCellType = EnergyCellType.Yellow;
        platform.requiredEnergyCells = [a, b];
        slab.SetActive(true);
        rig.Steps();
        var red = new Color(1f, 0f, 0f);
        Assert.Equal(red, platform.CurrentColor);
        a.Collect(null);
        rig.Steps();
        Assert.False(platform.isActivated);
        Assert.Equal(red, platform.CurrentColor);
        b.Collect(null);
        rig.Steps();
        Assert.True(platform.isActivated);
        Assert.NotEqual(red, platform.CurrentColor);
        Assert.Equal(2, Session.EnergyCells.Count);
        // Both cells are destroyed by now while the platform still lists them, so it has to cope
        // with required cells that no longer exist.
        Assert.True(a == null && b == null);
    }

    /// <summary>
    /// The confirmed cell switches itself off and can never be collected in this run. The platform
    /// must count it as fulfilled, or the stage could not be finished, while the session's own cell
    /// list stays empty.
    /// </summary>
    [Fact]
    public void ACellConfirmedInAnEarlierRunLeavesTheFinishPlatformWorking()
    {
        Record.CollectedStoryCollectables.Add("cell_done");
        var slab = new GameObject("Finish");
        slab.SetActive(false);
        var platform = slab.AddComponent<LandingPlatformColored>();
        var cell = Make<EnergyCellCollectable>(new Vector2(5f, 5f), "cell_done");
        platform.requiredEnergyCells = [cell];
        slab.SetActive(true);
        rig.Steps(2);
        Assert.False(cell.GameObject.ActiveSelf);
        Assert.True(platform.isActivated);
        Assert.Empty(Session.EnergyCells);
    }

    /// <summary>
    /// The light takes its colour during start-up, so the quality is set before the first step. The
    /// part has no unique id and is recorded nonetheless, as exactly one entry of the part's own
    /// info type.
    /// </summary>
    [Fact]
    public void AnUpgradePartRecordsItsItemAndShowsItsQualityColour()
    {
        var part = Make<UpgradePartCollectable>(new Vector2(5f, 5f));
        part.ItemType = ItemType.Jetpack;
        part.ItemId = "jetpack_falcon";
        part.ItemPart = Item.Parts.Tank;
        part.Quality = Quality.Epic;
        part.LightAura = part.GameObject.AddComponent<Light2D>();
        rig.Steps();
        Assert.Equal(QualityHelper.ColorForQuality(Quality.Epic), part.LightAura.Color);
        part.Collect(null);
        var info = Assert.IsType<UpgradePartCollectableInfo>(Assert.Single(Session.CollectableInfos));
        Assert.Equal((ItemType.Jetpack, "jetpack_falcon", Item.Parts.Tank, Quality.Epic), (info.ItemType, info.ItemId, info.ItemPart, info.Quality));
    }
}
