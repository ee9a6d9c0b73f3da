/*
 * Checks currency pickups and tapped 2D objects by building small scenes in a running game and
 * stepping it. The pickup tests place a coin and collectors on top of each other, step, and
 * compare the wallet balance with the one read beforehand. The tap tests build a camera, a lever
 * and a second object through Tappable, turn world points into screen points, and drive the mouse
 * through press, move and release. The lever's event listener fills a list, which shows whether
 * the event was raised.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Currency pickups, their collectors and tapped 2D objects in the booted game.</summary>
public sealed class PickupTests : EngineFixture
{
    public PickupTests() : base(new TestGameOptions { ContentRoot = TestPaths.InRepository("content") }) => Game.Step(2);

    static CollectibleCurrency Pickup(Vector2 at, int amount)
    {
        var go = new GameObject("coin");
        go.Transform.Position = new Vector3(at, 0);
        // The object stays inactive until the amount is set, so the pickup is never active with
        // the wrong value.
        go.SetActive(false);
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        var pickup = go.AddComponent<CollectibleCurrency>();
        // The amount is a non-public instance field, so it is written by reflection. The name is a
        // plain string: renaming the field still compiles, but GetField then returns null and this
        // line throws.
        typeof(CollectibleCurrency).GetField("amount", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(pickup, amount);
        go.SetActive(true);
        return pickup;
    }

    static CurrencyCollector Collector(string name, Vector2 at, bool enabled = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<Rigidbody2D>().GravityScale = 0f;
        go.AddComponent<CircleCollider2D>().Radius = 0.4f;
        var collector = go.AddComponent<CurrencyCollector>();
        collector.CollectionEnabled = enabled;
        return collector;
    }

    /// <summary>
    /// Tests compare this with an earlier reading, so they do not depend on the starting balance.
    /// </summary>
    static int Coins => Wallet.Current!.GetBalance();

    [Fact]
    public void TwoCollectorsEnteringOnePickupInTheSameStepCreditItOnce()
    {
        int before = Coins;
        var pickup = Pickup(Vector2.Zero, 25);
        // Both circles have radius 0.4 and centres 0.2 from the coin's, so both cover its centre
        // from the first step. A balance of before + 50 would mean the coin was credited twice.
        Collector("left", new Vector2(-0.2f, 0));
        Collector("right", new Vector2(0.2f, 0));
        Game.Step(3);
        Assert.Equal(before + 25, Coins);
        Assert.False(pickup.IsAlive());
    }

    [Fact]
    public void ACollectorWithCollectionOffIgnoresPickups()
    {
        int before = Coins;
        var pickup = Pickup(Vector2.Zero, 25);
        Collector("off", Vector2.Zero, enabled: false);
        Game.Step(3);
        Assert.Equal(before, Coins);
        Assert.True(pickup.IsAlive());
        Assert.False(pickup.Collected);
    }

    (Interactable2D Target, List<string> Seen) Tappable(bool onDown)
    {
        var camera = new GameObject("camera", typeof(Camera)) { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 0, -10);
        var cam = camera.GetComponent<Camera>()!;
        cam.Orthographic = true;
        cam.OrthographicSize = 5;
        var target = new GameObject("lever");
        target.AddComponent<BoxCollider2D>();
        var interactable = target.AddComponent<Interactable2D>();
        interactable.interactOnDown = onDown;
        var seen = new List<string>();
        interactable.Interacted.AddListener(t => seen.Add(t.Name));
        new GameObject("wall").Transform.Position = new Vector3(4, 0, 0);
        GameObject.Find("wall")!.AddComponent<BoxCollider2D>();
        Game.Step();
        return (interactable, seen);
    }

    /// <summary>
    /// Uses the main camera, so Tappable has to run first.
    /// </summary>
    Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public enum Gesture { PressAndReleaseOnIt, PressOnItReleaseElsewhere, PressElsewhereReleaseOnIt, TapOnOther, TapOnNothing }

    /// <summary>
    /// Only one end of the gesture counts: the release when onDown is false, the press when it is
    /// true. Pressing elsewhere and releasing on the lever therefore raises the event in the first
    /// mode and not in the second.
    /// </summary>
    [Theory]
    [InlineData(Gesture.PressAndReleaseOnIt, false, true)]
    [InlineData(Gesture.PressOnItReleaseElsewhere, false, false)]
    [InlineData(Gesture.PressElsewhereReleaseOnIt, false, true)]
    [InlineData(Gesture.PressOnItReleaseElsewhere, true, true)]
    [InlineData(Gesture.PressElsewhereReleaseOnIt, true, false)]
    [InlineData(Gesture.TapOnOther, false, false)]
    [InlineData(Gesture.TapOnNothing, true, false)]
    public void ATapRaisesTheEventOnlyOnItsOwnCollider(Gesture gesture, bool onDown, bool raised)
    {
        var (_, seen) = Tappable(onDown);
        var on = OnScreen(Vector3.Zero);
        var other = OnScreen(new Vector3(4, 0, 0));
        var nothing = OnScreen(new Vector3(-4, 3, 0));
        var (down, up) = gesture switch
        {
            Gesture.PressAndReleaseOnIt => (on, on),
            Gesture.PressOnItReleaseElsewhere => (on, nothing),
            Gesture.PressElsewhereReleaseOnIt => (nothing, on),
            Gesture.TapOnOther => (other, other),
            _ => (nothing, nothing),
        };
        Game.Input.Mouse.Move(down);
        Game.Input.Mouse.Down();
        Game.Step();
        // Press, move and release each get their own step, so the pointer is already at its final
        // place when the button goes up.
        Game.Input.Mouse.Move(up);
        Game.Step();
        Game.Input.Mouse.Up();
        Game.Step();
        Assert.Equal(raised ? ["lever"] : [], seen);
    }
}
