using System.Numerics;
using Engine.Testing;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// Stage mine_02 as the game starts it (<c>--stage mine_02</c>), the pilot placed by script: the saw hits once per
/// cooldown, the lava burns per second, a wall hurts by the impact, a pickup does not, each kind of killing damage
/// plays its own death before the failed panel, and collecting allocates nothing once warm.
/// </summary>
public sealed class Mine02PlayTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-mine02-play");
    TestGame game;
    int runs;

    public Mine02PlayTests() => game = StartRun(Path.Combine(folder, "data"));

    static TestGame StartRun(string data)
    {
        var game = StageFlightTests.StartStage(data, stageId: Mine02FlightTests.StageId);
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not become ready");
        // The stage's energy-cell tutorial comes first on fresh data.
        StageFlightTests.DismissTutorial(game, new Autopilot(game, StageFlightTests.Pilot));
        // A short burst of thrust starts the run.
        game.Input.Key(Key.W).Press();
        game.Step(5);
        game.Input.Key(Key.W).Release();
        game.Step();
        Assert.True(GameControllerBase.GameStarted);
        return game;
    }

    /// <summary>What happens once per run is measured again on a new run: the stage started afresh on fresh data.</summary>
    void StartAgain()
    {
        game.Dispose();
        game = StartRun(Path.Combine(folder, "data" + ++runs));
    }

    public void Dispose()
    {
        game.Dispose();
        folder.Dispose();
    }

    static Character Pilot => StageFlightTests.Pilot;
    static Armor Armour => Pilot.CurrentArmor!;

    /// <summary>Puts the pilot upright at <paramref name="at"/> moving with <paramref name="velocity"/>.</summary>
    static void Place(Vector2 at, Vector2 velocity)
    {
        var body = Pilot.Rigidbody!;
        body.Position = at;
        body.Rotation = 0f;
        body.AngularVelocity = 0f;
        body.LinearVelocity = velocity;
    }

    /// <summary>The stage's object named <paramref name="name"/> under its level root.</summary>
    Vector2 At(string name)
    {
        var p = Assert.Single(game.FindAll<Engine.Transform>(), t => t.GameObject.Name == name && t.Parent != null).Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Just above the lower saw, sinking onto it slower than a bump hurts.</summary>
    void OntoTheSaw()
    {
        var saws = game.FindAll<DamageInflictor>().Select(d => d.Transform.Position).OrderBy(p => p.Y).ToArray();
        Place(new Vector2(saws[0].X, saws[0].Y + 0.75f + 0.8f + 0.02f), new Vector2(0f, -0.8f));
    }

    [Fact]
    public void TheSawHitsOncePerCooldownHoweverOftenItIsTouched()
    {
        float full = Armour.Value;
        OntoTheSaw();
        Assert.True(game.StepUntil(() => Armour.Value < full, 1f), "the saw never hit");
        Assert.Equal(full - 5f, Armour.Value);
        // Thrown off, back onto it inside the half second: no second hit.
        game.Step(12);
        OntoTheSaw();
        game.Step(12);
        Assert.Equal(full - 5f, Armour.Value);
        // Past the cooldown the next touch hurts again.
        game.Step(12);
        OntoTheSaw();
        Assert.True(game.StepUntil(() => Armour.Value < full - 5f, 1f), "the saw did not hit after its cooldown");
        Assert.Equal(full - 10f, Armour.Value);
    }

    [Fact]
    public void TheLavaPoolBurnsEightPerSecondWhileThePilotIsInIt()
    {
        var lava = At("LavaPool");
        float full = Armour.Value;
        // Resting on the floor inside the pool.
        Place(new Vector2(lava.X, -12.8f + 0.82f), Vector2.Zero);
        game.Step(60);
        Assert.InRange(full - Armour.Value, 7.5f, 8.5f);
        game.Step(30);
        Assert.InRange(full - Armour.Value, 11.5f, 12.5f);
        Assert.Equal(DamageType.Fire, DamageController.Instance!.LastDamageType);
    }

    /// <summary>The share of an impact on the left that the pilot pays: the head's whole when it reaches furthest left, else 0.4 (once, however many parts meet the wall).</summary>
    static float LeftSideShare()
    {
        var parts = Pilot.GameObject.GetComponentsInChildren<BoxCollider2D>(false).Where(c => c.Enabled && !c.IsTrigger && c.GameObject.IsInLayer(Layers.Character)).ToArray();
        static float Left(BoxCollider2D c) => c.Transform.Position.X + c.Offset.X - c.Size.X / 2f;
        float edge = parts.Min(Left);
        return parts.Where(c => Left(c) < edge + 0.02f).Max(c => c.GameObject.Name == DamageController.HeadColliderName ? 1f : 0.4f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(4f)]
    public void AHardWallHitHurtsByTheImpactAlongTheWallsNormal(float speed)
    {
        float full = Armour.Value;
        // Just off the left wall, flying into it.
        Place(new Vector2(-25.6f + 0.6f + 0.03f, 0f), new Vector2(-speed, 0f));
        float before = speed;
        for (int i = 0; i < 30 && Armour.Value == full; i++)
        {
            before = -Pilot.Rigidbody!.LinearVelocity.X;
            game.Step();
        }
        var controller = DamageController.Instance!;
        float whole = MathF.Max(0f, DamageController.CollisionDamage(Vector2.UnitX, new Vector2(-before, 0f), true, controller.DamageMultiplier, controller.MinVelocityForDamage));
        // Damping slows the pilot a little between the last frame and the contact.
        float expected = whole * LeftSideShare();
        Assert.InRange(full - Armour.Value, expected * 0.97f - 0.3f, expected + 0.3f);
        if (speed >= 2f) Assert.True(full - Armour.Value > 5f, $"a hit at {speed} m/s hurt only {full - Armour.Value}");
    }

    [Fact]
    public void BumpingACoinAtSpeedTakesItAndDoesNotHurt()
    {
        var coin = At("Coin1");
        float full = Armour.Value;
        int coins = InGameUI.Current!.CollectedCoins;
        Place(new Vector2(coin.X - 0.36f - 0.6f - 0.1f, coin.Y), new Vector2(3f, 0f));
        Assert.True(game.StepUntil(() => InGameUI.Current.CollectedCoins > coins, 1f), "the coin was not taken");
        Assert.Equal(full, Armour.Value);
    }

    [Theory]
    [InlineData("saw", DamageType.Default)]
    [InlineData("lava", DamageType.Fire)]
    [InlineData("lightning", DamageType.Lightning)]
    public void AtZeroArmourTheDeathPlaysByTheKillingDamageThenTheFailedPanel(string cause, DamageType kind)
    {
        var controller = DamageController.Instance!;
        Armour.Value = 2f;
        switch (cause)
        {
            case "saw":
                OntoTheSaw();
                break;
            case "lava":
                Place(new Vector2(At("LavaPool").X, -12.8f + 0.82f), Vector2.Zero);
                break;
            default:
                controller.InflictDamage(10f, Pilot.Rigidbody!.Position, Vector2.Zero, 0, kind, null, null);
                break;
        }
        Assert.True(game.StepUntil(() => controller.IsDying, 2f), "the pilot did not die");
        Assert.Equal((0f, kind), (Armour.Value, controller.LastDamageType));
        var burn = controller.burnMaterial!.GameObject;
        var explosion = controller.DeathParticles!;
        Assert.Equal(kind == DamageType.Fire, burn.ActiveSelf);
        // The explosion waits for the dying swell.
        Assert.False(explosion.ActiveSelf);
        game.StepSeconds(1f);
        Assert.Equal(kind == DamageType.Default, controller.IsDead);
        Assert.Equal(kind == DamageType.Default, explosion.ActiveSelf);
        // Lightning only stops the pilot; fire and the explosion end its simulation.
        Assert.Equal(kind == DamageType.Lightning, Pilot.Rigidbody!.Simulated);
        if (kind == DamageType.Lightning) Assert.False(Pilot.Enabled, "lightning switches the pilot off");
        Assert.True(game.StepUntil(() => InGameUI.Current!.FailedShown, 5f), "the failed panel did not follow");
        Assert.Equal((Mine02FlightTests.StageId, StageRunSummary.Ending.Died), (StageRunSummary.StageId, StageRunSummary.Outcome));
        Assert.Equal(1, MainController.Progress!.CurrentProgress!.OverallSession!.Deaths);
        Assert.False(MainController.Game!.UIController!.FinishedShown);
    }

    /// <summary>Measures once what the frames of <paramref name="run"/> allocate, beyond the physics library.</summary>
    static long Allocated(Action run) => FrameAllocations.Once(run, () => Engine.PhysicsSystem.Physics2D.LibraryAllocatedBytes);

    /// <summary>Sprays a burst of pooled coins in the open, waits until they can be collected and puts the pilot just
    /// above them, sinking slowly enough not to push them away first; the number sprayed (checked outside, as
    /// asserting allocates).</summary>
    int SprayUnderThePilot(Vector2 at)
    {
        int sprayed = CurrencyChestCollectable.spawnCoins(5, new Vector3(at, 0f), 2f, 10f, 0.6f);
        game.Step(45);
        Place(at + new Vector2(0f, 1.2f), new Vector2(0f, -1.5f));
        return sprayed;
    }

    /// <summary>The pilot sinks through the coins until all five are taken, then hovers while they go back to the
    /// pool; the coins it added.</summary>
    int CollectBurst()
    {
        var display = InGameUI.Current!;
        int coins = display.CollectedCoins;
        for (int i = 0; i < 60 && display.CollectedCoins - coins < 5; i++) game.Step();
        for (int i = 0; i < 60; i++)
        {
            Pilot.Rigidbody!.LinearVelocity = Vector2.Zero;
            game.Step();
        }
        return display.CollectedCoins - coins;
    }

    /// <summary>Steps while the pilot sinks until <paramref name="pickup"/> is taken, then holds it still for
    /// <paramref name="frames"/> frames (no landing to hurt it).</summary>
    void HoverAfterTaking(Collectable pickup, int frames)
    {
        for (int i = 0; i < 60 && pickup.IsAlive && !pickup.collected; i++) game.Step();
        for (int i = 0; i < frames; i++)
        {
            Pilot.Rigidbody!.LinearVelocity = Vector2.Zero;
            game.Step();
        }
    }

    [Fact]
    public void CollectingCoinsAllocatesNothingOnceWarm()
    {
        var open = new Vector2(-12f, 4f);
        int attempts = 0;
        // The stage has two coins of its own, one taken to warm: each attempt past the first runs on a new run.
        long allocated = FrameAllocations.Attempts(() =>
        {
            if (attempts++ > 0) StartAgain();
            // Warm: two bursts of pooled coins (the pool, particle and pair lists reach their sizes) and a coin of the
            // stage (the first removal inside a frame's pass).
            for (int i = 0; i < 2; i++)
            {
                Assert.Equal(5, SprayUnderThePilot(open));
                Assert.Equal(5, CollectBurst());
            }
            TakeStageCoin(StageCoin("Coin2"));

            // Pooled coins: sprayed out of the pool (their bodies and shapes kept from the last time), then taken, their
            // burst, sound, animation and flying copy, and back into the pool.
            int sprayed = 0;
            long bytes = Allocated(() => sprayed = SprayUnderThePilot(open));
            Assert.Equal(5, sprayed);
            int collected = 0;
            bytes += Allocated(() => collected = CollectBurst());
            Assert.Equal(5, collected);
            Assert.Equal(5, Pools.GetPool<CurrencyCollectable>()!.GameObject.GetComponentsInChildren<CurrencyCollectable>(true).Count(c => !c.GameObject.ActiveSelf));
            // A coin of the stage: taken and removed.
            var coin = StageCoin("Coin1");
            int coins = InGameUI.Current!.CollectedCoins;
            bytes += Allocated(() => TakeStageCoin(coin));
            Assert.Equal(coins + 1, InGameUI.Current.CollectedCoins);
            return bytes;
        });
        Assert.Equal(0, allocated);
    }

    CurrencyCollectable StageCoin(string name) => Assert.Single(game.FindAll<CurrencyCollectable>(), c => c.GameObject.Name == name);

    /// <summary>The pilot sinks onto a coin of the stage and hovers until it is removed.</summary>
    void TakeStageCoin(CurrencyCollectable coin)
    {
        var p = coin.Transform.Position;
        Place(new Vector2(p.X, p.Y + 1.2f), new Vector2(0f, -1.5f));
        HoverAfterTaking(coin, 60);
        Assert.False(coin.IsAlive, "the coin is removed after its animation");
    }

    /// <summary>Holds the pilot above <paramref name="pickup"/> a moment (the view's first frames over a new place are
    /// not the pickup's), its feet clear of the tallest pickup, then lets it sink onto it.</summary>
    void OverPickup(Collectable pickup)
    {
        var p = pickup.Transform.Position;
        for (int i = 0; i < 10; i++)
        {
            Place(new Vector2(p.X, p.Y + 1.7f), Vector2.Zero);
            game.Step();
        }
        Place(new Vector2(p.X, p.Y + 1.2f), new Vector2(0f, -1.5f));
    }

    [Fact]
    public void TheRunsFirstEnergyCellAndPartGoIntoTheBackpackWithoutAllocating()
    {
        int attempts = 0;
        // A run's first cell and part come once per run: each attempt past the first runs on a new run.
        long allocated = FrameAllocations.Attempts(() =>
        {
            if (attempts++ > 0) StartAgain();
            // Warm: a burst of pooled coins through the display (the copies' flight, the physics' pairs, first contacts).
            Assert.Equal(5, SprayUnderThePilot(new Vector2(-12f, 4f)));
            Assert.Equal(5, CollectBurst());
            // and a pickup the pilot passes through (the first trigger pairs).
            var repair = Assert.Single(game.FindAll<Collectable>(), c => c.GameObject.Name == "Repair");
            OverPickup(repair);
            HoverAfterTaking(repair, 60);

            var backpack = InGameUI.Current!.backpackUI!;
            long bytes = 0;
            foreach (var name in new[] { "EnergyCellA", "HelmetPart" })
            {
                var pickup = Assert.Single(game.FindAll<Collectable>(), c => c.GameObject.Name == name);
                OverPickup(pickup);
                bytes += Allocated(() => HoverAfterTaking(pickup, 90));
                Assert.True(pickup.collected, name + " was not taken");
            }
            // Both copies came to stay in the backpack's grid, the part's listed.
            Assert.Equal(2, backpack.gridLayoutGroup!.GameObject.GetComponentsInChildren<UICollectable>(false).Length);
            Assert.Single(backpack.Collectables);
            return bytes;
        });
        Assert.Equal(0, allocated);
    }
}
