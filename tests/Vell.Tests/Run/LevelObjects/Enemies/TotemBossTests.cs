/*
 * Plays the totem boss through its fight in game time and checks its parts, bats and reptile.
 * Build must run first in a test: it sets up the floor, the player and the totem, then starts the
 * fight in the chosen phase. After that the tests move time on with Seconds and wear parts down
 * with Spend, which drives the totem from phase to phase. Open condenses which parts are open into
 * three characters. Many checks come in pairs just before and just after a moment, to pin down
 * when something happens.
 */
using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Xunit;

namespace Vell.Tests;

/// <summary>The totem boss from its template on a floor with a stand-in "Player": the order the parts open in, their
/// health and ears, the second pass, the crumbling and the head's bat bursts.</summary>
public sealed class TotemBossTests : IDisposable
{
    readonly VellHost host = new();
    TotemBoss totem = null!;
    Rigidbody2D player = null!;

    public void Dispose()
    {
        // The time scale is static and would outlast this host, so it is put back to 1 before the
        // next test can inherit a changed value.
        Time.TimeScale = 1f;
        host.Dispose();
    }

    void Seconds(float seconds) => host.Game.StepSeconds(seconds);

    /// <summary>
    /// The order matters: the start phase is set before Begin reads it, and two steps run before
    /// OnGameReady and Begin. The floor's top lies at y = 0, where the totem stands.
    /// </summary>
    void Build(TotemBoss.Phase start = TotemBoss.Phase.Head)
    {
        var floor = new GameObject("Floor") { Layer = Layers.Ground.ToInt() };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(60f, 1f);
        var pilot = new GameObject(ReptileTarget.PlayerName) { Layer = Layers.Character.ToInt() };
        pilot.Transform.Position = new Vector3(-14f, 9f, 0f);
        // A kinematic body without gravity hangs where it is put, so the place the bats aim at is
        // known exactly.
        player = pilot.AddComponent<Rigidbody2D>();
        (player.BodyType, player.GravityScale) = (RigidbodyType2D.Kinematic, 0f);
        pilot.AddComponent<CircleCollider2D>().Radius = 0.5f;
        totem = EngineObject.Instantiate(Content.LoadTemplate("Enemies/TotemBoss"), new Vector3(8f, 0f, 0f), Quaternion.Identity).GetComponent<TotemBoss>()!;
        totem.startPhase = start;
        host.Game.Step(2);
        totem.OnGameReady();
        totem.Begin();
    }

    TotemBodyPart[] Parts => [totem.head!, totem.body!, totem.bottom!];

    /// <summary>
    /// Gives one character per part from top to bottom: the first letter of an open part's object
    /// name, or '-' for a closed one. Body and bottom both give 'B', so the position tells them
    /// apart: "-B-" is the body and "--B" the bottom.
    /// </summary>
    string Open() => string.Concat(Parts.Select(p => p.IsEnabled ? p.GameObject.Name[0] : '-'));

    /// <summary>
    /// Hits for 5 until the part closes or has no health left, so 50 health takes ten hits. A
    /// closed part ignores hits, and without the IsEnabled check the loop would never end on one
    /// that still has health.
    /// </summary>
    static void Spend(TotemBodyPart part)
    {
        while (part.IsEnabled && part.Health > 0f) part.InflictDamage(5f);
    }

    [Fact]
    public void ThePartsOpenFromTheTopThenAllAgainFromTheBottomAfterFourSecondsAndTheTotemFallsWhenAllAreSpent()
    {
        Build();
        Assert.Equal(("H--", TotemBoss.Phase.Head), (Open(), totem.phase));
        Spend(totem.head!);
        Assert.Equal(("-B-", TotemBoss.Phase.Body), (Open(), totem.phase));
        Spend(totem.body!);
        Assert.Equal(("--B", TotemBoss.Phase.Bottom), (Open(), totem.phase));
        Spend(totem.bottom!);
        Assert.Equal(("---", TotemBoss.Phase.StartingAll), (Open(), totem.phase));
        // 3.9 s and then 4.1 s bracket the four-second pause. The body must follow by 4.85 s and
        // the head by 5.6 s.
        Seconds(3.9f);
        Assert.Equal("---", Open());
        Seconds(0.2f);
        Assert.Equal("--B", Open());
        Seconds(0.75f);
        Assert.Equal("-BB", Open());
        Seconds(0.75f);
        Assert.Equal(("HBB", TotemBoss.Phase.All), (Open(), totem.phase));
        // Second pass: its own health, in any order; the totem stands until the last part is spent.
        Assert.All(Parts, p => Assert.Equal(40f, p.Health));
        Spend(totem.body!);
        Spend(totem.head!);
        Assert.False(totem.Crumbled);
        Spend(totem.bottom!);
        Assert.True(totem.Crumbled);
        Assert.Equal("---", Open());
    }

    [Fact]
    public void HitsOnAClosedOrSpentPartChangeNothing()
    {
        // The fight starts at the head, so the body is still closed and must keep its full 50.
        Build();
        totem.body!.InflictDamage(5f);
        Assert.Equal(50f, totem.body.Health);
        var head = totem.head!;
        Spend(head);
        float spent = head.Health;
        head.InflictDamage(5f);
        Assert.Equal(spent, head.Health);
    }

    // The ear of the pass takes the colour of the health measured against the first pass's 50, and falls off at 0.
    [Theory]
    [InlineData(false, 10f, 0.8f)]
    [InlineData(false, 50f, 0f)]
    [InlineData(true, 10f, 0.6f)]
    [InlineData(true, 40f, 0f)]
    public void ThePassesEarShowsTheHealthAgainstTheFirstPassAndFallsOffWhenSpent(bool secondPass, float damage, float shown)
    {
        Build(secondPass ? TotemBoss.Phase.StartingAll : TotemBoss.Phase.Head);
        // The bottom opens first in the second pass, about 4 s after the start, so it is the part
        // to test there.
        if (secondPass) Seconds(4.1f);
        TotemBodyPart part = secondPass ? totem.bottom! : totem.head!;
        Assert.True(part.IsEnabled);
        // The first pass wears down the right ear and the second pass the left one. The other ear
        // must stay as it was.
        var (ear, other) = secondPass ? (part.earLeft!, part.earRight!) : (part.earRight!, part.earLeft!);
        // Past the opening glow, which lights every stone piece.
        Seconds(1.6f);
        var otherColour = other.SpriteRenderer!.Color;
        // A damage of 10 is two hits. It leaves 40 of 50 in the first pass, a share of 0.8, and 30
        // of 50 in the second, a share of 0.6, because the second pass starts at 40.
        for (float d = 0f; d < damage; d += 5f) part.InflictDamage(5f);
        var expected = Color.Lerp(totem.colorZeroHP, totem.colorFullHP, shown);
        Near(expected, ear.SpriteRenderer!.Color);
        Assert.Equal(shown <= 0f, ear.destroyed);
        // An ear that has fallen off also leaves the part's list of pieces.
        Assert.Equal(shown <= 0f, !part.pieces.Contains(ear.SpriteRenderer));
        Assert.False(other.destroyed);
        Near(otherColour, other.SpriteRenderer!.Color);
        var tongue = Color.Lerp(totem.colorTongueZero, totem.colorTongue, shown);
        Near(tongue, part.spritePulseTongue!.StartColor);
    }

    /// <summary>
    /// Compares to four decimals and leaves alpha out.
    /// </summary>
    static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
    }

    [Fact]
    public void BeginningWithAllOpensNothingAndTheTotemFallsInAnyOrderOnlyOnceEveryPartIsClosed()
    {
        // Starting straight in the All phase skips the sequence that opens the parts, so the test
        // opens them itself. An early crumble would show after the first two parts are spent.
        Build(TotemBoss.Phase.All);
        Assert.Equal("---", Open());
        Build2Pass();
        Spend(totem.head!);
        Spend(totem.bottom!);
        Assert.False(totem.Crumbled);
        Spend(totem.body!);
        Assert.True(totem.Crumbled);
    }

    // Opens the three parts for the second pass by hand, as the sequence would.
    void Build2Pass()
    {
        foreach (var p in Parts) p.Enable(true);
    }

    [Fact]
    public void TheHeadReleasesAnnouncedBurstsAtWhereThePlayerWasAndClosingItStopsThem()
    {
        Build();
        var head = totem.head!;
        var roost = head.batSpawn!;
        Assert.Equal(Time.GameTime + 3f, head.nextSpawnTime, 1);
        Seconds(3.05f);
        Assert.Equal(1, head.Bursts);
        // The burst's three bats leave 0.1 s apart along the line to where the player stood when it began.
        var from = new Vector2(roost.Transform.Position.X, roost.Transform.Position.Y);
        // The aim is taken before the player is moved far below the floor. Bats that followed the
        // player's present position would then miss the allowed angle.
        var aim = player.Position - from;
        player.Position = new Vector2(-14f, -20f);
        Seconds(0.3f);
        Assert.Equal(3, roost.Released);
        // The roost also keeps bats that are not flying, so a velocity other than zero picks out
        // the released ones.
        var bats = host.Game.FindAll<BatProjectile>().Where(b => b.Rigidbody!.LinearVelocity != Vector2.Zero).ToList();
        Assert.Equal(3, bats.Count);
        foreach (var bat in bats)
        {
            var v = bat.Rigidbody!.LinearVelocity;
            Assert.Equal(head.batSpeed, v.Length(), 2);
            // Rounding can push the dot product of two unit vectors just past 1, where Acos gives
            // NaN, hence the clamp.
            float angle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(v), Vector2.Normalize(aim)), -1f, 1f));
            Assert.True(angle <= roost.randomAngleDelta + 1e-3f, $"turned by {angle} rad");
        }
        // Closing the head drops the next burst, already announced.
        Seconds(2f);
        head.Disable();
        Seconds(3f);
        Assert.Equal(1, head.Bursts);
        // The largest float as the next spawn time means that no burst is due.
        Assert.Equal(float.MaxValue, head.nextSpawnTime);
    }

    [Fact]
    public void AShotBatFallsAndFadesAndGoesBackToItsRoostAsItWas()
    {
        Build();
        Seconds(3.05f);
        var roost = totem.head!.batSpawn!;
        var bat = host.Game.FindAll<BatProjectile>().First(b => b.Rigidbody!.LinearVelocity != Vector2.Zero);
        Assert.False(bat.didHit, $"{bat.Health} {bat.Rigidbody!.Position}");
        // One hit is enough to turn the flying bat into a falling one, with a new layer and
        // gravity switched on.
        bat.InflictDamage(1f, DamageType.Default);
        Assert.True(bat.Falling);
        Assert.True(bat.GameObject.IsInLayer(Layers.DeadShit));
        Assert.Equal(1f, bat.Rigidbody!.GravityScale);
        Seconds(1.7f);
        // Layer and colour must be back to their starting values by the time the bat is in the
        // roost's cache, or its next flight would begin as a dead one.
        Assert.False(bat.GameObject.ActiveSelf);
        Assert.True(bat.GameObject.IsInLayer(Layers.Enemies));
        Assert.Equal(bat.startColor, bat.sprite!.Color);
        Assert.Contains(bat, roost.CachedGameObjects);
    }

    [Fact]
    public void TheBodysReptileComesOutAfterItOpensAndComesBackOnlyAfterItHasFadedOut()
    {
        Build(TotemBoss.Phase.Body);
        var body = totem.body!;
        var reptile = body.spearReptile!;
        // 1.6 s and 1.8 s bracket the moment the reptile comes out.
        Seconds(1.6f);
        Assert.False(reptile.GameObject.ActiveSelf);
        Seconds(0.2f);
        Assert.True(reptile.GameObject.ActiveSelf);
        Assert.Equal(1, body.Spawns);
        Assert.Equal(body.spearTimeout[0], reptile.SpearTimeout);
        reptile.Kill();
        Assert.True(body.blendingOut);
        Seconds(1.6f);
        Assert.False(body.blendingOut);
        Assert.False(reptile.GameObject.ActiveSelf);
        // The wait for the next reptile runs from the end of the fade and not from the kill. Some
        // 3 s later the same object is active again and no longer counts as dead.
        Seconds(3.1f);
        Assert.True(reptile.GameObject.ActiveSelf);
        Assert.Equal(2, body.Spawns);
        Assert.False(reptile.Died);
        // A reptile still alive when a respawn comes due is left as it is.
        body.OnReptileBlendedOut();
        // The call above sets a respawn going. Making the reptile active before it falls due must
        // keep the spawn count at 2.
        reptile.GameObject.SetActive(true);
        Seconds(3.1f);
        Assert.Equal(2, body.Spawns);
    }
}
