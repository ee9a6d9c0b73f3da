/*
 * Compares the words and numbers shown for a stage run with text built from the same term table.
 * Two tests start a stage, step it until a condition holds and read the display's properties;
 * another replays a recorded landing and reads the run summary. The remaining tests call the term,
 * percentage and clock helpers without flying. Run state comes from static members such as
 * MainController.Game and StageRunSummary, so it is read while the started game is still alive.
 */
using Engine.Testing;
using System.Globalization;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// What a run tells the player and the console: the display's lines about the energy cells that unlock the finish
/// and the run time of a timed objective, the briefing's line about the cells, and the exit line's account of the run.
/// </summary>
public sealed class StageHintsTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-hints");

    public void Dispose()
    {
        folder.Dispose();
    }

    /// <summary>
    /// Formats the translated term with the invariant culture, so the expected text does not vary
    /// with the machine's regional settings.
    /// </summary>
    static string Text(string term, params object[] values) => string.Format(CultureInfo.InvariantCulture, Localization.Translate(term), values);

    [Fact]
    public void TheDisplayCountsTheEnergyCellsUntilTheFinishUnlocksAndShowsTheRunTimeOfTheTimedObjective()
    {
        // The recording supplies the pilot's input, so the cells are collected and the landing is
        // reached without any steering here.
        var recording = InputRecording.Load(StageFlightTests.LandingRecording);
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), replay: recording);
        Assert.True(game.StepUntil(() => GameControllerBase.GameShown, 20f));
        game.Step();
        var hints = game.Find<StageHintsUI>()!;
        // Two cells and a limit of 30 seconds belong to the stage that is started by default; the
        // "0:30" and the "of 2" counts below rest on them.
        Assert.Equal((2, 30), (hints.EnergyCells, hints.TimeLimit));
        Assert.Equal(Text(StageHintsUI.EnergyCellsTerm, 0, 2), hints.EnergyCellsText);
        Assert.Equal(Text(StageHintsUI.RunTimeTerm, "0:00", "0:30"), hints.RunTimeText);
        Assert.Contains("energy cells", hints.EnergyCellsText, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("finish", hints.EnergyCellsText, StringComparison.OrdinalIgnoreCase);

        Assert.True(game.StepUntil(() => GameControllerBase.GameStarted, 20f));
        // Past the first energy cell, as the flight's allocation test flies it.
        game.Step(330);
        Assert.Equal(1, InGameUI.Current!.CollectedCount);
        Assert.Equal(Text(StageHintsUI.EnergyCellsTerm, 1, 2), hints.EnergyCellsText);
        // The cast drops the fraction, so 4.9 seconds reads as 4, matching a clock that shows
        // whole seconds.
        int seconds = (int)MainController.Game!.RunTime;
        Assert.True(seconds >= 4, $"{seconds} s");
        Assert.Equal(Text(StageHintsUI.RunTimeTerm, StageHintsUI.Clock(seconds), "0:30"), hints.RunTimeText);

        // The platform's list of required cells shrinks as they are collected, and an empty list
        // means the finish is unlocked. The extra step afterwards gives the display a frame to
        // pick that up.
        Assert.True(game.StepUntil(() => StageController.Instance!.CurrentStage!.FinishPlatform!.requiredEnergyCells.Count == 0, 30f));
        game.Step();
        Assert.Equal(Localization.Translate(StageHintsUI.FinishUnlockedTerm), hints.EnergyCellsText);
        Assert.True(game.StepUntil(() => StageRunSummary.Outcome == StageRunSummary.Ending.Landed, 30f));
        game.Step(2);
        // The run is over: the display and its lines leave.
        Assert.Null(hints.EnergyCellsText);
        Assert.Null(hints.RunTimeText);
    }

    [Fact]
    public void AStageWithoutCellsOrATimedObjectiveShowsNeitherLine()
    {
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), stageId: "mine_boss");
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f));
        game.Step(2);
        var hints = game.Find<StageHintsUI>()!;
        // Zero stands for "no cells" and "no time limit", and a null text for a line that is not
        // shown.
        Assert.Equal((0, 0), (hints.EnergyCells, hints.TimeLimit));
        Assert.Null(hints.EnergyCellsText);
        Assert.Null(hints.RunTimeText);
    }

    [Fact]
    public void EveryLineAboutTheRunHasItsTextInTheTermTable()
    {
        using var host = new VellHost();
        foreach (var term in new[] { StageHintsUI.EnergyCellsTerm, StageHintsUI.FinishUnlockedTerm, StageHintsUI.RunTimeTerm, StageHintsUI.RunTimeOverTerm,
                     LoadingUI.EnergyCellsTerm, LoadingUI.EnergyCellTerm,
                     InGameUI.FailureTerm(RunFailure.OutOfFuel)!, InGameUI.FailureTerm(RunFailure.Destroyed)!, InGameUI.FailureTerm(RunFailure.Fell)! })
            Assert.True(Localization.Translate(term).Length > 0, term);
        // A run that has not failed has no term at all, so callers must expect null for it.
        Assert.Null(InGameUI.FailureTerm(RunFailure.None));
    }

    [Fact]
    public void TheExitLineNamesTheStageTheOutcomeTheArmourAndFuelLeftAndTheRunTime()
    {
        Recordings.Replay(StageFlightTests.LandingRecording, Path.Combine(folder, "data"), _ =>
        {
            var pilot = StageFlightTests.Pilot;
            float time = MainController.Game!.RunTime;
            Assert.InRange(time, 10f, 40f);
            Assert.Equal(pilot.CurrentArmor!.ArmorNormalized, StageRunSummary.Armour);
            Assert.Equal(pilot.CurrentJetPack!.FuelNormalized, StageRunSummary.Fuel);
            string expected = string.Create(CultureInfo.InvariantCulture,
                $", stage mine_01 landed, armour {StageRunSummary.Percent(StageRunSummary.Armour)} %, fuel {StageRunSummary.Percent(StageRunSummary.Fuel)} %, time {time:0.0} s");
            Assert.Equal(expected, StageRunSummary.Describe());
            // The pattern pins the shape of the line on its own, since the expected string above
            // is built with the same Percent helper.
            Assert.Matches(@"^, stage mine_01 landed, armour \d+ %, fuel \d+ %, time \d+\.\d s$", StageRunSummary.Describe());
        });
    }

    /// <summary>
    /// Values round to the nearest percent, 0.846 giving 85, but a fraction strictly between the
    /// ends stays within 1 to 99: 0.001 gives 1 and 0.999 gives 99. NaN counts as empty.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.001f, 1)]
    [InlineData(0.414f, 41)]
    [InlineData(0.846f, 85)]
    [InlineData(0.999f, 99)]
    [InlineData(1f, 100)]
    [InlineData(float.NaN, 0)]
    public void APercentageIsZeroOnlyWhenEmptyAndAHundredOnlyWhenFull(float fraction, int percent) =>
        Assert.Equal(percent, StageRunSummary.Percent(fraction));

    /// <summary>
    /// Seconds are padded to two digits and minutes are not: 75 is 1 × 60 + 15 and reads "1:15".
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(9, "0:09")]
    [InlineData(10, "0:10")]
    [InlineData(75, "1:15")]
    [InlineData(599, "9:59")]
    public void TheRunTimeReadsMinutesAndSecondsOfOneLength(int seconds, string text) => Assert.Equal(text, StageHintsUI.Clock(seconds));
}
