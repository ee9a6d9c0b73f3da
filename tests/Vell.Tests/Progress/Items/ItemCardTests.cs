/*
 * Checks that the upgrade parts of a run are presented one card at a time, and that a pickup burst
 * emits the right particles. A card test fills a session, then calls Show, which hands the overlay
 * two callbacks: one counts completions, the other records each part as its card opens. DidHide,
 * called by hand, moves on to the next card or, after the last one, to completion. The burst test
 * is independent of the overlay and needs the host just for a step.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.UI;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// The item-collection overlay built in code (title, name and type labels, four quality stars, a vignette, two rays,
/// the icon and the dismissal area, no animator: the test plays the ends of the show and hide animations), over a
/// run whose session the test fills; and the pickup bursts.
/// </summary>
public sealed class ItemCardTests : IDisposable
{
    readonly VellHost host = new();
    readonly ItemCollectionOverlay cards;
    readonly List<UpgradePartCollectableInfo> confirmed = new();
    /// <summary>
    /// A count and not a flag, so that a second completion of the same showing would be noticed.
    /// </summary>
    int completed;

    public ItemCardTests()
    {
        var root = Ui("Cards");
        cards = root.AddComponent<ItemCollectionOverlay>();
        cards.titleLabel = Ui("Title", root).AddComponent<TextLabel>();
        cards.nameLabel = Ui("Name", root).AddComponent<TextLabel>();
        cards.typeLabel = Ui("Type", root).AddComponent<TextLabel>();
        cards.stars = Enumerable.Range(0, 4).Select(i => (GameObject?)Ui("Star" + i, root)).ToArray();
        cards.vignette = Ui("Vignette", root).AddComponent<Image>();
        // The alphas of 0.5 here and 0.25 on the rays are unlike those of plain colours, so a test
        // can tell whether recolouring kept them.
        cards.vignette.Color = new Color(0f, 0f, 0f, 0.5f);
        cards.rays = [Ui("Ray0", root).AddComponent<Image>(), Ui("Ray1", root).AddComponent<Image>()];
        foreach (var ray in cards.rays) ray!.Color = new Color(1f, 1f, 1f, 0.25f);
        cards.icon = Ui("Icon", root).AddComponent<Image>();
        var dismiss = Ui("Dismiss", root);
        dismiss.AddComponent<Image>();
        dismiss.AddComponent<UIButton>();
        cards.dismissOverlay = dismiss;
        // The step comes after the wiring, so the overlay's first frame finds its labels, images
        // and dismissal area in place.
        host.Step();
    }

    public void Dispose() => host.Dispose();

    static GameObject Ui(string name, GameObject? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    static UpgradePartCollectableInfo Part(string item, ItemType type, Item.Parts part, Quality quality, string id) =>
        new() { ItemId = item, ItemType = type, ItemPart = part, Quality = quality, UniqueId = id };

    /// <summary>A run that collected these, its parts already confirmed to the equipment as a finished run's are.</summary>
    void RunCollected(params CollectableInfo[] infos)
    {
        // Each part goes into the session and is confirmed to the equipment right away. All parts
        // are therefore owned before the first card opens, and its count already includes those on
        // later cards.
        var session = host.Record.StartGameSession();
        foreach (var info in infos)
        {
            session.AddCollectable(info);
            if (info is UpgradePartCollectableInfo part) EquipmentManager.Instance.ConfirmCollectable(part);
        }
    }

    void Show() => cards.ShowForCurrentSession(() => completed++, confirmed.Add);

    [Fact]
    public void ARunWithoutPartsCompletesAtOnceWithoutACard()
    {
        // A collected coin is not an upgrade part, so there is no card to wait for and Show itself
        // calls the completion.
        RunCollected(new CollectableInfo { CollectableType = CollectableType.Currency, UniqueId = "coin" });
        Show();
        Assert.Equal(1, completed);
        Assert.Empty(confirmed);
        Assert.Null(cards.CurrentCollectable);
    }

    [Fact]
    public void TwoPartsOfOneItemShowTwoCardsEachConfirmingItsCopyWithTheCountSoFar()
    {
        var tank = Part("jetpack_falcon", ItemType.Jetpack, Item.Parts.Tank, Quality.Epic, "part_tank");
        var jet = Part("jetpack_falcon", ItemType.Jetpack, Item.Parts.Jet, Quality.Common, "part_jet");
        // The fuel between the two parts gets no card and no confirmation; the jet follows the
        // tank directly.
        RunCollected(tank, new CollectableInfo { CollectableType = CollectableType.Fuel }, jet);
        Show();
        // The callback has run for the tank as soon as its card is up, without waiting for the
        // card to be hidden.
        Assert.Equal([tank], confirmed);
        Assert.Same(tank, cards.CurrentCollectable);
        Assert.Equal(Localization.Translate(ItemCollectionOverlay.TitleNewPartTerm), cards.titleLabel!.Text);
        var falcon = EquipmentManager.Instance.GetItem("jetpack_falcon", ItemType.Jetpack)!;
        // Both parts were confirmed beforehand, so the first card already reads 2 of 3.
        Assert.Equal($"{falcon.NameLocalized} (2/3)", cards.nameLabel!.Text);
        Assert.Equal("Jetpack: Tank", cards.typeLabel!.Text);
        Assert.Same(falcon.GetRequiredPart(Item.Parts.Tank).UnlockPartSprite, cards.icon!.Sprite);
        // Epic: three stars; the vignette takes the dark colour and the rays the light one, each keeping its alpha.
        Assert.Equal([true, true, true, false], cards.stars.Select(s => s!.ActiveSelf));
        var (light, _, dark) = QualityHelper.ColorsForQuality(Quality.Epic);
        Assert.Equal(new Color(dark.R, dark.G, dark.B, 0.5f), cards.vignette!.Color);
        Assert.Equal(new Color(light.R, light.G, light.B, 0.25f), cards.rays[1]!.Color);

        // The dismissal area is inactive until the show animation ends, so a tap during it cannot
        // close the card.
        Assert.False(cards.dismissOverlay!.ActiveSelf);
        cards.DidShow();
        Assert.True(cards.dismissOverlay.ActiveSelf);
        // Hiding the first card opens the second at once, which confirms the jet and drops to one
        // star for Common. Completion has to wait for the next DidHide.
        cards.DidHide();
        Assert.Equal([tank, jet], confirmed);
        Assert.Same(jet, cards.CurrentCollectable);
        Assert.Equal([true, false, false, false], cards.stars.Select(s => s!.ActiveSelf));
        Assert.Equal(0, completed);
        cards.DidHide();
        Assert.Equal(1, completed);
        Assert.Equal(2, confirmed.Count);
    }

    [Fact]
    public void AnExhaustIsANewItemAndItsTypeJoinsTheExhaustTerms()
    {
        var exhaust = Part("exhaust_basic", ItemType.Exhaust, Item.Parts.Exhaust, Quality.None, "");
        // The part goes into the session without being confirmed to the equipment, and the card is
        // still shown.
        host.Record.StartGameSession().AddCollectable(exhaust);
        Show();
        Assert.Equal(Localization.Translate(ItemCollectionOverlay.TitleNewItemTerm), cards.titleLabel!.Text);
        Assert.Equal(Localization.Translate("ui/equipment/title_exhaust") + ": " + Localization.Translate("ui/equipment/part_exhaust"), cards.typeLabel!.Text);
        // Quality None lights no star, whereas Common lights one and Epic three.
        Assert.All(cards.stars, s => Assert.False(s!.ActiveSelf));
    }

    // ---- bursts ----------------------------------------------------------------------------------------

    static ParticleSystem Burst(GameObject parent, int min, int max)
    {
        var go = new GameObject("System");
        go.Transform.SetParent(parent.Transform, false);
        var system = go.AddComponent<ParticleSystem>();
        // Automatic play is off, the rate is zero and so is the start speed. Particles then come
        // from explicit emission alone, and any velocity they have was given to them by the code
        // under test.
        system.Main.PlayOnAwake = false;
        system.Main.MaxParticles = 100;
        system.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        system.Main.StartSpeed = 0f;
        system.Emission.RateOverTime = 0f;
        system.Emission.SetBursts([new Engine.Particles.Burst(0f, min, max)]);
        return system;
    }

    [Fact]
    public void ABurstEmitsFromItsFirstBurstsMinimumUpToBelowItsMaximumAndFollowsTheImpactByItsInfluence()
    {
        var emitter = new GameObject("FuelBurst");
        var fuel = emitter.AddComponent<FuelCollectParticles>();
        var pushed = Burst(emitter, 5, 10);
        var own = Burst(emitter, 3, 3);
        fuel.particleSystems = [pushed, own];
        // Influences pair with systems by index. One entry for two systems leaves the second
        // without one, which is the case checked at the end.
        fuel.velocityInfluence = [2f];
        host.Step();
        Assert.Same(fuel, FuelCollectParticles.Instance);
        Assert.Equal([(5, 10), (3, 3)], fuel.Bursts);
        var counts = new HashSet<int>();
        // The count is random from 5 up to 9, as the maximum of 10 is exclusive. Sixty rolls make
        // it all but certain that at least three of the five values turn up. Both systems are
        // cleared after each roll, so their limit of 100 particles cannot distort a count.
        for (int i = 0; i < 60; i++)
        {
            int before = pushed.ParticleCount;
            fuel.EmitAtPosition(new Vector3(4f, 2f, 0f), new Vector2(1f, -0.5f), null);
            counts.Add(pushed.ParticleCount - before);
            pushed.Clear();
            own.Clear();
        }
        Assert.Subset(new HashSet<int> { 5, 6, 7, 8, 9 }, counts);
        Assert.True(counts.Count >= 3, "the count varies");

        // The impact (1, -0.5) times the influence 2 gives the velocity (2, -1). The red given
        // here becomes the start colour, in bytes 255, 0, 0, 255.
        fuel.EmitAtPosition(new Vector3(4f, 2f, 0f), new Vector2(1f, -0.5f), new Color(1f, 0f, 0f, 1f));
        // Twenty places are enough for the nine particles a single burst can give at most.
        var particles = new Particle[20];
        int n = pushed.GetParticles(particles);
        Assert.All(particles.Take(n), p => Assert.Equal(new Vector3(2f, -1f, 0f), p.Velocity));
        Assert.All(particles.Take(n), p => Assert.Equal(new Color32(255, 0, 0, 255), p.StartColor));
        // Without an influence entry the system keeps its own velocities (none here); a burst of 3 to 3 emits 3.
        int m = own.GetParticles(particles);
        Assert.Equal(3, m);
        Assert.All(particles.Take(m), p => Assert.Equal(Vector3.Zero, p.Velocity));
    }
}
