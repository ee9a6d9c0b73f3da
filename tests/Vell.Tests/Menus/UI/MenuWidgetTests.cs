/*
 * Exercises single menu components and a whole stage map against a running game host. Each test
 * builds its widget by hand or from a template, fills in the fields it needs, steps the host so
 * that start-up, tweens and destruction can happen, and then reads the public state. xUnit makes a
 * new instance of the class for each test case, so each has its own host. Order matters in the map
 * and chest tests: progress and stored chests go into the host's record before the menu code reads
 * them.
 */
using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Engine.UI;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The menu's small parts in the game's hub: the star lock, stars and stage buttons of a map, the sliding coin
/// display, the chest payout and its test, the play-time line and the follower.
/// </summary>
public sealed class MenuWidgetTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The object gets its RectTransform before T is added, so a widget that casts its Transform
    /// finds one. Fields a template would fill are left for the caller.
    /// </summary>
    static T NewUi<T>(string name) where T : Component => new GameObject(name, typeof(RectTransform)).AddComponent<T>();

    /// <summary>
    /// The label is written even when the lock is hidden: 0 gives "-0" on an inactive object. Stars
    /// itself reads back without the minus sign.
    /// </summary>
    [Theory]
    [InlineData(3, "-3", true)]
    [InlineData(0, "-0", false)]
    public void TheStarLockShowsTheMissingStarsOnlyAboveNought(int stars, string text, bool shown)
    {
        var starLock = NewUi<StarLock>("Lock");
        starLock.starsRequiredLabel = NewUi<TextLabel>("Count");
        starLock.Stars = stars;
        Assert.Equal(text, starLock.starsRequiredLabel.Text);
        Assert.Equal(shown, starLock.GameObject.ActiveSelf);
        Assert.Equal(stars, starLock.Stars);
    }

    [Theory]
    [InlineData(StageStarState.None)]
    [InlineData(StageStarState.Normal)]
    [InlineData(StageStarState.Hard)]
    public void AStarShowsOneFillForItsState(StageStarState state)
    {
        var star = NewUi<MenuStageStar>("Star");
        star.fillNormal = new GameObject("Normal");
        star.fillHard = new GameObject("Hard");
        star.State = state;
        Assert.Equal(state, star.State);
        Assert.Equal(state == StageStarState.Normal, star.fillNormal.ActiveSelf);
        Assert.Equal(state == StageStarState.Hard, star.fillHard.ActiveSelf);
    }

    /// <summary>The mine's map from its template, under a canvas, its first frame run.</summary>
    World MineMap()
    {
        // The buttons are read right after this returns, so the map needs its first frame here.
        // Progress a test wants to see on them must be in the record before the call.
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var world = StageManager.Instance.Worlds[0];
        var map = EngineObject.Instantiate(world.WorldPrefab!, canvas.Transform, false);
        host.Step();
        return map;
    }

    /// <summary>
    /// Single throws when no button or more than one carries the id, so a wrong id fails here and
    /// not in a later assertion.
    /// </summary>
    static StageButton Button(World map, string id) => map.StageButtons.Single(b => b.StageInfo!.Id == id);

    static bool[] StarsShown(StageButton button) => button.stars.Select(s => s.GameObject.ActiveSelf).ToArray();

    [Fact]
    public void AFreshMapOpensOnlyTheFirstStageAndLocksTheBossByItsStar()
    {
        var map = MineMap();
        var first = Button(map, "mine_01");
        var second = Button(map, "mine_02");
        var boss = Button(map, "mine_boss");
        // Three active stars mean an open stage, not three won ones: this test has written no
        // progress.
        Assert.Equal([true, true, true], StarsShown(first));
        Assert.Equal(first.colorEnabled, first.text!.Color);
        Assert.False(first.lockImage!.GameObject.ActiveSelf);
        // Not reachable, but no star missing: no lock, no stars, the label as authored.
        Assert.Equal([false, false, false], StarsShown(second));
        Assert.False(second.lockImage!.GameObject.ActiveSelf);
        Assert.NotEqual(second.colorEnabled, second.text!.Color);
        Assert.False(first.NextStageLink!.Enabled);
        // The boss needs its stars: its lock stays and the star lock counts them all.
        Assert.True(boss.lockImage!.GameObject.ActiveSelf);
        Assert.True(boss.starLock!.GameObject.ActiveSelf);
        Assert.Equal($"-{boss.StageInfo!.StarsNeeded}", boss.starLock.starsRequiredLabel!.Text);
    }

    [Fact]
    public void ACompletedStageShowsItsStarsByDifficultyAndItsMissingCollectables()
    {
        var record = host.Record;
        var stage = StageManager.Instance.FindStage("mine_01")!;
        var progress = record.GetStageProgress(stage);
        // A time record and three fulfilled slots make the stage a finished one. The slot index
        // decides the star's place and HardMode its sprite, so false, true, false gives silver,
        // gold, silver.
        progress.TimeRecord = 25f;
        progress.FulfilledObjectives[0] = new StageObjective { ObjectiveType = ObjectiveType.Finish, HardMode = false };
        progress.FulfilledObjectives[1] = new StageObjective { ObjectiveType = ObjectiveType.TimeAttack, HardMode = true };
        progress.FulfilledObjectives[2] = new StageObjective { ObjectiveType = ObjectiveType.NoDmg, HardMode = false };
        var map = MineMap();
        var first = Button(map, "mine_01");
        Assert.Equal(["menu/starSilver", "menu/starGold", "menu/starSilver"], first.stars.Select(s => s.Sprite!.Name));
        // Its part is not collected yet.
        Assert.True(first.indicatorUpgrade!.GameObject.ActiveSelf);
        Assert.False(first.indicatorMystery!.GameObject.ActiveSelf);
        // The next stage is reachable now, and the three stars held count against the boss's need.
        Assert.Equal(Button(map, "mine_02").colorEnabled, Button(map, "mine_02").text!.Color);
        var boss = Button(map, "mine_boss");
        Assert.True(boss.starLock!.GameObject.ActiveSelf);
        // Each fulfilled slot counts as one star whatever its difficulty, so the gold one does not
        // count double and the need falls by exactly 3.
        Assert.Equal($"-{boss.StageInfo!.StarsNeeded - 3}", boss.starLock.starsRequiredLabel!.Text);

        // The map was built before this change, so the button is told by hand. With the stage's
        // collectibles held, the two indicators swap.
        record.CollectedStoryCollectables.AddRange(stage.Collectibles);
        first.ReflectProgress(record.CollectedStoryCollectables, progress, true, 0);
        Assert.True(first.indicatorMystery.GameObject.ActiveSelf);
        Assert.False(first.indicatorUpgrade.GameObject.ActiveSelf);
    }

    [Fact]
    public void EveryStageButtonDrawsWithTheSharedMaterialAndItsEffectAmounts()
    {
        var map = MineMap();
        // Assert.Same compares references: the buttons hold one material object, not equal copies,
        // which is why the single static call below reaches them all.
        var shared = StageButton.SharedMaterial!;
        Assert.Equal("Custom/StageButton", shared.Shader.Name);
        Assert.All(map.StageButtons, b => Assert.Same(shared, b.bodyImage!.Material));
        StageButton.SetMaterialProperties(1f, 0.5f);
        Assert.Equal(1f, shared.GetFloat(StageButton.GrayScaleProperty));
        Assert.Equal(0.5f, shared.GetFloat(StageButton.BrightnessProperty));
    }

    [Fact]
    public void TheCoinDisplaySlidesInOnceAndOutOnce()
    {
        var display = NewUi<CoinDisplay>("Coins");
        var tween = display.GameObject.AddComponent<TweenAnchoredPosition>();
        tween.To = new Vector3(0f, -80f, 0f);
        // Both directions take 0.2 s, so each wait of 0.3 s below outlasts a full slide.
        tween.Duration = tween.RewindDuration = 0.2f;
        display.tween = tween;
        host.Step();
        Assert.Same(display, CoinDisplay.Instance);
        // Hiding a display that has not been shown must leave it at its start position.
        display.Hide();
        host.StepSeconds(0.3f);
        Assert.Equal(Vector2.Zero, ((RectTransform)display.Transform).AnchoredPosition);
        display.Show();
        host.Step(3);
        // This second Show comes three frames after the first. It must not move the display by a
        // further -80, so 0.3 s later it rests at exactly -80.
        display.Show();
        host.StepSeconds(0.3f);
        Assert.Equal(new Vector2(0f, -80f), ((RectTransform)display.Transform).AnchoredPosition);
        display.Hide();
        host.StepSeconds(0.3f);
        Assert.Equal(Vector2.Zero, ((RectTransform)display.Transform).AnchoredPosition);
        EngineObject.Destroy(display.GameObject);
        host.Step();
        Assert.Null(CoinDisplay.Instance);
    }

    /// <summary>
    /// Builds one gold drop per amount and then one item part. Chest(10, 15) has three drops worth
    /// 25 gold, while Chest() has no gold but is not empty.
    /// </summary>
    static ChestInfo Chest(params int[] gold)
    {
        var chest = new ChestInfo();
        foreach (int g in gold) chest.Drops.Add(new DropGold { GoldAmount = g });
        chest.Drops.Add(new DropItemPart());
        return chest;
    }

    int Balance => host.Record.Player!.Wallet.GetBalance(null);

    /// <summary>A tap on the shown chest every half second, as a player opens it card by card.</summary>
    void TapTheChest(Component display)
    {
        // Time moves first, so the display may be destroyed before the tap; IsAlive guards the
        // search for that reason. With no chest found, OrNull gives null and the tap is skipped.
        host.StepSeconds(0.5f);
        if (display.IsAlive()) display.GetComponentInChildren<Chest>().OrNull()?.onChestClicked();
    }

    [Fact]
    public void TheChestDisplayPaysEachChestBeforeItOpensAndGoesWhenNoneAreLeft()
    {
        var first = Chest(10, 15);
        var second = Chest();
        // Show refuses a chest that is not in this list, so both are stored first.
        host.Record.UnopenedChests.AddRange([first, second]);
        int before = Balance;
        var display = NewUi<ChestUI>("Chests");
        display.ChestPrefab = Content.LoadTemplate("Menu/Chest");
        // Collects the amount of each event. The result is 10 and 15, not 25: gold is reported
        // drop by drop, though the wallet has held the whole sum since Show. Sorting below makes
        // the order of the drops irrelevant.
        var shown = new List<int>();
        display.CoinsCollected += shown.Add;
        display.Show([first, second]);
        // The first chest's gold is credited at once, and it is no longer unopened.
        Assert.Equal(before + 25, Balance);
        Assert.DoesNotContain(first, host.Record.UnopenedChests);
        // The condition does work too: each call steps the host by half a second and taps, until
        // the display has gone.
        Assert.True(host.Game.StepUntil(() => { TapTheChest(display); return !display.IsAlive(); }, 20f));
        Assert.Equal([10, 15], shown.Order());
        // A chest without gold credits nothing and is still taken out.
        Assert.Equal(before + 25, Balance);
        Assert.Empty(host.Record.UnopenedChests);
    }

    [Fact]
    public void AnEmptyListEndsTheChestDisplayAndAChestNotStoredIsRefusedBeforeAnyPayment()
    {
        var display = NewUi<ChestUI>("Chests");
        display.Show([]);
        host.Step();
        Assert.False(display.IsAlive());

        var other = NewUi<ChestUI>("Chests");
        int before = Balance;
        // This chest was not added to UnopenedChests. The exception has to come before the wallet
        // is touched, so its 30 gold must not show in the balance.
        var error = Assert.Throws<InvalidOperationException>(() => other.Show([Chest(30)]));
        Assert.Equal("Waddafaq - Chestinfo not enthalten in den gespeicherten", error.Message);
        Assert.Equal(before, Balance);
    }

    [Fact]
    public void TheChestTestShowsARolledChestHalfASecondInWithoutPaying()
    {
        var test = NewUi<TestChestUI>("Test");
        test.ChestPrefab = Content.LoadTemplate("Menu/Chest");
        int before = Balance;
        // Nothing calls Show here: the component starts by itself. The checks at 0.4 s and 0.6 s
        // lie on both sides of the half second.
        host.StepSeconds(0.4f);
        Assert.Null(test.Shown);
        host.StepSeconds(0.2f);
        var chest = test.Shown!;
        Assert.NotEmpty(chest.chestInfo!.Drops);
        Assert.True(host.Game.StepUntil(() => { TapTheChest(test); return !chest.IsAlive(); }, 20f));
        // The variable still refers to the chest's managed object after its destruction, so
        // Emptied can tell a chest played to its end from one that merely vanished.
        Assert.True(chest.Emptied);
        Assert.Equal(before, Balance);
    }

    /// <summary>
    /// Hours are those of the day, 0 to 23: one day, 2 h, 3 min and 4 s reads 02:03:04, not
    /// 26:03:04.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "00:00:00")]
    [InlineData(1, 2, 3, 4, "02:03:04")]
    [InlineData(0, 23, 59, 59, "23:59:59")]
    public void ThePlayTimeShowsHoursMinutesAndSecondsOfTwoDigitsWithoutTheDays(int days, int hours, int minutes, int seconds, string shown) =>
        Assert.Equal("Total play time " + shown, ScreenAchievements.TotalDurationText(new TimeSpan(days, hours, minutes, seconds)));

    [Fact]
    public void TheFollowerSlidesLeftByItsOffsetPerStackPlace()
    {
        var go = new GameObject("Follower");
        go.Transform.LocalPosition = new Vector3(1f, 1f, 0f);
        var follower = go.AddComponent<MenuFollowerObject>();
        // Each place moves the follower left by Offset from its starting x: place 2 gives 1 - 2 ×
        // 2 = -3, and place 0 gives 1 again.
        follower.Offset = 2f;
        follower.speed = 10f;
        host.Step();
        follower.SetStackPosition(2, animated: false);
        Assert.Equal(new Vector3(-3f, 1f, 0f), follower.Transform.LocalPosition);
        follower.SetStackPosition(0, animated: true);
        host.Step();
        // After one frame the slide must be under way. The later equality is exact, so the
        // follower has to land on its goal, not merely come near.
        Assert.True(follower.Transform.LocalPosition.X > -3f && follower.Transform.LocalPosition.X < 1f);
        host.StepSeconds(1f);
        Assert.Equal(new Vector3(1f, 1f, 0f), follower.Transform.LocalPosition);
        Assert.False(follower.animating);
    }

    [Fact]
    public void AStageEntryMarksTheWonSlotsAndReportsItsPress()
    {
        var entry = NewUi<MenuStageButton>("Entry");
        entry.stars = Enumerable.Range(0, 3).Select(i =>
        {
            var star = NewUi<MenuStageStar>("Star" + i);
            star.fillNormal = new GameObject("Normal");
            star.fillHard = new GameObject("Hard");
            return star;
        }).ToArray();
        // A null slot gives None. A won slot gives Normal even with HardMode set, unlike the map's
        // stars, where a hard objective turns the star gold.
        entry.MarkStars([new StageObjective(), null, new StageObjective { HardMode = true }]);
        Assert.Equal([StageStarState.Normal, StageStarState.None, StageStarState.Normal], entry.stars.Select(s => s.State));
        MenuStageButton? pressed = null;
        entry.OnSelected = b => pressed = b;
        entry.OnStageButtonClicked();
        Assert.Same(entry, pressed);
    }

    [Fact]
    public void TheWorldsCollectionPlacesAMapAndSelectsTheLastButtonOfTheStageElseTheFirst()
    {
        var canvas = NewUi<Canvas>("Canvas");
        var viewport = NewUi<RectTransform>("Viewport");
        viewport.Transform.SetParent(canvas.Transform, false);
        viewport.SetSize(RectAxis.Vertical, 300f);
        var collection = NewUi<MenuWorldsCollection>("Worlds");
        collection.Transform.SetParent(viewport.Transform, false);
        collection.Container = (RectTransform)collection.Transform;
        var world = StageManager.Instance.Worlds[0];
        var chosen = new List<string>();
        collection.StageSelected += (w, s) => chosen.Add(w.Name + "/" + s.Id);
        // The first call gives index 0 and the later one for the same world gives 1, so a world is
        // placed again rather than looked up.
        var (index, same) = collection.SetWorld(world, "mine_02");
        Assert.Equal(0, index);
        Assert.Same(collection, same);
        host.Step();
        var map = collection.GetComponentInChildren<World>()!;
        Assert.Equal(300f, ((RectTransform)map.Transform).Rect.Height, 3);
        Assert.Equal("Stage_mine_02", Engine.UI.Events.EventSystem.Current!.CurrentSelected!.Name);
        // Presses the last button while mine_02 is selected: the event must name the pressed
        // stage, not the selected one.
        map.OnStageButtonPressed(map.LastStageButton!);
        Assert.Equal(["Mine/mine_boss"], chosen);

        Assert.Equal(1, collection.SetWorld(world, "nowhere").Index);
        host.Step();
        Assert.Equal("Stage_mine_01", Engine.UI.Events.EventSystem.Current!.CurrentSelected!.Name);
    }

    [Fact]
    public void ComingBackToTheStartScreenEndsTheCurrentProgress()
    {
        // Checked first, so that the null below is the work of Unhide and not the state the host
        // began with.
        Assert.NotNull(MainController.Progress!.CurrentProgress);
        var screen = NewUi<ScreenStart>("Start");
        screen.Unhide(false);
        Assert.Null(MainController.Progress.CurrentProgress);
    }
}
