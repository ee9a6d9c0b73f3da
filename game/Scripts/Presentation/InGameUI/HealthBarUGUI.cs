
namespace Vell;

/// <summary>A display bar: a filled image and an optional icon shown with it.</summary>
public class HealthBarUGUI : HealthBar
{
    public Image? imageFill;
    public Image? icon;

    public override float Percentage
    {
        get => base.Percentage;
        set
        {
            base.Percentage = value;
            if (imageFill != null) imageFill.FillAmount = value;
        }
    }

    protected override void OnChangeVisibile(bool visible)
    {
        base.OnChangeVisibile(visible);
        if (icon != null) icon.GameObject.SetActive(visible);
    }
}
