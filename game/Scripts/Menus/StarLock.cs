using System.Globalization;
using Engine;

namespace Vell;

/// <summary>The star count a stage still needs: prefix and count, shown only above 0.</summary>
public class StarLock : Behaviour
{
    public string Prefix = "-";
    public TextLabel? Label;
    int stars;

    public int Stars
    {
        get => stars;
        set
        {
            stars = value;
            if (Label != null) Label.Text = Prefix + value.ToString(CultureInfo.InvariantCulture);
            GameObject.SetActive(value > 0);
        }
    }
}
