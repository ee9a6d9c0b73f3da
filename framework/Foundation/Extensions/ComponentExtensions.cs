using Engine;

namespace Tarnwick;

public static class ComponentExtensions
{
    /// <summary>The first T on the instance's own object or up to <paramref name="recursions"/> ancestors, nearest first; none for a negative count.</summary>
    public static T? GetComponentInParent<T>(this Component instance, int recursions) where T : class =>
        Search<T>(instance.Transform, recursions);

    public static T? GetComponentInParent<T>(this GameObject instance, int recursions) where T : class =>
        Search<T>(instance.Transform, recursions);

    static T? Search<T>(Transform? level, int recursions) where T : class
    {
        for (int i = 0; i <= recursions && level != null; i++)
        {
            if (level.GetComponent<T>() is { } found) return found;
            level = level.Parent;
        }
        return null;
    }
}
