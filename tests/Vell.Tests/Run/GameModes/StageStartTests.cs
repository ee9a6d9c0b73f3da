/*
 * Checks that a stage's opening does no harm by itself, over two routes into the same run. One
 * theory goes through VellHost and the loading scene, the other starts a TestGame directly on a
 * stage id, and both end in AssertUnhurtOnItsFeet, which reads the live pilot and start platform.
 * StageIds feeds both theories, and a separate fact compares it with the StageManager's worlds.
 * Whatever a test starts goes into the open list, which Dispose empties after it.
 */
using Engine.Testing;
using Engine;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// Every stage started the ways a player starts it, the briefing's Start or the command line, then left alone for 3 s:
/// the pilot settles on its feet on the start platform, its legs under it, and loses no armour.
/// </summary>
public sealed class StageStartTests : IDisposable
{
    static readonly string[] StageIds = ["mine_01", "mine_02", "mine_03", "mine_04", "mine_h01", "mine_05", "mine_06", "mine_boss", "jungle_01", "jungle_02", "jungle_03", "jungle_04", "jungle_boss", "core_01", "core_02", "core_03", "core_04", "core_boss", "kingdom_01", "kingdom_02", "kingdom_03", "kingdom_04", "kingdom_boss", "finale"];

    public static TheoryData<string> Stages => new(StageIds);

    readonly List<IDisposable> open = new();

    public void Dispose()
    {
        // The time scale is static and the briefing holds it still, so a test that fails before
        // Start would otherwise hand a standing clock to the next one.
        Time.TimeScale = 1f;
        // Last opened, first disposed: the command-line test opens its folder before the game that
        // runs on it, so the game has to go first.
        for (int i = open.Count - 1; i >= 0; i--) open[i].Dispose();
    }

    [Fact]
    public void TheTableHoldsEveryStage()
    {
        var host = new VellHost();
        open.Add(host);
        // Both sides are sorted, so order is free, but a missing, extra or doubled id fails. This
        // keeps a newly added stage from escaping the two theories.
        Assert.Equal(StageIds.Order(), StageManager.Instance.Worlds.SelectMany(w => w.StageInfos).Select(s => s.Id).Order());
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void StartedFromTheBriefingTheStageCostsNoArmourBeforeTheFirstInput(string stage)
    {
        var host = new VellHost();
        open.Add(host);
        // The loading scene is given the stage through the record, so world index and level id
        // must name the same stage before it loads.
        host.Record.LastSelectedWorldIndex = StageManager.Instance.Worlds.FindIndex(w => w[stage] != null);
        host.Record.LastSelectedLevelId = stage;
        LoadingUI.LoadingType = LoadingUI.Type.Objectives;
        host.Scenes.LoadLoadingScene(LoadSceneMode.Single);
        var screen = EngineObject.FindObjectOfType<LoadingUI>(includeInactive: true)!;
        host.Step();
        Assert.True(host.Game.StepUntil(() => screen.continuePrompt!.ActiveSelf, 20f), "the briefing's start did not show");
        // A while on the briefing, the clock standing, then Start.
        host.StepSeconds(1f);
        host.Game.Input.Key(Key.Enter).Tap();
        Assert.True(host.Game.StepUntil(() => GameControllerBase.GameShown && Time.TimeScale == 1f, 3f), "the run was not shown");
        host.StepSeconds(3f);
        AssertUnhurtOnItsFeet(stage);
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void StartedFromTheCommandLineTheStageCostsNoArmourBeforeTheFirstInput(string stage)
    {
        var data = TempFolder.Reserve("vell-start");
        open.Add(data);
        var game = StageFlightTests.StartStage(data, stageId: stage);
        open.Add(game);
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not become ready");
        game.Step(180);
        AssertUnhurtOnItsFeet(stage);
    }

    static void AssertUnhurtOnItsFeet(string stage)
    {
        var pilot = StageFlightTests.Pilot;
        var armour = pilot.CurrentArmor!;
        // Compared with the adjusted maximum rather than a fixed figure, so the check holds
        // whatever armour the pilot starts with.
        Assert.Equal(armour.AdjustedStats.MaxArmor, armour.Value);
        Assert.False(GameControllerBase.GameStarted, "no input, no run");
        var start = StageController.Instance!.CurrentStage!.StartPlatform!.GetComponent<Engine.PhysicsSystem.Colliders.Collider2D>()!;
        Assert.True(pilot.FeetCollider!.IsTouching(start), $"{stage}: the pilot does not stand on the start platform");
        // Feet touching alone would also pass for a pilot that had toppled onto the platform; the
        // body must stay clear as well.
        Assert.False(pilot.BodyCollider!.IsTouching(start), $"{stage}: the pilot's body touches the start platform");
        // The legs' body hangs under the pilot, where its skin puts it.
        var legs = pilot.RigidbodyLegs!.Position - pilot.Rigidbody!.Position;
        Assert.InRange(legs.X, -0.01f, 0.01f);
        Assert.InRange(legs.Y, -0.7f, -0.6f);
    }
}
