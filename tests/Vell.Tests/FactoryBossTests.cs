/*
 * Builds a factory boss and its nozzle in code and checks hits, the nozzle's hunt, the laugh, the
 * fuel dispensers and the outro. Factory wires the objects together and sets the game ready; from
 * then on a test advances the simulation with rig.Steps, so step counts serve as its clock. Throw
 * and ThrowAgain make real physics contacts with the machine's left side, while other tests call
 * Hit, post the death event or invoke FuelCollected directly. StageRunSummary is reached through
 * its type, so its contents can outlive a single test.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The factory boss: hits by explosives only, its phase and death, the nozzle's hunt and drops, the laugh.</summary>
public sealed class FactoryBossTests : IDisposable
{
    readonly PilotRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Raised by the listener that Factory adds to boss.outro. xUnit creates a new instance for
    /// each test case, so the count starts at zero.
    /// </summary>
    int outros;

    (FactoryBoss Boss, FactoryBossNozzle Nozzle) Factory(int dispensers = 0)
    {
        var nozzleObject = new GameObject("Nozzle");
        // The start at x = 20 lies inside the travel range of 18 to 53.5 set below.
        nozzleObject.Transform.Position = new Vector3(20f, 10f, 0f);
        var beam = new GameObject("Beam");
        beam.Transform.SetParent(nozzleObject.Transform, false);
        var seeker = beam.AddComponent<Seeker>();
        seeker.spriteRenderer = beam.AddComponent<SpriteRenderer>();
        var nozzle = nozzleObject.AddComponent<FactoryBossNozzle>();
        (nozzle.seeker, nozzle.minX, nozzle.maxX, nozzle.maxSpeed, nozzle.idleTime) = (seeker, 18f, 53.5f, 20f, 1f);
        var mine = new GameObject("DroppedMine");
        // Inactive, because this object only serves as the template for dropped mines.
        mine.SetActive(false);
        nozzle.minePrefab = mine;

        var go = new GameObject("Factory");
        go.Transform.Position = new Vector3(30f, 0f, 0f);
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        // Centred on x = 30, the box has its left side at x = 28, which is what the throws aim at.
        go.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 4f);
        var face = new GameObject("Face").AddComponent<SpriteRenderer>();
        var boss = go.AddComponent<FactoryBoss>();
        (boss.factoryBossNozzle, boss.spriteRendererFace) = (nozzle, face);
        (boss.spriteHappy, boss.spriteOuch, boss.spritePress, boss.spriteLaugh, boss.spriteDead) =
            (Sprite("happy"), Sprite("ouch"), Sprite("press"), Sprite("laugh"), Sprite("dead"));
        boss.outro.AddListener(() => outros++);
        var canister = new GameObject("Canister");
        canister.SetActive(false);
        for (int i = 0; i < dispensers; i++)
        {
            var dispenser = new GameObject("Dispenser" + i).AddComponent<FuelDispenser>();
            (dispenser.spawnedObjectPrefab, dispenser.interval, dispenser.pauseInterval) = (canister, 0.1f, 0.1f);
            boss.fuelDispensers.Add(dispenser);
        }
        // Comes after the wiring, so the first step already finds the nozzle, the face, the
        // sprites and the dispensers in place.
        rig.Game!.SetGameReady();
        rig.Steps();
        return (boss, nozzle);
    }

    /// <summary>
    /// The sprite's own Name is set as well as the texture's, because the tests recognise a face by
    /// Sprite.Name.
    /// </summary>
    static Sprite Sprite(string name) { var s = Engine.Rendering.Sprite.Create(Texture2D.CreateSolid(2, 2, Color.White, name)); s.Name = name; return s; }

    /// <summary>A dynamic body with <paramref name="tag"/> thrown against the factory's side.</summary>
    void Throw(string tag)
    {
        var go = new GameObject("Thrown") { Tag = tag };
        // Without gravity the body flies level at y = 0 and meets the middle of the side.
        go.AddComponent<Rigidbody2D>().GravityScale = 0f;
        go.AddComponent<CircleCollider2D>().Radius = 0.3f;
        ThrowAgain(go);
        // Each call uses a new object and removes it afterwards, so successive throws count as
        // different explosives. The extra step lets the removal take effect before the next throw.
        EngineObject.Destroy(go);
        rig.Steps();
    }

    /// <summary>Throws <paramref name="thrown"/> against the factory's side from the left.</summary>
    void ThrowAgain(GameObject thrown)
    {
        var body = thrown.GetComponent<Rigidbody2D>()!;
        // The body's right edge starts at 26.8, which is 1.2 short of the side at 28. At speed 8
        // and a step of 0.02 s, 15 steps cover 2.4, enough to make contact.
        body.Position = new Vector2(26.5f, 0f);
        body.LinearVelocity = new Vector2(8f, 0f);
        rig.Steps(15);
    }

    /// <summary>
    /// Hit points go 3, 3 after the untagged body, then 2, 1 and 0 with the explosives. The fourth
    /// explosive must leave them at 0 and must not raise the outro a second time.
    /// </summary>
    [Fact]
    public void OnlyExplosivesHitTheThirdHitKillsAndLaterHitsAreIgnored()
    {
        var (boss, _) = Factory();
        Throw("Untagged");
        Assert.Equal(3, boss.currentHitPoints);
        Throw(Tags.Explosive);
        Assert.Equal(2, boss.currentHitPoints);
        Assert.Equal("ouch", boss.spriteRendererFace!.Sprite!.Name);
        // Long enough for the "ouch" face to give way to "happy" again.
        rig.Steps(60);
        Assert.Equal("happy", boss.spriteRendererFace.Sprite!.Name);
        Throw(Tags.Explosive);
        Assert.False(boss.Dying);
        Throw(Tags.Explosive);
        Assert.True(boss.Dying);
        Assert.Equal("dead", boss.spriteRendererFace.Sprite!.Name);
        Throw(Tags.Explosive);
        Assert.Equal(0, boss.currentHitPoints);
        rig.Steps(150);
        Assert.Equal(1, outros);
    }

    [Fact]
    public void TheNozzleFollowsThePilotDropsAMineAfterTwoSecondsOfHoldAndSeeksAgain()
    {
        var (boss, nozzle) = Factory();
        var changes = new List<FactoryBossNozzle.State>();
        // Subscribed before Begin, so the first recorded change is the switch to Seeking.
        nozzle.StateChanged += s => changes.Add(s);
        rig.Body.Position = new Vector2(25f, 0f);
        boss.Begin();
        Assert.Equal(FactoryBossNozzle.State.Seeking, nozzle.state);
        rig.Steps(30);
        Assert.Equal(25f, nozzle.position.X, 0.3f);
        int frames = 0;
        // The pilot is put back at x = 25 before each step so that drift cannot break the hold.
        // The limit of 300 ends the loop if the nozzle never leaves Seeking.
        while (nozzle.state == FactoryBossNozzle.State.Seeking && frames < 300)
        {
            rig.Body.Position = new Vector2(25f, 0f);
            rig.Steps();
            frames++;
        }
        // The 30 steps before the loop count too, since the hold builds up during them. At 0.02 s
        // a step, the range allows 100 to 115 steps in total, the surplus over 2 s being the
        // nozzle's approach.
        Assert.InRange((frames + 30) * Time.FixedDeltaTime, 2f, 2.3f);
        Assert.Equal([FactoryBossNozzle.State.Seeking, FactoryBossNozzle.State.StartDumping], changes);
        Assert.Equal("press", boss.spriteRendererFace!.Sprite!.Name);
        // One step leads from StartDumping to Dumping. The hold time is already back at zero, but
        // the mine only falls during the next 16 steps.
        rig.Steps();
        Assert.Equal(FactoryBossNozzle.State.Dumping, nozzle.state);
        Assert.Equal(0f, nozzle.aquiredTime);
        Assert.Equal(0, nozzle.MinesDropped);
        rig.Steps(16);
        Assert.Equal(1, nozzle.MinesDropped);
        rig.Steps(52);
        Assert.Equal(FactoryBossNozzle.State.Seeking, nozzle.state);
    }

    [Fact]
    public void AHoldKeepsItsTimeWhenThePilotLeavesTheBeam()
    {
        var (boss, nozzle) = Factory();
        // At this speed the nozzle covers about 0.3 units in 30 steps, so it cannot catch up with
        // a pilot who jumps from x = 20 to 40.
        nozzle.maxSpeed = 0.5f;
        rig.Body.Position = new Vector2(20f, 0f);
        boss.Begin();
        rig.Steps(50);
        float held = nozzle.aquiredTime;
        Assert.InRange(held, 0.9f, 1.1f);
        rig.Body.Position = new Vector2(40f, 0f);
        rig.Steps(30);
        // Compared exactly: away from the pilot the hold time neither grows nor decays.
        Assert.Equal(held, nozzle.aquiredTime);
    }

    [Fact]
    public void ThePilotsDeathStopsTheNozzleAndTheFaceLaughsOneAndAHalfSecondsLater()
    {
        var (boss, nozzle) = Factory();
        rig.Body.Position = new Vector2(20f, 0f);
        boss.Begin();
        rig.Steps(10);
        // Posts the event itself instead of killing the pilot. No step runs before the next
        // checks, so the nozzle must react within the call.
        EventManager.Post(GameController.DiedEventKey, rig.Game!);
        Assert.Equal(FactoryBossNozzle.State.Idle, nozzle.state);
        Assert.Equal(0f, nozzle.seeker!.CurrentWidth);
        // With 0.02 s steps, 70 steps are 1.4 s and 78 are 1.56 s, which brackets the delay of 1.5
        // s.
        rig.Steps(70);
        Assert.False(boss.Laughing);
        rig.Steps(8);
        Assert.True(boss.Laughing);
        Assert.Equal("laugh", boss.spriteRendererFace!.Sprite!.Name);
    }

    [Fact]
    public void AnExplosiveThatBouncesAgainstTheMachineHitsItOnce()
    {
        var (boss, _) = Factory();
        var mine = new GameObject("Mine") { Tag = Tags.Explosive };
        mine.AddComponent<Rigidbody2D>().GravityScale = 0f;
        mine.AddComponent<CircleCollider2D>().Radius = 0.3f;
        ThrowAgain(mine);
        // The same object is thrown again, unlike in Throw, so its second contact must not cost
        // another hit point.
        ThrowAgain(mine);
        Assert.Equal(2, boss.currentHitPoints);
        // Another explosive still counts.
        EngineObject.Destroy(mine);
        Throw(Tags.Explosive);
        Assert.Equal(1, boss.currentHitPoints);
    }

    /// <summary>
    /// The array holds the index expected after each pick-up. With two dispensers, turns 1, 0, 1
    /// give the counts [0, 1], [1, 1] and [1, 2].
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 0, 0 })]
    [InlineData(2, new[] { 1, 0, 1 })]
    [InlineData(3, new[] { 1, 2, 0 })]
    public void TakingFuelMakesTheNextDispenserInTurnDispense(int count, int[] turns)
    {
        var (boss, _) = Factory(count);
        var dispensers = boss.fuelDispensers;
        var pickup = new GameObject("Fuel").AddComponent<FuelCollectable>();
        var dispensed = new int[count];
        foreach (int turn in turns)
        {
            dispensers[boss.currentFuelDispenserIndex].FuelCollected.Invoke(dispensers[boss.currentFuelDispenserIndex], pickup);
            Assert.Equal(turn, boss.currentFuelDispenserIndex);
            dispensed[turn]++;
            rig.Steps(20);
            // Compares the whole list, so a dispenser that acts out of turn fails the test too.
            Assert.Equal(dispensed, dispensers.Select(d => d.Dispensed));
        }
    }

    [Fact]
    public void TheExitLineSaysTheBossWasBeatenUntilTheNextRunStarts()
    {
        // Recording Flying first clears any boss that an earlier test left behind. Landed keeps
        // the beaten boss, while Flying and Ready drop it.
        StageRunSummary.Record("mine_boss", StageRunSummary.Ending.Flying);
        StageRunSummary.BossWasBeaten(FactoryBoss.BossName);
        StageRunSummary.Record("mine_boss", StageRunSummary.Ending.Landed);
        Assert.StartsWith(", stage mine_boss landed, boss factory beaten, armour", StageRunSummary.Describe());
        StageRunSummary.Record("mine_boss", StageRunSummary.Ending.Flying);
        Assert.StartsWith(", stage mine_boss flying, armour", StageRunSummary.Describe());
        StageRunSummary.BossWasBeaten(FactoryBoss.BossName);
        StageRunSummary.Record("mine_01", StageRunSummary.Ending.Ready);
        Assert.Null(StageRunSummary.Boss);
    }

    [Fact]
    public void TheDeathRunsTheOutroGraphOnce()
    {
        var (boss, _) = Factory();
        var graph = new GameObject("Outro").AddComponent<BaseSceneGraph>();
        var ran = 0;
        var node = new ActionNode();
        node.Action.AddListener(() => ran++);
        var outro = new BaseGraph { Name = "outro" };
        var start = outro.Add(new StartNode());
        var end = outro.Add(new EndNode());
        // The action node sits between start and end, so the counter rises once per run of the
        // graph.
        start.Connect("Exit", outro.Add(node));
        node.Connect("Exit", end);
        graph.SceneGraph = outro;
        boss.outroGraph = graph;
        rig.Steps();
        // One hit more than the three that kill, to show that a late hit does not start the graph
        // again.
        for (int i = 0; i < 4; i++) boss.Hit();
        rig.Steps(200);
        Assert.Equal(1, ran);
        Assert.Equal(FactoryBoss.BossName, StageRunSummary.Boss);
    }
}
