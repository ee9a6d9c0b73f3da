using Engine;

namespace Tarnwick;

/// <summary>Wider first; of equal widths, taller first.</summary>
public class ResolutionComparer : IComparer<Resolution>
{
    public int Compare(Resolution x, Resolution y)
    {
        if (x.Width == y.Width) return y.Height.CompareTo(x.Height);
        return x.Width > y.Width ? -1 : 1;
    }
}
