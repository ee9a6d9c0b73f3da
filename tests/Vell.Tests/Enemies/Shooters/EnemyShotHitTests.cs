using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Engine.Testing;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The shooters' shots meeting the pilot on a stage as <c>--stage jungle_01</c> starts it: a solid shot costs the
/// pilot its own damage, once, and nothing more for the knock of its body (a fast light shot is no wall); so does a
/// homing missile, which meets one of the pilot's parts.
/// </summary>
public sealed class EnemyShotHitTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Reserve("vell-enemy-shot-hit");

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("Projectiles/Seeker", 5f)]
    [InlineData("Projectiles/Seeker", 9f)]
    [InlineData("Projectiles/CannonBall", 5f)]
    [InlineData("Projectiles/EnemyBullet", 6f)]
    public void AShotHittingThePilotCostsItsDamageAndNoImpact(string template, float speed)
    {
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), stageId: "jungle_01");
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not become ready");
        game.Step(30);
        var pilot = StageFlightTests.Pilot;
        var armour = pilot.CurrentArmor!;
        float full = armour.Value;
        var at = pilot.Rigidbody!.Position + new Vector2(0f, 0.6f);
        var origin = at + new Vector2(3f, 0f);
        var shot = EngineObject.Instantiate(Content.LoadTemplate(template), new Vector3(origin, 0f), Quaternion.Identity).GetComponent<Projectile>()!;
        shot.Shoot(new Vector3(origin, 0f), at - origin, speed);
        Assert.True(game.StepUntil(() => armour.Value < full, 2f), "the shot never hit");
        game.Step(10);
        Assert.Equal(full - shot.Damage, armour.Value, 3);
    }

    [Fact]
    public void AHomingMissileHittingThePilotCostsItsDamageAndNoImpact()
    {
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "data"), stageId: "jungle_01");
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not become ready");
        game.Step(30);
        var pilot = StageFlightTests.Pilot;
        var armour = pilot.CurrentArmor!;
        float full = armour.Value;
        // Launched straight down at the pilot from above, as a roof's missile cannon does.
        var origin = pilot.Rigidbody!.Position + new Vector2(0f, 4f);
        var down = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        var missile = EngineObject.Instantiate(Content.LoadTemplate("Projectiles/HomingMissile"), new Vector3(origin, 0f), down).GetComponent<HomingMissile>()!;
        missile.Shoot(pilot.Transform, 0f);
        Assert.True(game.StepUntil(() => missile.Exploded, 4f), "the missile never hit");
        game.Step(10);
        Assert.Equal(full - missile.damage, armour.Value, 3);
    }
}
