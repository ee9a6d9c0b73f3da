using System.Numerics;
using Engine.PhysicsSystem;
using Engine.Testing;
using Xunit;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>
/// Colliders switched off and on again, as pooled objects are: an unchanged collider takes up its old shapes again
/// (nothing allocated), its contacts end and start anew as always, and whatever changed while it was off is built.
/// </summary>
public class ReenabledColliderTests
{
    sealed class Counter : Behaviour
    {
        public int Enters, Exits;
        protected override void OnCollisionEnter2D(Collision2D collision) => Enters++;
        protected override void OnCollisionExit2D(Collision2D collision) => Exits++;
    }

    /// <summary>How a pool switches a piece off and on: the whole object, or only its collider (with a body, and a
    /// plain collider on its own static body).</summary>
    public static TheoryData<string> Switches => new() { "object", "collider", "collider without body" };

    /// <summary>A coin (a body with a circle) resting on the ground, or a plain block with a box resting on it;
    /// the counter, on the side that stays, sees the pair's contacts.</summary>
    static (GameObject Piece, Collider2D Collider, Counter Log) Piece(string how)
    {
        if (how == "collider without body")
        {
            var block = Static<BoxCollider2D>("Block", 0, 0.5f, b => b.Size = new Vector2(4f, 1f));
            var resting = Box("Resting", 0, 1.5f);
            resting.SleepingAllowed = false;
            return (block.GameObject, block, resting.GameObject.AddComponent<Counter>());
        }
        var ground = Ground(0, 20);
        var piece = new GameObject("Coin");
        piece.Transform.Position = new Vector3(0, 0.9f, 0);
        piece.AddComponent<Rigidbody2D>().SleepingAllowed = false;
        var circle = piece.AddComponent<CircleCollider2D>();
        circle.Radius = 0.4f;
        return (piece, circle, ground.AddComponent<Counter>());
    }

    static void Switch(string how, GameObject piece, Collider2D collider, bool on)
    {
        if (how == "object") piece.SetActive(on);
        else collider.Enabled = on;
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void SwitchingAnUnchangedColliderOffAndOnAllocatesNothingAndItsContactsStartAgain(string how)
    {
        using var game = TestGame.Create();
        var (piece, collider, log) = Piece(how);
        Assert.True(game.StepUntil(() => log.Enters > 0, 3), "the piece never met what it rests on");
        void Cycle()
        {
            Switch(how, piece, collider, false);
            game.Step(2);
            Switch(how, piece, collider, true);
            game.Step(3);
        }
        // Warm: the lists and pools reach their sizes.
        for (int i = 0; i < 3; i++) Cycle();
        int enters = log.Enters, exits = log.Exits;

        var world = PhysicsWorld2D.Current!;
        long library = world.AetherAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before - (world.AetherAllocatedBytes - library);
        Assert.Equal(0, allocated);

        // Every switch off ended the contact, every switch on started it again.
        Assert.Equal((10, 10), (log.Enters - enters, log.Exits - exits));
        if (how != "collider without body")
            Assert.True(Physics2D.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10f).Collider == collider, "the shape is back in the world");
        else Assert.True(Physics2D.Raycast(new Vector2(1.8f, 5), -Vector2.UnitY, 10f).Collider == collider, "the shape is back in the world");
    }

    // what changes while the collider is off
    [Theory]
    [InlineData("size")]
    [InlineData("offset")]
    [InlineData("scale")]
    [InlineData("moved")]
    public void WhatChangedWhileAColliderWasOffIsBuiltWhenItComesBack(string change)
    {
        using var game = TestGame.Create();
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(0, 2, 0);
        var rb = holder.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        var part = new GameObject("Part");
        part.Transform.SetParent(holder.Transform, false);
        var box = part.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 1f);
        game.Step();
        float Top() => Physics2D.Raycast(new Vector2(0.4f, 9), -Vector2.UnitY, 20f).Point.Y;
        float LeftEdge() => Physics2D.Raycast(new Vector2(-9, 2f), Vector2.UnitX, 20f).Point.X;
        Assert.Equal(2.5f, Top(), 2);
        Assert.Equal(-0.5f, LeftEdge(), 2);

        holder.SetActive(false);
        game.Step();
        switch (change)
        {
            case "size": box.Size = new Vector2(1f, 3f); break;
            case "offset": box.Offset = new Vector2(0f, 1f); break;
            case "scale": part.Transform.LocalScale = new Vector3(1f, 3f, 1f); break;
            case "moved": part.Transform.LocalPosition = new Vector3(-1f, 0f, 0f); break;
        }
        holder.SetActive(true);
        game.Step();
        // Taller by 2 upwards, or moved 1 to the left.
        var (top, left) = change switch
        {
            "moved" => (float.NaN, -1.5f),
            "offset" => (3.5f, float.NaN),
            _ => (3.5f, -0.5f),
        };
        if (!float.IsNaN(top)) Assert.Equal(top, Top(), 2);
        if (!float.IsNaN(left)) Assert.Equal(left, LeftEdge(), 2);
    }
}
