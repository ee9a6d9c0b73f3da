using Engine;
using Engine.UI;

namespace Vell;

/// <summary>The banner of one completed achievement: its completed icon, title and text.</summary>
public class AchievementToast : Behaviour
{
    public Image? Icon;
    public new TextLabel? Name;
    public TextLabel? Description;
    RectTransform? rectTransform;

    /// <summary>The banner's own rectangle, taken on creation.</summary>
    public RectTransform? Rect => rectTransform ??= Transform as RectTransform;

    protected override void Awake() => rectTransform = Transform as RectTransform;

    public void Refresh(Tarnwick.Achievement achievement)
    {
        if (Name != null) Name.Text = achievement.LocalizedTitle;
        if (Description != null) Description.Text = achievement.LocalizedText;
        if (Icon != null) Icon.Sprite = achievement.IconCompleted;
    }
}
