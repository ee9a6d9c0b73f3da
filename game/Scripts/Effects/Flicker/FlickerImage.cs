
namespace Vell;

/// <summary>Blinks a display image: enabled while visible.</summary>
public class FlickerImage : Flicker
{
    public Image? Image;

    protected override void OnFlicker(bool visible)
    {
        if (Image != null) Image.Enabled = visible;
    }
}
