namespace Engine;

public static class AliveExtensions
{
    /// <summary>The object itself, or null when it is destroyed, so <c>?.</c> and <c>??</c> can follow.</summary>
    public static T? OrNull<T>(this T? o) where T : class => o is EngineObject e && !e.IsAlive ? null : o;

    /// <summary>Liveness that also works through interface-typed references.</summary>
    public static bool IsAlive(this object? o) => o is not null && (o is not EngineObject e || e.IsAlive);
}
