using Engine;
using Engine.Animation;
using Tarnwick;

namespace Vell;

/// <summary>
/// After a won stage, one full-screen card per equipment part collected in the run, one after another: the part's
/// picture, the item's name with its collected and required part counts, its kind and part, rays and a vignette in
/// the quality's colours and a star per quality level. Each card confirms its copy in the backpack as it shows;
/// a dismissal hides it, and after the last card the completion callback runs. The card's show and hide
/// animations end in <see cref="DidShow"/> and <see cref="DidHide"/>.
/// </summary>
public class ItemCollectionOverlay : Behaviour
{
    public const string ShownParameter = "shown";
    public const string TitleNewItemTerm = "ui/equipment/title_new_item";
    public const string TitleNewPartTerm = "ui/equipment/title_new_part";
    public const string TitleTermPrefix = "ui/equipment/title_";
    public const string PartTermPrefix = "ui/equipment/part_";

    public TextLabel? nameLabel, typeLabel, titleLabel;
    public GameObject?[] stars = [];
    public Image? vignette;
    public Image?[] rays = [];
    public Image? icon;
    public Animator? animator;
    public TweenBase?[] tweens = [];
    public GameObject? dismissOverlay;
    UpgradePartCollectableInfo? currentCollectable;
    readonly List<UpgradePartCollectableInfo> collected = new();
    Action? completedCallback;
    Action<UpgradePartCollectableInfo>? willShowCollectableCallback;
    Item? item;

    /// <summary>The part whose card is on screen; none between cards.</summary>
    public UpgradePartCollectableInfo? CurrentCollectable => currentCollectable;

    /// <summary>The parts still to present, the current one first.</summary>
    public IReadOnlyList<UpgradePartCollectableInfo> Collected => collected;

    protected override void Start()
    {
        if (dismissOverlay != null) dismissOverlay.SetActive(false);
    }

    protected override void OnDestroy() => StopAllRoutines();

    /// <summary>Presents the run's parts; <paramref name="completed"/> runs at once when it collected none.</summary>
    public void ShowForCurrentSession(Action? completed, Action<UpgradePartCollectableInfo>? willShow)
    {
        completedCallback = completed;
        willShowCollectableCallback = willShow;
        collected.Clear();
        var session = MainController.Progress?.CurrentProgress?.CurrentSession;
        if (session != null)
            foreach (var info in session.CollectableInfos)
                if (info.CollectableType == CollectableType.UpgradePart && info is UpgradePartCollectableInfo part) collected.Add(part);
        if (collected.Count == 0)
        {
            completed?.Invoke();
            return;
        }
        ShowWithCollectable(collected[0]);
    }

    public void ShowWithCollectable(UpgradePartCollectableInfo info)
    {
        currentCollectable = info;
        willShowCollectableCallback?.Invoke(info);
        item = EquipmentManager.Instance.GetItem(info.ItemId ?? "", info.ItemType);
        if (icon != null && item != null)
        {
            icon.Sprite = item.GetRequiredPart(info.ItemPart).UnlockPartSprite;
            icon.SetPixelsPerUnitAwareNativeSize();
        }
        if (titleLabel != null) titleLabel.Text = Localization.Translate(TitleTerm(info.ItemType));
        if (nameLabel != null && item != null)
            nameLabel.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} ({1}/{2})",
                item.NameLocalized, item.GetCollectedParts().Count, item.UnlockPartsRequired.Count);
        if (typeLabel != null) typeLabel.Text = TypeText(info.ItemType, info.ItemPart);
        var (light, _, dark) = QualityHelper.ColorsForQuality(info.Quality);
        if (vignette != null) vignette.Color = new Color(dark.R, dark.G, dark.B, vignette.Color.A);
        foreach (var ray in rays)
            if (ray != null) ray.Color = new Color(light.R, light.G, light.B, ray.Color.A);
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] is { } star && star != null) star.SetActive((int)info.Quality >= i + 1);
        foreach (var tween in tweens)
            if (tween != null)
            {
                tween.ScaledTime = false;
                tween.Begin();
            }
        if (animator != null) animator.SetBool(ShownParameter, true);
    }

    /// <summary>"ui/equipment/title_new_item" for skins and exhausts, which are whole items; else the new-part title.</summary>
    public static string TitleTerm(ItemType type) => type is ItemType.Skin or ItemType.Exhaust ? TitleNewItemTerm : TitleNewPartTerm;

    /// <summary>The item kind's and the part's titles, as "Jetpack: Tank".</summary>
    public static string TypeText(ItemType type, Item.Parts part) =>
        Localization.Translate(TitleTermPrefix + type.ToString().ToLowerInvariant()) + ": " +
        Localization.Translate(PartTermPrefix + part.ToString().ToLowerInvariant());

    public void Dismiss(UIButton button) => Hide();

    public void Hide()
    {
        if (animator != null) animator.SetBool(ShownParameter, false);
    }

    /// <summary>End of the card's show animation: the dismissal area takes the selection, so a key or button dismisses too.</summary>
    public void DidShow()
    {
        if (dismissOverlay == null) return;
        dismissOverlay.SetActive(true);
        var button = dismissOverlay.GetComponent<UIButton>();
        if (button != null && button.IsActiveAndEnabled) button.SelectNoSound();
    }

    /// <summary>End of the card's hide animation: the next card, or the completion after the last.</summary>
    public void DidHide()
    {
        foreach (var tween in tweens)
            if (tween != null) tween.Stop();
        if (currentCollectable != null) collected.Remove(currentCollectable);
        currentCollectable = null;
        if (collected.Count == 0)
        {
            var done = completedCallback;
            completedCallback = null;
            done?.Invoke();
            return;
        }
        ShowWithCollectable(collected[0]);
    }
}
