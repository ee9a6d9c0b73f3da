using System.Numerics;
using Engine;
using Engine.UI;

namespace Vell;

/// <summary>
/// The corner of the display listing what the run has collected: it slides in on the first arrival; coin copies
/// fly to its coin figure and add their amount there, part and energy-cell copies fly into a grid cell and stay.
/// After a failed run it strikes the parts and then the coins through one after another; the results screen
/// confirms parts. Its show, hide and the waits run in its own frame step.
/// </summary>
public class BackpackUI : Behaviour
{
    public const float ShowTime = 0.8f;

    public Image? backpackIcon;
    public Vector2 iconStartOffset = new(20f, 0f);
    public GridLayoutGroup? gridLayoutGroup;
    public VolatileCurrencyUI? currencyUI;
    public float clearFailedItemsDelay = 0.7f;
    public float clearFailedItemsInterval = 0.5f;

    readonly List<RectTransform> placeholders = new();
    readonly List<UIUpgradePartCollectable> collectables = new();
    readonly List<Arrival> flying = new(8);
    readonly Action<UICollectable> arrived;
    Vector2 iconStartPosition, slideFrom;
    Color startColor;
    bool shown, started;
    float slideElapsed = -1f, slideFromAlpha;
    bool slidingIn;

    struct Arrival
    {
        public UICollectable Copy;
        public RectTransform? Cell;
        public Action<UICollectable>? Cache;
    }

    public BackpackUI() => arrived = Arrived;

    public bool Shown => shown;
    /// <summary>The part copies in the grid, in arrival order.</summary>
    public IReadOnlyList<UIUpgradePartCollectable> Collectables => collectables;

    protected override void Start() => Setup();

    void Setup()
    {
        if (started) return;
        started = true;
        if (backpackIcon != null)
        {
            iconStartPosition = backpackIcon.RectTransform.AnchoredPosition;
            backpackIcon.RectTransform.AnchoredPosition = iconStartPosition + iconStartOffset;
            startColor = backpackIcon.Color;
            backpackIcon.Color = new Color(0f, 0f, 0f, 0f);
        }
        if (currencyUI != null) currencyUI.SetAlpha(0f);
    }

    void Show()
    {
        Setup();
        if (shown) return;
        shown = true;
        slidingIn = true;
        slideElapsed = 0f;
        slideFrom = backpackIcon != null ? backpackIcon.RectTransform.AnchoredPosition : Vector2.Zero;
    }

    /// <summary>Slides the backpack out again (real time); nothing while hidden.</summary>
    public void Hide()
    {
        if (!shown) return;
        shown = false;
        slidingIn = false;
        slideElapsed = 0f;
        slideFromAlpha = backpackIcon != null ? backpackIcon.Color.A : 0f;
    }

    /// <summary>A copy of a coin, part or energy cell: shows the backpack and flies the copy to its place one frame later.</summary>
    public void AddAnimated(UICollectable copy, Action<UICollectable>? cache)
    {
        Show();
        RectTransform? cell = null;
        if (copy is not UICurrencyCollectable)
        {
            cell = TakePlaceholder();
            cell.GameObject.SetActive(true);
            // Laid out now, so the copy finds the cell in its place when it sets off.
            if (gridLayoutGroup != null) Layout.RebuildNow(gridLayoutGroup.RectTransform);
        }
        flying.Add(new Arrival { Copy = copy, Cell = cell, Cache = cache });
        Transform destination = cell != null ? cell : currencyUI != null ? currencyUI.Transform : Transform;
        copy.FlyToNextFrame(destination, arrived);
    }

    RectTransform TakePlaceholder()
    {
        if (placeholders.Count > 0)
        {
            var cell = placeholders[0];
            placeholders.RemoveAt(0);
            return cell;
        }
        return MakePlaceholder();
    }

    RectTransform MakePlaceholder()
    {
        var made = new GameObject("Cell", typeof(RectTransform));
        made.Transform.SetParent(gridLayoutGroup != null ? gridLayoutGroup.Transform : Transform, false);
        return (RectTransform)made.Transform;
    }

    /// <summary>
    /// Makes a grid cell ahead for each copy that will come to stay, and lays the grid out once with the cells and
    /// the copies in it, so the grid and its lists have room for all of them; the cells then wait inactive and the
    /// copies are handed back (still under the grid) for parking.
    /// </summary>
    public void PrepareCells(IReadOnlyList<UICollectable> copies)
    {
        int count = copies.Count;
        if (placeholders.Capacity < count) placeholders.Capacity = count;
        if (collectables.Capacity < count) collectables.Capacity = count;
        if (flying.Capacity < count + 8) flying.Capacity = count + 8;
        while (placeholders.Count < count) placeholders.Add(MakePlaceholder());
        foreach (var cell in placeholders) cell.GameObject.SetActive(true);
        var grid = gridLayoutGroup != null ? gridLayoutGroup.Transform : Transform;
        foreach (var copy in copies) copy.Transform.SetParent(grid, false);
        if (gridLayoutGroup != null) Layout.RebuildNow(gridLayoutGroup.RectTransform);
        foreach (var cell in placeholders) cell.GameObject.SetActive(false);
    }

    protected override void Update() => Slide();

    void Arrived(UICollectable copy)
    {
        int index = -1;
        for (int i = 0; i < flying.Count; i++)
            if (ReferenceEquals(flying[i].Copy, copy)) { index = i; break; }
        if (index < 0) return;
        var arrival = flying[index];
        flying.RemoveAt(index);
        if (copy is UICurrencyCollectable coin)
        {
            if (currencyUI != null) currencyUI.Add(coin.Amount);
            arrival.Cache?.Invoke(copy);
            return;
        }
        if (arrival.Cell != null)
        {
            arrival.Cell.GameObject.SetActive(false);
            placeholders.Add(arrival.Cell);
        }
        copy.Transform.SetParent(gridLayoutGroup != null ? gridLayoutGroup.Transform : Transform, false);
        copy.Transform.SetAsLastSibling();
        if (copy is UIUpgradePartCollectable part) collectables.Add(part);
    }

    void Slide()
    {
        if (slideElapsed < 0f) return;
        slideElapsed += slidingIn ? Time.DeltaTime : Time.UnscaledDeltaTime;
        float t = GameMath.Clamp01(slideElapsed / ShowTime), u = 1f - t, e = 1f - u * u * u;
        if (slidingIn)
        {
            if (backpackIcon != null)
            {
                backpackIcon.Color = new Color(startColor.R, startColor.G, startColor.B, e);
                backpackIcon.RectTransform.AnchoredPosition = slideFrom - iconStartOffset * e;
            }
            if (currencyUI != null) currencyUI.SetAlpha(e);
        }
        else
        {
            if (backpackIcon != null)
            {
                var c = backpackIcon.Color;
                backpackIcon.Color = new Color(c.R, c.G, c.B, (1f - e) * slideFromAlpha);
                backpackIcon.RectTransform.AnchoredPosition = iconStartPosition + iconStartOffset * e;
            }
            if (currencyUI != null) currencyUI.SetAlpha(1f - e);
        }
        if (t >= 1f) slideElapsed = -1f;
    }

    /// <summary>Plays the confirmation of the first part in the backpack with the same item, part and type.</summary>
    public void ConfirmCollectable(UpgradePartCollectableInfo info)
    {
        foreach (var part in collectables)
        {
            var own = part.Info;
            if (own != null && string.Equals(own.ItemId, info.ItemId, StringComparison.Ordinal) && own.ItemPart == info.ItemPart && own.ItemType == info.ItemType)
            {
                part.ShowConfirmedAnimation();
                return;
            }
        }
    }

    /// <summary>Strikes the run's parts through one after another, then its coins when there are any.</summary>
    public void ClearFailedItems()
    {
        for (int i = 0; i < collectables.Count; i++) collectables[i].CrossOut(clearFailedItemsDelay + clearFailedItemsInterval * i);
        if (currencyUI != null && currencyUI.Value > 0) currencyUI.CrossOut(clearFailedItemsDelay + clearFailedItemsInterval * collectables.Count);
    }

    /// <summary>The coin figure counts down to 0, as the run's coins move into the wallet total.</summary>
    public void ClearCurrency()
    {
        if (currencyUI != null) currencyUI.SetValue(0, true);
    }
}
