using System.Globalization;
using Engine;

namespace Vell;

/// <summary>The lock badge on a stage button: the stars still missing, prefix and count, shown only above 0.</summary>
public class StarLock : Behaviour
{
    public TextLabel? starsRequiredLabel;
    public string prefix = "-";
    public int starCount;

    public int Stars
    {
        get => starCount;
        set
        {
            starCount = value;
            if (starsRequiredLabel != null) starsRequiredLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", prefix, value);
            GameObject.SetActive(value > 0);
        }
    }
}
