/*
 * Moves tagged colliders in and out of a wall's trigger and checks the wall's opacity and its
 * count of colliders inside. Wall and PilotPart build the two sides, and a test moves a part by
 * setting its body's position and then stepping, since the trigger and the blend only advance with
 * the game. A second kind of wall, driven by a point and a falloff distance, is checked for
 * passing its scene values on to its material.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Xunit;

namespace Vell.Tests;

/// <summary>A wall hiding a passage: it clears while the pilot's colliders are inside and closes when the last has left.</summary>
public sealed class HiddenWallTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    void Steps(int steps) => host.Game.Step(steps, Time.FixedDeltaTime);

    static SpriteLitHiddenWallMaterial Wall()
    {
        var go = new GameObject("HiddenWall");
        // The wall is enabled only after its trigger and renderer are in place.
        go.SetActive(false);
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(4f, 4f);
        box.IsTrigger = true;
        var sprite = go.AddComponent<SpriteRenderer>();
        var wall = go.AddComponent<SpriteLitHiddenWallMaterial>();
        wall.renderer = sprite;
        go.SetActive(true);
        return wall;
    }

    /// <summary>A kinematic collider tagged as the pilot's, parked far to the left.</summary>
    static Rigidbody2D PilotPart(string name)
    {
        var go = new GameObject(name) { Tag = SpriteLitHiddenWallMaterial.CharacterColliderTag };
        // The trigger reaches 2 units from the origin, so a part at x = -20 starts well outside
        // it.
        go.Transform.Position = new Vector3(-20f, 0f, 0f);
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        return body;
    }

    [Fact]
    public void TwoCollidersBlendTheWallOnceAndItClosesOnlyWhenBothHaveLeft()
    {
        var wall = Wall();
        var head = PilotPart("Head");
        var body = PilotPart("Body");
        Steps(2);
        Assert.NotNull(wall.material);
        Assert.Equal(1f, wall.Alpha);

        head.Position = Vector2.Zero;
        Steps(20);
        Assert.Equal(wall.revealAlpha, wall.Alpha, 3);
        // The second collider enters a wall that is already clear: the count rises to 2, but the
        // opacity must not move.
        body.Position = new Vector2(0.5f, 0f);
        Steps(5);
        Assert.Equal(2, wall.triggerCount);
        Assert.Equal(wall.revealAlpha, wall.Alpha, 3);

        // With one collider still inside, the count drops to 1 and the wall has to stay clear.
        head.Position = new Vector2(-20f, 0f);
        Steps(20);
        Assert.Equal(1, wall.triggerCount);
        Assert.Equal(wall.revealAlpha, wall.Alpha, 3);
        body.Position = new Vector2(-20f, 2f);
        // Six steps catch the wall partway through closing, which shows that it blends back and
        // does not jump to 1.
        Steps(6);
        Assert.InRange(wall.Alpha, wall.revealAlpha + 0.05f, 0.99f);
        Steps(20);
        Assert.Equal((0, 1f), (wall.triggerCount, wall.Alpha));
    }

    [Fact]
    public void AFalloffWallTakesItsSceneValuesOnItsFirstFrameAndKeepsThePointItWasGiven()
    {
        var go = new GameObject("FalloffWall");
        go.SetActive(false);
        var wall = go.AddComponent<HiddenWallMaterial>();
        wall.renderer = go.AddComponent<SpriteRenderer>();
        wall._PlayerVertex = new Vector4(3f, -2f, 0f, 1f);
        wall._FalloffDistance = 12f;
        wall._Color = new Color(1f, 0.5f, 0.25f, 1f);
        go.SetActive(true);
        var pilot = PilotPart("Pilot");
        Steps(2);
        // The pilot moves to the origin, away from the given point (3, -2), so a wall that
        // followed the pilot would fail the check on _PlayerVertex.
        pilot.Position = Vector2.Zero;
        Steps(10);

        var material = wall.material!;
        Assert.Same(material, wall.renderer.SharedMaterial);
        Assert.Equal(new Vector4(3f, -2f, 0f, 1f), material.GetVector(Shader.PropertyId("_PlayerVertex")));
        Assert.Equal(12f, material.GetFloat(Shader.PropertyId("_FalloffDistance")));
        Assert.Equal(wall._Color, material.GetColor(Shader.PropertyId("_Color")));
    }

    [Fact]
    public void AnotherColliderDoesNotClearTheWall()
    {
        var wall = Wall();
        var crate = PilotPart("Crate");
        // The crate has the same body and shape as a pilot part, so the tag alone makes the
        // difference.
        crate.GameObject.Tag = "Untagged";
        Steps(2);
        crate.Position = Vector2.Zero;
        Steps(20);
        Assert.Equal((0, 1f), (wall.triggerCount, wall.Alpha));
    }
}
