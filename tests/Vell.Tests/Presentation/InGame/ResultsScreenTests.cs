/*
 * Checks how a finished or paused run is judged, stored and shown by FinishedUI. The constructor
 * builds the screen by hand on a VellHost; a test then seeds Slots with earlier stars, makes a
 * session with Run, calls ShowFullfilledObjects and steps time while stars, callback and save fall
 * due. That order matters, because the screen is handed no session and finds it through the
 * progress record. Evaluate, Portrait and TimeTexts are also called directly with tables of cases,
 * without a show.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Vell.Tests;

/// <summary>A run's clock for the tests: the scaled play time a finished run took.</summary>
sealed class RunClock : VellGameSession
{
    /// <summary>
    /// AddSessionTime reads its seconds from a session like this one, so a test can state the
    /// length of a run without stepping that many frames.
    /// </summary>
    public RunClock(float seconds) => ScaledPlayTime = seconds;
}

/// <summary>
/// The results and pause screen built in code over the game's hub, on stage mine_01 (Finish, TimeAttack 30 s, NoDmg):
/// three objective lines with marks and three stars without a pop tween, the rating label, the paused label and the
/// portrait. A run is a started, timed and stopped session with the counters the test sets.
/// </summary>
public sealed class ResultsScreenTests : IDisposable
{
    readonly VellHost host = new();
    readonly FinishedUI screen;
    readonly StageInfo stage;
    /// <summary>
    /// Index i is the same objective here, in lines, in Slots and in stage.Objectives: 0 Finish, 1
    /// TimeAttack, 2 NoDmg.
    /// </summary>
    readonly ObjectiveStar[] stars = new ObjectiveStar[3];
    readonly UIObjectiveCheckbox[] lines = new UIObjectiveCheckbox[3];
    readonly TextLabel rating;
    /// <summary>
    /// How often the screen reported the end of its show. It is compared with 1, so a second call
    /// is caught as well as a missing one.
    /// </summary>
    int callbacks;

    public ResultsScreenTests()
    {
        stage = StageManager.Instance.FindStage("mine_01")!;
        Record.LastSelectedWorldIndex = 0;
        Record.LastSelectedLevelId = stage.Id;
        // Hard difficulty is the default for these tests; a test about casual play overwrites it
        // before its run.
        host.Settings.HardMode = true;
        var root = new GameObject("Results", typeof(RectTransform));
        screen = root.AddComponent<FinishedUI>();
        for (int i = 0; i < 3; i++)
        {
            var line = new GameObject("Objective" + i, typeof(RectTransform));
            line.Transform.SetParent(root.Transform, false);
            lines[i] = line.AddComponent<UIObjectiveCheckbox>();
            lines[i].checkMark = Child(line, "Check").AddComponent<Image>();
            lines[i].checkX = Child(line, "Cross").AddComponent<Image>();
            lines[i].TextMesh = line.AddComponent<TextLabel>();
            // Neither mark shows until the screen sets one, as in the clipboard.
            lines[i].checkMark!.GameObject.SetActive(false);
            lines[i].checkX!.GameObject.SetActive(false);
            var star = Child(line, "Star");
            stars[i] = star.AddComponent<ObjectiveStar>();
            stars[i].Sprite = Child(star, "Image").AddComponent<Image>();
            stars[i].defaultStarSprite = Sprite("clipboard/star");
            stars[i].hardModeStarSprite = Sprite("clipboard/starHard");
        }
        // The screen gets the same arrays the tests hold, so a star or line can be checked without
        // going through the screen.
        screen.Objectives = lines;
        screen.Stars = stars;
        var finished = Child(root, "Finished");
        rating = finished.AddComponent<TextLabel>();
        screen.labelLevelFinished = finished;
        screen.labelPaused = Child(root, "Paused");
        screen.LabelElapsedTime = Child(root, "Time").AddComponent<TextLabel>();
        screen.labelRecordTime = Child(root, "Record").AddComponent<TextLabel>();
        screen.characterPortrait = Child(root, "Portrait").AddComponent<Image>();
        screen.characterSpriteLow = Sprite("clipboard/portraitLow");
        screen.characterSpriteMid = Sprite("clipboard/portraitMid");
        screen.characterSpriteHigh = Sprite("clipboard/portraitHigh");
        screen.characterSpritePointing = Sprite("clipboard/portraitPointing");
        // Hidden and stepped once, so that a test starts from a closed screen whose components
        // have already been through a frame.
        root.SetActive(false);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    VellGameProgress Record => host.Record;

    static Sprite Sprite(string name) => Engine.ContentSystem.Content.Load<Sprite>(name);

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>A finished run: its session started, timed, counted and stopped, as a landing leaves it.</summary>
    VellGameSession Run(float seconds, float damage = 0f, bool hiddenPlatform = false)
    {
        // The session must be started before it is timed and counted, and stopped last. Stopping
        // is what makes it a finished run; the pause test leaves that out.
        var session = Record.StartGameSession();
        session.AddSessionTime(new RunClock(seconds));
        session.DmgTaken = damage;
        session.LandedOnHiddenPlatform = hiddenPlatform;
        session.Stop();
        return session;
    }

    /// <summary>The results of the run so far, stepped until every objective is presented.</summary>
    void ShowResults(float seconds = 3f)
    {
        // The default of 3 s covers the longest show: three objectives at 0.5 s each, then 0.5 s
        // until the save, 2 s in all.
        screen.ShowFullfilledObjects(() => callbacks++);
        host.StepSeconds(seconds);
    }

    /// <summary>The run is over and gone: its session ended, as the results leave it.</summary>
    void EndRun() => MainController.Progress!.StopCurrentSession();

    /// <summary>
    /// The live array of the record and not a copy: writing an element seeds an earlier star, and
    /// reading it later shows what the screen stored.
    /// </summary>
    StageObjective?[] Slots => Record.GetFulFilledObjectives(stage);

    static StageObjective Won(ObjectiveType type, bool hard, float value = 0f) => new() { ObjectiveType = type, HardMode = hard, Value = value };

    // ---- the objective rules ------------------------------------------------------------------------------

    public static TheoryData<ObjectiveType, float, Condition.Operator, Action<VellGameSession>, bool, float> Rules => new()
    {
        { ObjectiveType.Finish, 0f, default, _ => { }, true, 0f },
        { ObjectiveType.NoDmg, 0f, default, s => s.DmgTaken = 0f, true, 0f },
        { ObjectiveType.NoDmg, 0f, default, s => s.DmgTaken = 0.5f, false, 0f },
        { ObjectiveType.NoDmg, 2f, default, s => s.DmgTaken = 2f, true, 2f },
        { ObjectiveType.TimeAttack, 30f, default, s => s.AddSessionTime(new RunClock(30f)), true, 30f },
        { ObjectiveType.TimeAttack, 30f, default, s => s.AddSessionTime(new RunClock(30.01f)), false, 0f },
        { ObjectiveType.CollectCoins, 5f, default, s => s.Coins = 5, true, 5f },
        { ObjectiveType.CollectCoins, 5f, default, s => s.Coins = 4, false, 0f },
        { ObjectiveType.Kill, 3f, default, s => s.KillCount = 4, true, 4f },
        { ObjectiveType.Kill, 3f, default, s => s.KillCount = 2, false, 0f },
        { ObjectiveType.MaxRefuel, 1f, default, s => s.FuelCollectablesCollected = 1, true, 1f },
        { ObjectiveType.MaxRefuel, 1f, default, s => s.FuelCollectablesCollected = 2, false, 0f },
        { ObjectiveType.DestroyTraps, 0f, default, _ => { }, false, 0f },
        { ObjectiveType.CollectNoFuel, 0f, default, s => s.FuelCollected = 0f, true, 0f },
        { ObjectiveType.CollectNoFuel, 0f, default, s => s.FuelCollected = 0.2f, false, 0f },
        { ObjectiveType.Generic, 2f, Condition.Operator.GreaterEquals, s => s.SetGenericObjectiveValue(1, 3f), true, 3f },
        { ObjectiveType.Generic, 2f, Condition.Operator.Less, s => s.SetGenericObjectiveValue(1, 3f), false, 0f },
        { ObjectiveType.Generic, 3f, Condition.Operator.Equals, s => s.SetGenericObjectiveValue(1, 3f), true, 3f },
        { ObjectiveType.Generic, 3f, Condition.Operator.IsSet, s => s.SetGenericObjectiveValue(1, 3f), false, 0f },
        { ObjectiveType.NoKill, 0f, default, s => s.KillCount = 0, true, 0f },
        { ObjectiveType.NoKill, 0f, default, s => s.KillCount = 1, false, 0f },
    };

    /// <summary>
    /// The limits are inclusive: 30 s meets a target of 30 and 30.01 does not, and damage of 2
    /// passes a limit of 2. Kills and coins need at least the target, refuels at most. Generic
    /// compares the run's value with the target through the operator, so 3 against 2 passes
    /// GreaterEquals and fails Less. DestroyTraps and the IsSet operator come out as not fulfilled.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public void EachKindOfObjectiveIsJudgedByItsRunValue(ObjectiveType type, float target, Condition.Operator op, Action<VellGameSession> run, bool fulfilled, float value)
    {
        // Index 1 is the one the generic rows write with SetGenericObjectiveValue, so the judged
        // value is the one the run set.
        var objective = new StageObjective { ObjectiveType = type, Value = target, GenericObjectiveIndex = 1, GenericConditionOperator = op };
        var session = new VellGameSession();
        run(session);
        // The value 99 and the casual flag match no expected result, so an old star handed back
        // cannot pass for a new one.
        var prev = Won(type, hard: false, 99f);
        var result = FinishedUI.Evaluate(objective, session, hard: true, prev);
        if (!fulfilled)
        {
            // A missed objective gives back the very object that was stored before, so an earlier
            // star is never lost by a worse run.
            Assert.Same(prev, result);
            return;
        }
        Assert.NotSame(prev, result);
        Assert.Equal(type, result!.ObjectiveType);
        Assert.True(result.HardMode);
        // A finish keeps its target; the others hold what the run reached.
        Assert.Equal(type == ObjectiveType.Finish ? target : value, result.Value, 3);
        // Without a session there is nothing to judge, and the previous result, here null, comes
        // back even for an objective the run above fulfilled.
        Assert.Null(FinishedUI.Evaluate(objective, null, hard: true, null));
    }

    /// <summary>
    /// In hard difficulty the new star is marked hard whatever the objective says. In casual the
    /// flag is taken from the stage's objective, so one that is itself marked hard still gives a
    /// hard star.
    /// </summary>
    [Fact]
    public void InCasualDifficultyAWonObjectiveKeepsItsOwnHardModeFlag()
    {
        var session = new VellGameSession();
        Assert.False(FinishedUI.Evaluate(new StageObjective { ObjectiveType = ObjectiveType.Finish }, session, hard: false, null)!.HardMode);
        Assert.True(FinishedUI.Evaluate(new StageObjective { ObjectiveType = ObjectiveType.Finish, HardMode = true }, session, hard: false, null)!.HardMode);
    }

    // ---- stars, slots and the save -------------------------------------------------------------------------

    public static TheoryData<bool, bool?, float, bool?, bool, int> HardAndCasualSlots => new()
    {
        // hard difficulty, the finish slot's stored star (none / casual / hard), damage of the run,
        // the finish slot afterwards, whether the star popped in, the objectives evaluated
        { true, null, 0f, true, true, 3 },
        { true, false, 0f, true, true, 3 },
        { true, true, 0f, true, false, 2 },
        { false, false, 0f, false, false, 2 },
        { false, null, 0f, false, true, 3 },
        { false, true, 0f, true, false, 2 },
    };

    /// <summary>
    /// The other two slots start empty and are evaluated in each row, which gives 2. The finish
    /// slot makes it 3 when it is empty, or when it holds a casual star and the difficulty is hard.
    /// </summary>
    [Theory]
    [MemberData(nameof(HardAndCasualSlots))]
    public void AStoredStarCountsAsItIsUnlessHardDifficultyAsksToWinItAgain(bool hard, bool? stored, float damage, bool? after, bool popped, int evaluated)
    {
        host.Settings.HardMode = hard;
        // A null in the table leaves the slot empty. The star has to be in place before the show,
        // which reads it as the earlier result.
        if (stored is { } storedHard) Slots[0] = Won(ObjectiveType.Finish, storedHard);
        Run(20f, damage);
        // Read just before the call with no step between, so the difference below is the delay the
        // screen chose.
        double opened = Time.RealtimeSinceStartup;
        screen.ShowFullfilledObjects(() => callbacks++);
        // Half a second for each evaluated objective and another half before the save: 3 give 2 s,
        // 2 give 1.5 s.
        Assert.Equal(0.5 * evaluated + 0.5, screen.SaveDueAt!.Value - opened, 3);
        // Stars pop in their slot's turn: not before the first half second.
        Assert.Equal(stored != null && !popped, stars[0].Shown);
        // Long enough to pass the latest save, at 2 s, so all stars and the callback are done.
        host.StepSeconds(2.5f);
        Assert.Equal(after, Slots[0]?.HardMode);
        Assert.True(stars[0].Shown);
        Assert.Same(after == true ? stars[0].hardModeStarSprite : stars[0].defaultStarSprite, stars[0].Sprite!.Sprite);
        Assert.Equal(1, callbacks);
        Assert.True(screen.buttonsEnabled);
    }

    [Fact]
    public void ACasualStarThatHardDifficultyDoesNotWinAgainStaysAndCountsForTheRating()
    {
        Slots[2] = Won(ObjectiveType.NoDmg, hard: false);
        // With 40 s the limit of 30 is missed and 3 damage fails the third objective, so this run
        // wins the finish alone. The casual star already in slot 2 makes the total 2, hence the
        // middle rating.
        Run(40f, damage: 3f);
        ShowResults();
        Assert.Equal([true, null, false], Slots.Select(s => s?.HardMode));
        Assert.Equal(2, screen.StarCount);
        Assert.Equal(Localization.Translate(FinishedUI.RatingMidTerm), rating.Text);
        Assert.True(stars[2].Shown);
        Assert.Same(stars[2].defaultStarSprite, stars[2].Sprite!.Sprite);
        Assert.False(stars[1].Shown);
        // The missed time is crossed out; the casual star's line is left as it was.
        Assert.False(lines[1].Value);
        Assert.True(lines[1].checkX!.GameObject.ActiveSelf);
        Assert.False(lines[2].checkX!.GameObject.ActiveSelf || lines[2].checkMark!.GameObject.ActiveSelf);
    }

    [Fact]
    public void StarsAppearHalfASecondApartAndTheSaveFollowsHalfASecondAfterTheLast()
    {
        Run(20f);
        // Earlier steps may have saved already, so the count is compared with this one and not
        // with zero.
        int savesBefore = Saves();
        screen.ShowFullfilledObjects(() => callbacks++);
        var shown = new List<int>();
        // 2.5 * 64 is 160 frames. The count noted for a frame is taken after its step.
        for (int frame = 0; frame < 2.5f * 64; frame++)
        {
            host.Step();
            shown.Add(stars.Count(s => s.Shown));
            // Frame 121 lies just before the save at 2 s, which is frame 128, so nothing may have
            // been written yet.
            if (frame == (int)(1.9f * 64)) Assert.Equal(savesBefore, Saves());
        }
        // The first star after 0.5 s, the second after 1 s, the third after 1.5 s; the save at 2 s.
        Assert.Equal(0, shown[(int)(0.45f * 64)]);
        // The samples lie 0.05 s to either side of a star's moment, about three frames, so a small
        // shift in timing does not break the test but a wrong interval does.
        Assert.Equal(1, shown[(int)(0.55f * 64)]);
        Assert.Equal(1, shown[(int)(0.95f * 64)]);
        Assert.Equal(2, shown[(int)(1.05f * 64)]);
        Assert.Equal(3, shown[(int)(1.55f * 64)]);
        Assert.True(Saves() > savesBefore, "the progress was saved");
        Assert.Equal(Localization.Translate(FinishedUI.RatingHighTerm), rating.Text);
        Assert.Same(screen.characterSpriteHigh, screen.characterPortrait!.Sprite);
        Assert.Equal(1, callbacks);
    }

    /// <summary>
    /// Counts saves by the text of the log lines, so rewording that message makes the tests that
    /// use it fail.
    /// </summary>
    int Saves() => host.Game.Logs.Count(l => l.Message.Contains("Saved.", StringComparison.Ordinal));

    [Fact]
    public void LeavingTheResultsBeforeTheSaveWasDueSavesAtOnce()
    {
        Run(20f);
        int savesBefore = Saves();
        screen.ShowFullfilledObjects(() => callbacks++);
        // At 0.6 s the first star is out while the save, due at 2 s, is still pending.
        host.StepSeconds(0.6f);
        // Next, Retry or Menu pressed quickly: the stage's scene, and the screen with it, goes.
        EngineObject.Destroy(screen.GameObject);
        // A few frames for the destruction to be carried out, which is when the pending save has
        // to happen.
        host.Step(3);
        Assert.True(Saves() > savesBefore, "the stored stars and time were saved");
        // After a restart the progress has to come from what was saved, so this goes beyond the
        // log line and checks the data itself.
        host.Restart();
        Assert.True(host.Record.GetLevelData(stage.Id) is { Completed: true });
    }

    [Fact]
    public void WithEveryStarWonNothingIsEvaluatedAndTheSaveComesHalfASecondAfter()
    {
        for (int i = 0; i < 3; i++) Slots[i] = Won(stage.Objectives[i].ObjectiveType, hard: true);
        // This run misses the time and takes damage, yet all three stars stay, because they are
        // already hard wins and are not judged again.
        Run(50f, damage: 4f);
        double opened = Time.RealtimeSinceStartup;
        screen.ShowFullfilledObjects(() => callbacks++);
        // No objective is evaluated, so 0.5 * 0 + 0.5 leaves the closing half second alone.
        Assert.Equal(0.5, screen.SaveDueAt!.Value - opened, 3);
        // Every slot is shown at once, so the callback and the buttons come at once too.
        Assert.Equal(1, callbacks);
        Assert.True(stars.All(s => s.Shown));
    }

    [Fact]
    public void AStageFinishedTwiceKeepsTheBetterTimeAndTheStarsOfBothRuns()
    {
        // The two runs complement each other: 25 s with damage wins finish and time, 35 s without
        // damage wins finish and NoDmg.
        Run(25f, damage: 2f);
        ShowResults();
        // The first session has to be ended before Run starts the next one, as it would be on
        // leaving the results.
        EndRun();
        Assert.Equal([true, true, null], Slots.Select(s => s?.HardMode));
        Assert.Equal(25f, Record.GetLevelData(stage.Id)!.TimeRecord, 3);

        Run(35f, damage: 0f);
        ShowResults();
        Assert.Equal([true, true, true], Slots.Select(s => s?.HardMode));
        // The slower second run must not replace the 25 s of the first.
        Assert.Equal(25f, Record.GetLevelData(stage.Id)!.TimeRecord, 3);
        // The finish was won twice but fills one slot, so the total is 3 and not 4.
        Assert.Equal(3, Record.GetAllFulFilledObjectivesCount());
        Assert.Equal(Localization.Translate(FinishedUI.RatingHighTerm), rating.Text);
    }

    [Fact]
    public void AfterALandingOnTheHiddenPlatformTheButtonsComeAtOnceAndNothingIsStored()
    {
        Slots[0] = Won(ObjectiveType.Finish, hard: true);
        // A run of 20 s without damage would win all three objectives, so the two slots that stay
        // empty show that storing was skipped.
        Run(20f, hiddenPlatform: true);
        screen.LabelButtonNext = new GameObject("Next", typeof(RectTransform)).AddComponent<TextLabel>();
        screen.ShowFullfilledObjects(() => callbacks++);
        Assert.Equal(1, callbacks);
        Assert.True(screen.buttonsEnabled);
        Assert.True(screen.foundHiddenLevel);
        Assert.Null(screen.SaveDueAt);
        // The discovery itself is recorded, but the stage does not count as completed. Stars and
        // completion are what the landing leaves untouched.
        var stored = Record.GetLevelData(stage.Id)!;
        Assert.True(stored.FoundHiddenStage);
        Assert.False(stored.Completed);
        Assert.Equal([true, null, null], Slots.Select(s => s?.HardMode));
        Assert.True(stars[0].Shown);
        Assert.False(stars[1].Shown || stars[2].Shown);
        Assert.Equal(Localization.Translate(FinishedUI.SpecialLevelTerm), screen.LabelButtonNext.Text);
        // Goes past the time a normal show would take, to catch a second callback arriving late.
        host.StepSeconds(2f);
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void ThePauseShowsTheStarsWonAndEnablesItsButtonsAtOnceWithoutStoringOrSaving()
    {
        Slots[0] = Won(ObjectiveType.Finish, hard: true);
        Slots[1] = Won(ObjectiveType.TimeAttack, hard: false, 28f);
        // This session is left running and the show gets no callback, which is how the screen is
        // opened for a pause.
        var session = Record.StartGameSession();
        session.AddSessionTime(new RunClock(3f));
        screen.ShowFullfilledObjects(null);
        Assert.True(screen.IsPauseMenu);
        Assert.True(screen.buttonsEnabled);
        Assert.Null(screen.SaveDueAt);
        Assert.True(screen.labelPaused!.ActiveSelf);
        Assert.False(screen.labelLevelFinished!.ActiveSelf);
        // The casual star shows as casual in the pause, even in hard difficulty; the empty slot is hidden.
        Assert.Equal([true, true, false], stars.Select(s => s.Shown));
        Assert.Same(stars[1].defaultStarSprite, stars[1].Sprite!.Sprite);
        Assert.Same(screen.characterSpritePointing, screen.characterPortrait!.Sprite);
        // The running session has no damage so far and would fulfil NoDmg if it were judged; the
        // empty slot shows that a pause does not judge.
        Assert.Null(Record.GetLevelData(stage.Id)!.FulfilledObjectives[2]);
        Assert.False(Record.GetLevelData(stage.Id)!.Completed);
        // No best time is stored here. The 28 in the second slot is that star's own value and does
        // not count as a record, so the label says the stage is not finished.
        Assert.Equal(Localization.Translate(screen.localizationKeyNotFinished), screen.LabelElapsedTime!.Text);
    }

    [Fact]
    public void AWholeNewItemShowsTheWorkbenchButtonWithItsBadgeAtTheEndOfTheShowButNotInPause()
    {
        var container = Child(screen.GameObject, "Workbench");
        // Switched off by hand so that an active container later can only be the screen's doing.
        container.SetActive(false);
        screen.upgradeButtonContainer = container;
        var badge = Child(container, "Badge").AddComponent<Tarnwick.Navigation.TabBarItemBadge>();
        badge.image = badge.GameObject.AddComponent<Image>();
        screen.upgradeButtonBadge = badge;
        // The item counts as new once its parts are confirmed; tank, jet and controller are all
        // given so that the falcon is whole.
        foreach (var part in new[] { Item.Parts.Tank, Item.Parts.Jet, Item.Parts.Controller })
            EquipmentManager.Instance.ConfirmCollectable(new UpgradePartCollectableInfo { ItemId = "jetpack_falcon", ItemType = ItemType.Jetpack, ItemPart = part, Quality = Quality.Common });
        Assert.True(EquipmentManager.Instance.NewItems.Count > 0);

        var session = Record.StartGameSession();
        session.AddSessionTime(new RunClock(5f));
        screen.ShowFullfilledObjects(null);
        Assert.Equal(0, screen.workbenchButtonType);
        // Called directly in place of the end of the opening animation, which is the moment the
        // button may appear.
        screen.ShowAnimationFinished();
        Assert.False(container.ActiveSelf);

        // The same session now counts as finished, so the second show is a results screen with the
        // same new item waiting.
        session.Stop();
        screen.ShowFullfilledObjects(() => callbacks++);
        Assert.Equal(2, screen.workbenchButtonType);
        screen.ShowAnimationFinished();
        Assert.True(container.ActiveSelf);
        // The badge takes up its state in a frame of its own, so it is checked after a step.
        host.Step();
        Assert.Equal(Tarnwick.Navigation.TabBarItemBadge.TabBarItemState.Shown, badge.CurrentState);
    }

    /// <summary>
    /// The hard stars decide and not the filled ones: three filled with one hard is still low. With
    /// no star at all, or in a pause, the character points.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, "pointing")]
    [InlineData(2, 0, false, "low")]
    [InlineData(3, 1, false, "low")]
    [InlineData(2, 2, false, "mid")]
    [InlineData(3, 3, false, "high")]
    [InlineData(3, 3, true, "pointing")]
    public void ThePortraitFollowsTheStarsWonInHardMode(int filled, int hard, bool pause, string expected)
    {
        var portrait = expected switch
        {
            "low" => screen.characterSpriteLow,
            "mid" => screen.characterSpriteMid,
            "high" => screen.characterSpriteHigh,
            _ => screen.characterSpritePointing,
        };
        Assert.Same(portrait, screen.Portrait(filled, hard, pause));
    }

    // ---- times -------------------------------------------------------------------------------------------

    public static TheoryData<float?, float?, bool, bool, string, string> Times => new()
    {
        // stored best (none: never played), run time (none: no session), stopped, pause, time label, record label
        { 20f, null, false, true, "Best 00:20.00", "" },
        { 20f, 19.5f, true, false, "00:19.50", "New record!" },
        { 20f, 20f, true, false, "00:20.00", "Best 00:20.00" },
        { 20f, 21.25f, true, false, "00:21.25", "Best 00:20.00" },
        { 20f, null, false, false, "--:--.--", "" },
        { null, 42.25f, true, false, "00:42.25", "New record!" },
        { null, 42.25f, false, false, "--:--.--", "" },
        { null, null, false, false, "--:--.--", "" },
        // Whole minutes: an hour or more reads on past 59.
        { 3725.5f, null, false, true, "Best 62:05.50", "" },
        { null, 3600f, true, false, "60:00.00", "New record!" },
    };

    /// <summary>
    /// A record needs a strictly better time: 19.5 against 20 is new, while 20 against 20 still
    /// shows the best. A run that was not stopped shows dashes even if it has time on it. Minutes
    /// are not folded into hours: 3725.5 s is 62 * 60 + 5.5 and reads 62:05.50.
    /// </summary>
    [Theory]
    [MemberData(nameof(Times))]
    public void TheTimesCompareTheRunWithTheStoredBestToTheMillisecond(float? best, float? run, bool stopped, bool pause, string elapsed, string record)
    {
        // A stage never played has no progress object at all, which differs from one with a time
        // of zero.
        var stored = best is { } b ? new StageProgress { TimeRecord = b } : null;
        VellGameSession? session = null;
        // A null run time leaves the session null, the case of a screen opened without any run.
        if (run is { } seconds)
        {
            session = new VellGameSession();
            session.Start();
            session.AddSessionTime(new RunClock(seconds));
            if (stopped) session.Stop();
        }
        // Both labels are compared as a pair, so a right time with a wrong record line fails too.
        Assert.Equal((elapsed, record), screen.TimeTexts(stored, session, pause));
    }
}
