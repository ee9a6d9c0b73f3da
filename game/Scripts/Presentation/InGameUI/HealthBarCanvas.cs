using Engine;
using Tarnwick;

namespace Vell;

/// <summary>The boss bar of the display: a health and an armour bar that slide in and out together.</summary>
public class HealthBarCanvas : Behaviour
{
    public TweenAnchoredPosition? tween;
    public HealthBarUGUI? armorBar;
    public HealthBarUGUI? healthBar;

    public float HealthPercentage
    {
        get => healthBar != null ? healthBar.Percentage : 0f;
        set
        {
            if (healthBar != null) healthBar.Percentage = value;
        }
    }

    public float ArmorPercentage
    {
        get => armorBar != null ? armorBar.Percentage : 0f;
        set
        {
            if (armorBar != null) armorBar.Percentage = value;
        }
    }

    public void Show()
    {
        if (tween != null && tween.GameObject.ActiveInHierarchy) tween.Begin();
    }

    public void Hide()
    {
        if (tween != null && tween.GameObject.ActiveInHierarchy) tween.Rewind();
    }
}
