/*
 * Turns item state into colours, texts and active objects for the older equipment screen, and
 * hands presses back to the owner. None of the three types calls another: a caller pushes quality,
 * lock, price or equipped state into each, and hears back through delegates such as OnClick,
 * SelectEquip and PartUpgradeRequested. Several setters paint the same images or switch the same
 * objects, so the last call decides what is seen. Image, label and button references may be null,
 * in which case that piece of the display is skipped.
 */
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Tarnwick;
using Tarnwick.Navigation;

namespace Vell;

/// <summary>An item button of the older screen's row: picture in its quality frame, part bullets, lock and equip marker; raises its selection for keys and gamepads only.</summary>
public class EquipmentSelectButton : SelectEventEmitter
{
    public Color LockedColorTint = new(0.3f, 0.3f, 0.3f, 1f);
    public Image? BaseImage;
    public Image? ItemImage;
    public Image? LockImage;
    UIButton? button;
    public int Index;
    public UIButton? EquipButton;
    public Animator? EquipAnimator;
    public string EquipAnimation = "Equip";
    public string UnequipAnimation = "Unequip";
    public Engine.UI.RectTransform? QualityBulletsContainer;
    Quality quality = Quality.Common;
    /// <summary>
    /// Setup stores the icon's tint here so that the Locked setter can bring it back when the item
    /// is unlocked.
    /// </summary>
    public Color ItemImageTint = Color.White;
    bool equipped;
    public event Action<EquipmentSelectButton>? OnClick;
    public Action<EquipmentSelectButton>? SelectEquip;
    List<WorkbenchItemPartIndicator>? qualityBullets;
    bool _locked;
    /// <summary>
    /// Held in a field because RemoveListener has to get the delegate that AddListener got; a
    /// second lambda would not compare equal. OnClick is read at the press, so handlers subscribed
    /// after Start are called as well.
    /// </summary>
    readonly Action<UIButton> click;

    public EquipmentSelectButton() => click = _ => OnClick?.Invoke(this);

    public bool Equipped => equipped;

    /// <summary>
    /// Paints the base image in the quality's colour even while the item is locked, so assign
    /// Locked after Quality for the locked tint to stay.
    /// </summary>
    public Quality Quality
    {
        get => quality;
        set
        {
            quality = value;
            if (BaseImage != null) BaseImage.Color = QualityHelper.ColorForQuality(value);
        }
    }

    /// <summary>
    /// Unlocking rebuilds both colours from the stored quality and ItemImageTint, not from what the
    /// images showed before. It repaints on each assignment, even of an unchanged value, so it can
    /// be assigned again after Setup to bring the locked tint back.
    /// </summary>
    public bool Locked
    {
        get => _locked;
        set
        {
            _locked = value;
            if (EquipButton != null) EquipButton.Interactable = !value;
            if (LockImage != null) LockImage.GameObject.SetActive(value);
            if (ItemImage != null) ItemImage.Color = value ? LockedColorTint : ItemImageTint;
            if (BaseImage != null) BaseImage.Color = value ? LockedColorTint : QualityHelper.ColorForQuality(quality);
        }
    }

    protected override void Start()
    {
        button = GetComponent<UIButton>();
        if (button != null) button.OnClick.AddListener(click);
    }

    protected override void OnDestroy()
    {
        if (button != null) button.OnClick.RemoveListener(click);
    }

    public void OnEquip() => SelectEquip?.Invoke(this);

    /// <summary>
    /// A touch or a held mouse button 0 means the selection came with a pointer press, which has
    /// its own path through OnClick.
    /// </summary>
    public override bool ShouldInvokeSelectEvent() => Engine.InputSystem.Input.TouchCount == 0 && !Engine.InputSystem.Input.GetMouseButton(0);

    public void Setup(List<(Quality Quality, bool Unlocked)> qualityList, Sprite? iconSprite, Color iconTint)
    {
        // A null sprite leaves the picture and the stored tint as they were; the bullets are still
        // updated.
        if (iconSprite != null && ItemImage != null)
        {
            ItemImageTint = iconTint;
            ItemImage.Sprite = iconSprite;
            ItemImage.Color = iconTint;
            ItemImage.SetNativeSize();
        }
        // The bullets are gathered from the container's direct children on the first call only, so
        // children added afterwards are not picked up. Without a container the list stays empty
        // and the update has nothing to do.
        if (qualityBullets == null)
        {
            qualityBullets = new List<WorkbenchItemPartIndicator>();
            if (QualityBulletsContainer != null)
                for (int c = 0; c < QualityBulletsContainer.ChildCount; c++)
                    if (QualityBulletsContainer.GetChild(c).GetComponent<WorkbenchItemPartIndicator>() is { } bullet && bullet != null) qualityBullets.Add(bullet);
        }
        UpdateQualityBullets(qualityList);
    }

    /// <summary>
    /// Pairs bullets and entries by index. With four bullets and three entries, bullets 0 to 2 get
    /// a quality and bullet 3 is deactivated; with five entries the fifth is ignored. Before the
    /// first Setup there is no list, and the call returns.
    /// </summary>
    public void UpdateQualityBullets(List<(Quality Quality, bool Unlocked)> qualityList)
    {
        if (qualityBullets == null) return;
        for (int k = 0; k < qualityBullets.Count; k++)
        {
            if (k >= qualityList.Count)
            {
                qualityBullets[k].GameObject.SetActive(false);
                continue;
            }
            var entry = qualityList[k];
            qualityBullets[k].SetQuality(entry.Quality, entry.Unlocked ? WorkbenchItemPartIndicator.BulletState.Shown : WorkbenchItemPartIndicator.BulletState.Hidden,
                null, null, ItemType.Unknown, Item.Parts.Body);
        }
    }

    public void SetEquipped(bool equipped, bool animated)
    {
        // Repeating the current state would restart the clip, so it is dropped. The field starts
        // as false, which means a first call with false plays nothing.
        if (this.equipped == equipped) return;
        this.equipped = equipped;
        equip(equipped ? EquipAnimation : UnequipAnimation, animated);
    }

    public void equip(string animation, bool animated)
    {
        if (EquipAnimator == null) return;
        // The last argument is the starting point within the clip: 0 plays it through, 1 begins at
        // its end, so the final pose shows without the movement.
        if (animated) EquipAnimator.Play(animation, 0, 0f);
        else EquipAnimator.Play(animation, 0, 1f);
    }
}

/// <summary>An equip button that reads "equip" or "equipped" and can only be pressed to equip.</summary>
public class EquipButton : NavigationScreenButton
{
    public const string kLocalizationKeyEquipped = "ui/equipment/equipped";
    public const string kLocalizationKeyEquip = "ui/equipment/equip";

    public Image? Icon;
    public Sprite? EquipSprite;
    public Sprite? EquippedSprite;

    public void SetEquipped(bool equipped)
    {
        string text = Localization.TranslateOrTerm(equipped ? kLocalizationKeyEquipped : kLocalizationKeyEquip);
        foreach (var title in Titles)
            if (title != null) title.Text = text;
        var sprite = equipped ? EquippedSprite : EquipSprite;
        if (Icon != null && sprite != null) Icon.Sprite = sprite;
        // The equipped state goes through Interactable, while Disabled works through Enabled, so
        // neither overwrites the other.
        if (Button != null) Button.Interactable = !equipped;
    }

    /// <summary>
    /// Without a Button this reads as true, and assigning it has no effect.
    /// </summary>
    public bool Disabled
    {
        get => Button == null || !Button.Enabled;
        set
        {
            if (Button != null) Button.Enabled = !value;
        }
    }
}

/// <summary>One required part of an item on the older screen: its current and next quality and the button asking for the next.</summary>
public class EquipmentUpgradePart : Behaviour
{
    public Item.Parts Part;
    public Item? Item;
    public Image?[] CurrentQualityTintImages = [];
    public Image? ItemImage;
    public GameObject? UnlockButton;
    public TextLabel? UnlockButtonText;
    public Image?[] NextQualityTintImages = [];
    public GameObject? ButtonPlaceholder;
    public TextLabel? ButtonPlaceholderText;
    public Color NotFoundColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color DefaultColor = Color.White;
    Quality quality = Quality.Common;
    /// <summary>
    /// Worked out by SetQuality; None when no quality is defined above the current one. A next
    /// quality beyond the allowed maximum is still stored here, so this value alone does not tell
    /// whether the upgrade is offered.
    /// </summary>
    public Quality NextQuality { get; set; } = Quality.None;
    int price;
    public Action<EquipmentUpgradePart>? PartUpgradeRequested;
    public string LocalizationKeyMax = "ui/equipment/upgrade_max";
    public string LocalizationKeyNotFound = "ui/equipment/part_not_found";

    public Quality Quality => quality;

    /// <summary>
    /// A price above 0 shows the unlock button with the number; 0 or less shows the placeholder
    /// with the not-found text. SetQuality switches the same two objects, so whichever runs last
    /// decides which is visible.
    /// </summary>
    public int Price
    {
        get => price;
        set
        {
            price = value;
            bool shown = value > 0;
            if (UnlockButton != null) UnlockButton.SetActive(shown);
            if (ButtonPlaceholder != null) ButtonPlaceholder.SetActive(!shown);
            if (shown && UnlockButtonText != null) UnlockButtonText.Text = value.ToString(CultureInfo.InvariantCulture);
            if (!shown && ButtonPlaceholderText != null) ButtonPlaceholderText.Text = Localization.TranslateOrTerm(LocalizationKeyNotFound);
        }
    }

    static void tint(Image?[] images, Color color)
    {
        foreach (var image in images)
            if (image != null) image.Color = color;
    }

    public void SetQuality(Quality quality, Quality maxQuality)
    {
        if (ItemImage != null) ItemImage.Color = DefaultColor;
        this.quality = quality;
        var colour = QualityHelper.ColorForQuality(quality);
        tint(CurrentQualityTintImages, colour);
        if (ButtonPlaceholderText != null) ButtonPlaceholderText.Color = colour;
        NextQuality = QualityHelper.GetNextQuality(quality);
        // The comparison relies on the numeric order of Quality. For Legendary the next quality is
        // None, and for a quality equal to maxQuality the next lies above the limit; both end in
        // the placeholder with the max text.
        bool upgradable = NextQuality != Quality.None && NextQuality <= maxQuality;
        if (upgradable) tint(NextQualityTintImages, QualityHelper.ColorForQuality(NextQuality));
        else
        {
            if (ButtonPlaceholderText != null) ButtonPlaceholderText.Text = Localization.TranslateOrTerm(LocalizationKeyMax);
            tint(NextQualityTintImages, Color.White);
        }
        if (UnlockButton != null) UnlockButton.SetActive(upgradable);
        if (ButtonPlaceholder != null) ButtonPlaceholder.SetActive(!upgradable);
    }

    /// <summary>
    /// Changes the display only: Quality, NextQuality and Price keep their earlier values, and the
    /// next-quality images keep their tint. A later SetQuality restores the picture's colour and
    /// the current-quality tints.
    /// </summary>
    public void SetNotYetFound()
    {
        if (UnlockButton != null) UnlockButton.SetActive(false);
        if (ButtonPlaceholder != null) ButtonPlaceholder.SetActive(true);
        if (ItemImage != null) ItemImage.Color = NotFoundColor;
        tint(CurrentQualityTintImages, new Color(0f, 0f, 0f, 1f));
        if (ButtonPlaceholderText != null)
        {
            ButtonPlaceholderText.Color = Color.White;
            ButtonPlaceholderText.Text = Localization.TranslateOrTerm(LocalizationKeyNotFound);
        }
    }

    public void OnSelectUpgrade() => PartUpgradeRequested?.Invoke(this);

    /// <summary>
    /// Repaints from the stored quality with Legendary as the limit, so the maximum holds back no
    /// lower quality.
    /// </summary>
    public void editorUpdateQuality() => SetQuality(quality, Quality.Legendary);
}
