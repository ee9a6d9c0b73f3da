/*
 * Drives the in-game display in its own scene and checks the pictures that fly from a pickup to
 * the jetpack panel or the backpack. The constructor silences the scene's driver and waits for the
 * panel; tests then call Collect, which hands a pickup to the display and finds the copy that
 * became active. Fuel, repair and coin copies are parked for reuse on arrival, while parts and
 * cells stay in the backpack's grid. Timing is stepped frame by frame, and several tests stop the
 * game clock to show that hiding, striking through and confirming do not depend on it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Vell.Tests;

/// <summary>The copies of collected things on the display: where each kind flies and ends, parking and reuse, the
/// backpack's grid, coin figure, cross-out and confirmation, the counters, and frames that allocate nothing.</summary>
public sealed class CollectedCopyTests : IDisposable
{
    readonly VellHost host = new(startScene: "InGameDisplay");
    readonly InGameUI display;
    readonly BackpackUI backpack;
    readonly JetpackUI panel;

    public CollectedCopyTests()
    {
        // The scene's own driver collects and shows on its own; the tests drive the display themselves.
        GameObject.Find("Demo")!.SetActive(false);
        display = InGameUI.Current!;
        backpack = display.backpackUI!;
        // The jetpack panel is not there as soon as the scene starts, so up to 5 s of game time
        // are stepped until it appears. Only then can it be stored for the tests.
        Assert.True(host.Game.StepUntil(() => display.JetpackPanel != null, 5f));
        panel = display.JetpackPanel!;
        display.Show(false);
        host.Step(2);
    }

    /// <summary>
    /// Some tests set the global time scale to 0. It is put back before the host goes, so that a
    /// stopped clock does not carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        Time.TimeScale = 1f;
        host.Dispose();
    }

    /// <summary>
    /// The pickups are objects of the scene, found by name. A wrong name or a missing component
    /// ends in a null reference, since both null checks are suppressed.
    /// </summary>
    static T Pickup<T>(string name) where T : Collectable => GameObject.Find(name)!.GetComponent<T>()!;

    /// <summary>
    /// Inactive copies are included, because parked ones are switched off and would otherwise be
    /// missed.
    /// </summary>
    List<UICollectable> Copies() => display.collectableCanvas!.GetComponentsInChildren<UICollectable>(true).ToList();

    /// <summary>Collects and returns the copy that appeared: a new one, or a parked one brought back.</summary>
    UICollectable Collect(Collectable pickup)
    {
        // Remembering only the active copies lets a parked one that is brought back count as new.
        // Single throws if no copy or more than one appears. The pickup itself is not used up, so
        // a test can pass the same one again.
        var shownBefore = Copies().Where(c => c.GameObject.ActiveSelf).ToList();
        display.Collect(pickup);
        return Copies().Single(c => c.GameObject.ActiveSelf && !shownBefore.Contains(c));
    }

    public static TheoryData<string, bool> Kinds => new()
    {
        // pickup, whether its copy is parked for reuse when it arrives (otherwise it stays in the backpack's grid)
        { "Coin", true }, { "Fuel", true }, { "Repair", true }, { "Part", false }, { "Energy cell", false },
    };

    /// <summary>
    /// Follows one copy from its start over the pickup through nearly the whole flight to its end,
    /// then collects the same pickup again to see whether the copy is reused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindsCopyAppearsOverItsPickupFliesToItsPlaceAndIsParkedOrKept(string name, bool parked)
    {
        var pickup = GameObject.Find(name)!.GetComponent<Collectable>()!;
        var copy = Collect(pickup);
        Assert.True(copy.GameObject.ActiveSelf);
        var start = new Vector2(copy.Transform.Position.X, copy.Transform.Position.Y);
        var onScreen = Camera.Main!.WorldToScreenPoint(pickup.Transform.Position);
        // The copy's position is compared with the pickup's screen position from the main camera,
        // within half a unit.
        Assert.Equal(new Vector2(onScreen.X, onScreen.Y), new Vector2(copy.Transform.Position.X, copy.Transform.Position.Y), new Vector2Comparer(0.5f));

        // Parts and cells have no fixed target, so zero only holds the place until their grid cell
        // can be read.
        var target = name switch
        {
            "Fuel" => panel.fuelTargetTransform!.Position,
            "Repair" => panel.repairTargetTransform!.Position,
            "Coin" => backpack.currencyUI!.Transform.Position,
            _ => Vector3.Zero,
        };
        host.Step();
        // The newest cell is the last child of the grid, and it is read one step after collecting.
        if (!parked) target = backpack.gridLayoutGroup!.Transform.GetChild(backpack.gridLayoutGroup.Transform.ChildCount - 1).Position;
        // A frame before the end of its 0.5 s flight (eased in, t³ = 0.93) it has come most of the way; then it arrives
        // and is parked or kept.
        host.StepSeconds(UICollectable.FlightTime - 2 * VellHost.FrameDelta);
        Assert.True(copy.IsFlying);
        var end = new Vector2(target.X, target.Y);
        // Share of the way still to go. A cubic ease-in leaves about 0.09 when 0.969 of the time
        // has passed, since 0.969³ is about 0.91.
        float left = Vector2.Distance(end, new Vector2(copy.Transform.Position.X, copy.Transform.Position.Y)) / Vector2.Distance(end, start);
        Assert.InRange(left, 0.085f, 0.095f);
        host.Step(2);
        Assert.False(copy.IsFlying);
        // A parked copy goes back to the shared container, switched off, and the next pickup of
        // its kind gets the same object. A kept copy stays active in the grid, so the next pickup
        // needs another one.
        if (parked)
        {
            Assert.False(copy.GameObject.ActiveSelf);
            Assert.Same(display.collectablesContainer, copy.Transform.Parent);
            Assert.Same(copy, Collect(pickup));
        }
        else
        {
            Assert.True(copy.GameObject.ActiveSelf);
            Assert.Same(backpack.gridLayoutGroup!.Transform, copy.Transform.Parent);
            Assert.NotSame(copy, Collect(pickup));
        }
        Assert.True(backpack.Shown == name is not ("Fuel" or "Repair"), "only coins, parts and cells show the backpack");
    }

    /// <summary>
    /// The same pickup is collected twice for a total of 10, so each copy brings 5. The figure must
    /// stay at 0 up to the last frame of the flight.
    /// </summary>
    [Fact]
    public void ACoinAddsItsAmountToTheBackpackOnlyOnArrival()
    {
        var figure = backpack.currencyUI!;
        Collect(Pickup<CurrencyCollectable>("Coin"));
        Collect(Pickup<CurrencyCollectable>("Coin"));
        // The flight starts on the next frame and takes 0.5 s.
        host.StepSeconds(UICollectable.FlightTime - VellHost.FrameDelta);
        Assert.Equal(0, figure.Value);
        host.Step();
        Assert.Equal(10, figure.Value);
        Assert.Equal("10", figure.textMesh!.Text);
        // Both copies were in the air together, so the second could not reuse the first and two
        // are parked now.
        Assert.Equal(2, display.ParkedCount<UICurrencyCollectable>());
    }

    [Fact]
    public void APickupWithoutAPictureLeavesItsCopyTransparentAndTheReusedCopyShowsTheNextPicture()
    {
        var coin = Pickup<CurrencyCollectable>("Coin");
        var sprite = coin.DefaultSprite;
        coin.DefaultSprite = null;
        var copy = Collect(coin);
        // With no sprite to show, the image is made fully transparent so that no blank rectangle
        // flies across the screen.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), copy.mainImage!.Color);
        // The wait lasts past the landing, because only a parked copy can be reused by the next
        // Collect.
        host.StepSeconds(UICollectable.FlightTime + 2 * VellHost.FrameDelta);
        coin.DefaultSprite = sprite;
        Assert.Same(copy, Collect(coin));
        Assert.Same(sprite, copy.mainImage.Sprite);
        // Reuse has to reset the colour as well as the sprite, or the new picture would stay
        // invisible.
        Assert.Equal(Color.White, copy.mainImage.Color);
    }

    [Fact]
    public void TheBackpackWaitsOffItsPlaceTransparentAndSlidesInOnTheFirstCoinAndOutOnHide()
    {
        var icon = backpack.backpackIcon!;
        var figure = backpack.currencyUI!;
        // The icon waits at its resting place plus iconStartOffset, so subtracting the offset
        // gives the place it must slide to.
        var place = icon.RectTransform.AnchoredPosition - backpack.iconStartOffset;
        Assert.Equal(0f, icon.Color.A);
        Assert.Equal(0f, figure.textMesh!.Color.A);
        // Fuel goes to the jetpack panel, so a full second after collecting it the backpack must
        // still be hidden.
        Collect(Pickup<FuelCollectable>("Fuel"));
        host.StepSeconds(1f);
        Assert.False(backpack.Shown);
        Assert.Equal(0f, icon.Color.A);

        Collect(Pickup<CurrencyCollectable>("Coin"));
        // After 0.4 s the icon is only partly faded in; by 0.85 s it is opaque and exactly in
        // place.
        host.StepSeconds(0.4f);
        Assert.InRange(icon.Color.A, 0.5f, 0.99f);
        host.StepSeconds(0.45f);
        Assert.Equal(1f, icon.Color.A);
        Assert.Equal(1f, figure.textMesh.Color.A);
        Assert.Equal(place, icon.RectTransform.AnchoredPosition);

        // With the game clock stopped, hiding can finish only if it runs on unscaled time. It
        // takes ShowTime, the same as showing.
        Time.TimeScale = 0f;
        backpack.Hide();
        host.StepSeconds(BackpackUI.ShowTime + VellHost.FrameDelta);
        Assert.Equal(0f, icon.Color.A);
        Assert.Equal(0f, figure.textMesh.Color.A);
        Assert.Equal(place + backpack.iconStartOffset, icon.RectTransform.AnchoredPosition);
    }

    /// <summary>
    /// No frame is stepped between Collect and the checks, so the gold icon appears when the copy
    /// is made and not when it arrives. An ordinary fuel pickup is collected first to show that it
    /// leaves the icon alone.
    /// </summary>
    [Fact]
    public void UnlimitedFuelTurnsTheFuelIconGold()
    {
        var fuel = Pickup<FuelCollectable>("Fuel");
        Collect(fuel);
        Assert.NotSame(panel.fuelGoldSprite, panel.fuelImage!.Sprite);
        fuel.Unlimited = true;
        var copy = (UIFuelCollectable)Collect(fuel);
        Assert.True(copy.Unlimited);
        Assert.Same(panel.fuelGoldSprite, panel.fuelImage.Sprite);
    }

    /// <summary>
    /// Three things are collected without a step in between, so their order in the grid can come
    /// only from the order of the calls.
    /// </summary>
    [Fact]
    public void PartsCollectedInOneFrameTakeTwoCellsAndStayInCollectionOrder()
    {
        var part = Pickup<UpgradePartCollectable>("Part");
        var first = Collect(part);
        var cell = Collect(Pickup<EnergyCellCollectable>("Energy cell"));
        // The same scene pickup serves as a second, different part by changing its ItemPart
        // between the two calls.
        part.ItemPart = Item.Parts.Body;
        var second = Collect(part);
        host.StepSeconds(UICollectable.FlightTime + 3 * VellHost.FrameDelta);
        var grid = backpack.gridLayoutGroup!.Transform;
        // Only active children count as kept; the grid may also hold inactive ones.
        var kept = Enumerable.Range(0, grid.ChildCount).Select(grid.GetChild).Where(t => t.GameObject.ActiveSelf).ToList();
        Assert.Equal([first.Transform, cell.Transform, second.Transform], kept);
        // The backpack's own list holds the parts alone. The cell takes a place in the grid but is
        // not in this list.
        Assert.Equal([first, second], backpack.Collectables);
        Assert.Equal(3, kept.Select(t => t.Position).Distinct().Count());
    }

    /// <summary>
    /// The strokes start 0.5 s apart, the first 0.7 s after ShowFailed: three parts at 0.7, 1.2 and
    /// 1.7 s, then the coin figure at 2.2 s. The clock is stopped, so they have to run on unscaled
    /// time.
    /// </summary>
    [Fact]
    public void AfterAFailedRunThePartsAndThenTheCoinsAreStruckThroughOneAfterAnother()
    {
        var part = Pickup<UpgradePartCollectable>("Part");
        var parts = Enumerable.Range(0, 3).Select(_ => (UIUpgradePartCollectable)Collect(part)).ToList();
        Collect(Pickup<CurrencyCollectable>("Coin"));
        host.StepSeconds(UICollectable.FlightTime + 3 * VellHost.FrameDelta);
        Time.TimeScale = 0f;
        display.ShowFailed();
        var strokes = parts.Select(p => p.crossOutImage!).Append(backpack.currencyUI!.crossOutImage!).ToList();
        float[] starts = [0.7f, 1.2f, 1.7f, 2.2f];
        float elapsed = 0f;
        // Holds the time at which each stroke was first seen active; 0 means not seen yet, which
        // works because elapsed is above 0 after the first step.
        var seen = new float[strokes.Count];
        while (elapsed < 3f)
        {
            host.Step();
            elapsed += VellHost.FrameDelta;
            for (int i = 0; i < strokes.Count; i++)
                if (seen[i] == 0f && strokes[i].GameObject.ActiveSelf) seen[i] = elapsed;
        }
        // A stroke may show up to two frames late but never early, since the lower bound is the
        // planned start itself.
        for (int i = 0; i < starts.Length; i++) Assert.InRange(seen[i], starts[i], starts[i] + 2 * VellHost.FrameDelta);
        // The loop ends after 3 s, which leaves the last stroke, begun at 2.2 s, about 0.8 s to
        // fill completely.
        Assert.All(strokes, s => Assert.Equal(1f, s.FillAmount));
    }

    [Fact]
    public void AConfirmedPartGrowsTwiceTurnsAndFadesAndAnUnknownPartChangesNothing()
    {
        var part = Pickup<UpgradePartCollectable>("Part");
        var copy = (UIUpgradePartCollectable)Collect(part);
        host.StepSeconds(UICollectable.FlightTime + 3 * VellHost.FrameDelta);
        // Differs from the collected part in ItemPart only, so it shows that a matching item id
        // and type are not enough.
        var other = new UpgradePartCollectableInfo { ItemId = part.ItemId, ItemType = part.ItemType, ItemPart = Item.Parts.Body };
        display.ConfirmCollectable(other);
        Assert.False(copy.IsConfirming);
        Time.TimeScale = 0f;
        // A newly built info object still finds the copy, so the match goes by the values of id,
        // type and part and not by reference.
        display.ConfirmCollectable(new UpgradePartCollectableInfo { ItemId = part.ItemId, ItemType = part.ItemType, ItemPart = part.ItemPart });
        host.StepSeconds(UICollectable.ConfirmTime + VellHost.FrameDelta);
        Assert.False(copy.IsConfirming);
        // The copy ends at twice its size and fully faded. The clock is stopped here too, so the
        // confirmation also runs on unscaled time.
        Assert.Equal(new Vector3(2f, 2f, 1f), copy.Transform.LocalScale);
        Assert.Equal(0f, copy.canvasGroup!.Alpha);
    }

    /// <summary>
    /// The share is the cube of the elapsed fraction. At 0.25 s half of the flight is over, and
    /// 0.5³ is 0.125; at 0.375 s it is 0.75³, or 0.421875.
    /// </summary>
    [Theory]
    // seconds of the 0.5 s flight, share of the way covered (cubic ease-in)
    [InlineData(0.125f, 0.015625f)]
    [InlineData(0.25f, 0.125f)]
    [InlineData(0.375f, 0.421875f)]
    public void AFlightEasesInOnGameTime(float at, float share)
    {
        var copy = Collect(Pickup<FuelCollectable>("Fuel"));
        host.Step();
        var start = copy.RectTransform.AnchoredPosition;
        // This replaces the flight to the fuel icon that Collect began, so the start is read just
        // before it and the target is a known screen point.
        copy.MoveAnimatedTo(new Vector2(640f, 360f), null);
        // The target is converted to the copy's canvas coordinates, because the positions compared
        // below are anchored positions.
        var end = copy.ToCanvas(new Vector2(640f, 360f));
        // Rounded before the cast, since plain truncation could lose a frame to floating-point
        // error.
        int frames = (int)MathF.Round(at / VellHost.FrameDelta);
        host.Step(frames);
        var expected = start + (end - start) * share;
        Assert.Equal(expected, copy.RectTransform.AnchoredPosition, new Vector2Comparer(0.01f));
    }

    /// <summary>
    /// Going from 10 to 20 must show each whole number at least once, and the callback must come
    /// exactly once.
    /// </summary>
    [Fact]
    public void TheAnimatedCounterCountsThroughTheValuesInBetweenAndCallsBackTheFrameAfter()
    {
        var label = new GameObject("Label", typeof(RectTransform)).AddComponent<TextLabel>();
        var counter = label.GameObject.AddComponent<AnimatedCounter>();
        counter.LabelCounter = label;
        counter.SetValue(10);
        Assert.Equal("10", label.Text);
        int calls = 0;
        counter.SetValueAnimated(20, () => calls++);
        var shown = new List<string>();
        for (int i = 0; i < 64; i++)
        {
            host.Step();
            shown.Add(label.Text);
        }
        Assert.Equal("20", shown[^1]);
        // Range(10, 11) gives 10 to 20. The starting 10 is prepended because the first stepped
        // frame may already show a later value, and Distinct drops the repeats from frames that
        // show the same number.
        Assert.Equal(Enumerable.Range(10, 11).Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)), shown.Prepend("10").Distinct());
        // The text already reads 20 while the callback is still due; it comes with the next step
        // and is not repeated in the three after that.
        Assert.Equal(0, calls);
        host.Step();
        Assert.Equal(1, calls);
        host.Step(3);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The wallet's 100 already includes the run's 30 coins, so the total starts at 100 - 30 = 70
    /// and counts up to 100. ShowCollectedCoins sets the starting figure, and CoinDisplayDidShow
    /// starts both counts. The backpack's figure comes from the one coin collected here and runs
    /// down to 0.
    /// </summary>
    [Fact]
    public void TheResultsShowTheTotalFromBeforeTheRunThenCountItUpWhileTheBackpackCountsDown()
    {
        var wallet = host.Record.Player!.Wallet;
        wallet.SetBalance(100);
        host.Record.StartGameSession().Coins = 30;
        Collect(Pickup<CurrencyCollectable>("Coin"));
        host.StepSeconds(UICollectable.FlightTime + 3 * VellHost.FrameDelta);
        var total = display.totalCoinCounter!;
        display.ShowCollectedCoins();
        Assert.True(total.GameObject.ActiveSelf);
        Assert.Equal(70, total.Value);
        display.CoinDisplayDidShow();
        host.StepSeconds(2f);
        Assert.Equal(100, total.Value);
        Assert.Equal("100", total.textMesh!.Text);
        Assert.Equal(0, backpack.currencyUI!.Value);
    }

    [Fact]
    public void FramesOfFlyingCopiesAndCountingCoinsAllocateNothing()
    {
        var coin = Pickup<CurrencyCollectable>("Coin");
        var fuel = Pickup<FuelCollectable>("Fuel");
        var total = display.totalCoinCounter!;
        host.Record.Player!.Wallet.SetBalance(400);
        // Warm up: every copy once, and the counter through its numbers.
        Collect(coin);
        Collect(fuel);
        display.ShowCollectedCoins();
        display.CoinDisplayDidShow();
        host.StepSeconds(2f);
        // Running from 0 to 400 ahead of time lets the counter do its first-time work for these
        // numbers before anything is measured.
        total.SetValue(0, false);
        total.SetValue(400, true);
        // Each attempt collects both again once the last copies have landed, and counts up from nothing.
        long allocated = FrameAllocations.Attempts(() =>
        {
            // Two seconds let the copies of the last attempt land and park, so Collect reuses them
            // and need not create new ones.
            host.StepSeconds(2f);
            total.SetValue(0, false);

            Collect(coin);
            Collect(fuel);
            total.SetValue(400, true);
            // The first frame, in which the flights begin, is stepped outside the measurement.
            host.Step();
            // Stops before the flights end, so that only frames in the middle of a flight are
            // measured and the arrival is left out.
            long bytes = FrameAllocations.Once(() => host.StepSeconds(UICollectable.FlightTime - 2 * VellHost.FrameDelta));
            // Makes sure the counter was still running at the end of the measured frames;
            // otherwise the zero would say nothing about counting.
            Assert.True(total.IsCounting);
            return bytes;
        });
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Treats two points as equal when they lie no further apart than the tolerance. Nearby points
    /// must then share a hash code, and a constant is the simple way to guarantee that.
    /// </summary>
    sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}

