namespace Tarnwick;

public static class IntExtensions
{
    /// <summary>0, 1, …, instance − 1; a negative count fails at once.</summary>
    public static IEnumerable<int> Enumerable(this int instance)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(instance);
        return System.Linq.Enumerable.Range(0, instance);
    }
}
