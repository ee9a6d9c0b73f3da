/*
 * Checks when a stage's tutorial comes up, what its buttons do, which deaths bring up the
 * casual-mode suggestion, and how foci and dimmers behave. The constructor builds a pilot, a
 * camera with the interface and a game controller, steps one frame, then marks the game ready and
 * shown. Tests place triggers or foci, advance the host by frames, and read the outcome through
 * the visible notification, the action map, the progress record and the tutorial controller. xUnit
 * makes a new instance for each test, so each one starts from its own host.
 */
using Engine;
using Tarnwick.Controls;
using Tarnwick.Notifications;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// Stage tutorials and the casual-mode suggestion over a game controller in a small stage built in code, and the
/// tutorial controller's register of foci.
/// </summary>
public sealed class TutorialTests : IDisposable
{
    readonly VellHost host = new();
    readonly GameController game;

    const int FramesPerSecond = 64;

    public TutorialTests()
    {
        var character = new GameObject("Pilot") { Tag = Tags.Character };
        var body = character.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        character.AddComponent<StandInCharacter>().Rigidbody = body;
        var camera = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var ui = camera.AddComponent<UIController>();
        ui.InGameUI = camera.AddComponent<InGameUI>();
        var root = new GameObject("GameController");
        var input = root.AddComponent<InputHandler>();
        game = root.AddComponent<GameController>();
        game.UseInputHandler(input);
        // One frame passes before the game is declared ready, so the components added above have
        // had a chance to start.
        host.Step();
        game.SetGameReady();
        game.SetGameShown();
    }

    public void Dispose() => host.Dispose();

    VellGameProgress Record => host.Record;

    /// <summary>
    /// A view counts as shown until its state is Hidden, so one that is still opening or closing is
    /// found too. Tests that dismiss a view must step enough frames before they expect null here.
    /// </summary>
    static NotificationViewBehaviour? Shown =>
        EngineObject.FindObjectsOfType<NotificationViewBehaviour>().FirstOrDefault(v => v.status != NotificationBaseBehaviour.State.Hidden);

    /// <summary>
    /// Instantiated prefabs carry a "(Clone)" suffix, which is stripped so that the name can be
    /// compared with a notification id.
    /// </summary>
    static string? ShownName => Shown is { } view ? view.GameObject.Name.Replace("(Clone)", "", StringComparison.Ordinal) : null;

    static ActionMap Map => InputController.Instance!.CurrentActionMap;

    /// <summary>
    /// The trigger is configured right after it is added and before any frame is stepped, so its
    /// first update already sees both fields.
    /// </summary>
    TutorialNotificationTrigger Trigger(TutorialId tutorial, bool showOnRetry = false)
    {
        var trigger = new GameObject("Tutorial").AddComponent<TutorialNotificationTrigger>();
        trigger.tutorial = tutorial;
        trigger.showOnRetry = showOnRetry;
        return trigger;
    }

    /// <summary>
    /// Converts to whole frames by rounding: 1.9 s is 121.6 and becomes 122 frames, 0.2 s is 12.8
    /// and becomes 13.
    /// </summary>
    void Seconds(float seconds) => host.Step((int)MathF.Round(seconds * FramesPerSecond));

    [Fact]
    public void AStageTutorialShowsTwoSecondsAfterReadyOverTheInterfaceControlsAndOnlyOnce()
    {
        Trigger(TutorialId.EnergyCell);
        host.Step();
        Assert.Equal(ActionMap.UI, Map);
        // With the single step above this makes 123 frames, still short of the 128 that two
        // seconds take; the next 13 bring it to 136, past the limit.
        Seconds(1.9f);
        Assert.False(NotificationController.IsNotificationShown);
        Seconds(0.2f);
        Assert.Equal("TutorialEnergyCell", ShownName);
        Seconds(0.5f);
        Assert.DoesNotContain(Shown!.GetComponentsInChildren<TextLabel>(), l => l.Text.StartsWith("tutorial/", StringComparison.Ordinal));
        Shown!.OnCancel(null);
        Seconds(1f);
        Assert.True(Record.TutorialsShown[TutorialId.EnergyCell]);
        Assert.Equal(ActionMap.InGame, Map);

        // A second trigger for the same tutorial must stay silent because the record now marks it
        // as shown; three seconds is well beyond the usual delay.
        var again = Trigger(TutorialId.EnergyCell);
        Seconds(3f);
        Assert.False(again.Shown);
        Assert.False(NotificationController.IsNotificationShown);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ARetryShowsTheTutorialOnlyWhenItAsksToBeShownOnRetries(bool showOnRetry, bool shown)
    {
        // This flag is what marks the stage as entered by a retry; the trigger then shows its
        // tutorial only if showOnRetry is set.
        Record.VolatileData.InstantStartLevel = true;
        var trigger = Trigger(TutorialId.EnergyCell, showOnRetry);
        Seconds(2.5f);
        Assert.Equal(shown, trigger.Shown);
    }

    [Theory]
    [InlineData(TutorialId.HardMode, false, true)]
    [InlineData(TutorialId.CasualMode, true, false)]
    public void TheButtonOfADifficultyTutorialSwitchesTheDifficultyAndLeavesItDue(TutorialId tutorial, bool hardBefore, bool hardAfter)
    {
        host.Settings.HardMode = hardBefore;
        Record.LastSelectedWorldIndex = 0;
        Record.LastSelectedLevelId = "mine_01";
        Trigger(tutorial);
        Seconds(2.2f);
        Assert.Equal(TutorialNotificationTrigger.NotificationIdFor(tutorial), ShownName);
        // Half a second more lets the view finish opening before its button is pressed.
        Seconds(0.5f);
        Shown!.OnOther(null);
        host.Step(3);
        Assert.Equal(hardAfter, host.Settings.HardMode);
        // Pressing the other button does not record the tutorial as shown, unlike the cancel in
        // the first test, so it may come up again.
        Assert.False(TutorialController.Instance.WasTutorialShown(tutorial));
    }

    [Fact]
    public void TheThirdAndTheTenthDeathInARowInHardModeSuggestTheCasualMode()
    {
        host.Settings.HardMode = true;
        var suggestedAt = new List<int>();
        // Running on to 14 proves that nothing follows the tenth death. The count is written by
        // hand and the trigger's static method is then told of it, as no run is played here.
        for (int deaths = 1; deaths <= 14; deaths++)
        {
            Record.ConsecutiveDeaths = deaths;
            TutorialNotificationTrigger.ConsecutiveDeathCountIncremented();
            host.Step(2);
            if (Shown is { } view)
            {
                suggestedAt.Add(deaths);
                Assert.Equal("TutorialCasualMode", ShownName);
                // Forty frames let the view open before it is cancelled, and forty more let it
                // hide; a view still closing would be counted as a suggestion for the next death.
                host.Step(40);
                view.OnCancel(null);
                host.Step(40);
            }
        }
        Assert.Equal([3, 10], suggestedAt);
        Assert.True(Record.modeSwitchShownFirst && Record.modeSwitchShownSecond);
        Assert.True(host.Settings.HardMode);
    }

    [Fact]
    public void DeathsInCasualModeSuggestNothing()
    {
        host.Settings.HardMode = false;
        Record.ConsecutiveDeaths = 3;
        TutorialNotificationTrigger.ConsecutiveDeathCountIncremented();
        host.Step(30);
        Assert.False(NotificationController.IsNotificationShown);
        Assert.False(Record.modeSwitchShownFirst);
    }

    [Fact]
    public void ATutorialWithoutAFocusShowsNothingReturnsTrueAndStaysDue()
    {
        // No focus is registered for this id, so the call returns true with nothing to highlight
        // and leaves the tutorial due.
        Assert.True(TutorialController.Instance.ShowTutorial(TutorialId.FirstAffordableUpgrade, true, null));
        host.Step(10);
        Assert.False(NotificationController.IsNotificationShown);
        Assert.False(TutorialController.Instance.WasTutorialShown(TutorialId.FirstAffordableUpgrade));
    }

    [Fact]
    public void AFocusWithoutANotificationStaysHighlightedUntilRestoredAndTheLaterOfTwoFociWins()
    {
        var first = new GameObject("First").AddComponent<TutorialFocus>();
        first.TutorialId = TutorialId.FirstAffordableUpgrade;
        var second = new GameObject("Second").AddComponent<TutorialFocus>();
        second.TutorialId = TutorialId.FirstAffordableUpgrade;
        second.selection = new GameObject("Selection");
        second.selection.SetActive(false);
        host.Step();
        // Both foci carry the same id and the one added later answers for it, so the highlight
        // below goes to second and leaves first alone.
        Assert.Same(second, TutorialController.Instance.FocusFor(TutorialId.FirstAffordableUpgrade));
        Assert.True(TutorialController.Instance.ShowTutorial(TutorialId.FirstAffordableUpgrade, true, null));
        host.Step(10);
        Assert.True(second.IsFocused);
        Assert.True(second.selection.ActiveSelf);
        Assert.False(first.IsFocused);
        second.Trigger();
        Assert.False(second.selection.ActiveSelf);
        EngineObject.Destroy(first.GameObject);
        host.Step();
        // Null is expected although second's object still exists: after its Trigger call and the
        // destruction of first, no focus answers for the id.
        Assert.Null(TutorialController.Instance.FocusFor(TutorialId.FirstAffordableUpgrade));
    }

    [Fact]
    public void DimmingItselfStillDimsEveryLightOfTheScene()
    {
        var light = new GameObject("Lamp").AddComponent<Engine.Rendering.Lights.Light2D>();
        light.Intensity = 0.8f;
        var dimmer = new GameObject("Dimmer").AddComponent<TutorialDimmer>();
        // The target names the dimmer's own object, yet the lamp, a separate object, is expected
        // to dim as well.
        dimmer.dimTarget = TutorialDimmer.DimTarget.SelfRecursive;
        var image = dimmer.GameObject.AddComponent<Image>();
        image.Color = new Color(1f, 0.5f, 0.5f, 0.7f);
        host.Step();
        dimmer.Focus();
        Assert.Equal(0.05f, light.Intensity, 4);
        // The colour channels are all set to 0.2 rather than scaled, since 1 and 0.5 end up equal,
        // while the alpha of 0.7 is kept. Restore must therefore bring back remembered values.
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 0.7f), image.Color);
        dimmer.Restore();
        Assert.Equal(0.8f, light.Intensity, 4);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.7f), image.Color);
    }

    [Fact]
    public void ATriggerWithoutAStageNotificationFails()
    {
        // This id belongs to a focus tutorial and has no stage notification, so asking for its
        // name throws instead of returning null.
        Assert.Throws<InvalidOperationException>(() => TutorialNotificationTrigger.NotificationIdFor(TutorialId.FirstAffordableUpgrade));
    }
}
