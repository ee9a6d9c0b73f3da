using System.Numerics;
using Engine;
using Engine.PhysicsSystem;
using Xunit;

namespace Vell.Tests;

/// <summary>The pilot as its template builds it: its colliders in play, its body's look under damage and death.</summary>
public sealed class PilotTemplateTests : IDisposable
{
    readonly VellHost host = new();
    readonly Character pilot;
    readonly DamageController damage;
    readonly Armor armour;

    public PilotTemplateTests()
    {
        pilot = EngineObject.Instantiate(Engine.ContentSystem.Content.Load<GameObject>("Character/Pilot")).GetComponent<Character>()!;
        damage = pilot.GetComponent<DamageController>()!;
        armour = pilot.CurrentArmor!;
        host.Step(3);
    }

    public void Dispose() => host.Dispose();

    /// <summary>A static box whose near face is at <paramref name="faceY"/>, above or below the pilot.</summary>
    static void Wall(float faceY, bool above)
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, faceY + (above ? 0.5f : -0.5f), 0f);
        wall.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 1f);
    }

    [Theory]
    // the side hit, the least speed that hurts, damage: the head takes the impact whole, the body 0.4 of it
    [InlineData(true, 2f, 53f)]
    [InlineData(false, 2f, 21.2f)]
    [InlineData(true, 30f, 25f)]
    [InlineData(false, 30f, 10f)]
    public void AHitOnTheHeadHurtsMoreThanOneOnTheBody(bool head, float minVelocity, float expected)
    {
        damage.MinVelocityForDamage = minVelocity;
        pilot.Enabled = false;
        var body = pilot.Rigidbody!;
        body.GravityScale = 0f;
        body.LinearDamping = 0f;
        pilot.Simulated = true;
        host.Step();
        var box = pilot.HeadCollider!.Bounds;
        var bodyBox = pilot.BodyCollider!.Bounds;
        // A wall just beyond the pilot's top or bottom, met within one step at 2.2 units per second.
        if (head) Wall(box.Max.Y + 0.02f, above: true);
        else Wall(bodyBox.Min.Y - 0.02f, above: false);
        float before = armour.Value;
        body.LinearVelocity = new Vector2(0f, head ? 2.2f : -2.2f);
        for (int i = 0; i < 20 && armour.Value == before; i++) host.Game.Step(1, Time.FixedDeltaTime);
        Assert.Equal(expected, before - armour.Value, 1);
    }
}
