using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// The pose, body and camera setters take finite values only: a NaN or an infinity is refused and the old value
/// kept, so one bad computation cannot spread through the simulation. Each member says so once per run with a
/// warning (a fault that repeats every frame would flood the log).
/// </summary>
internal static class FiniteGuard
{
    static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public static bool Ok(float v) => float.IsFinite(v);

    public static bool Ok(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public static bool Ok(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool Ok(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static bool Ok(Rect r) => float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Width) && float.IsFinite(r.Height);

    /// <summary>Reports the refused value of <paramref name="member"/> ("Transform.LocalPosition") the first time only.</summary>
    public static void Refuse<T>(EngineObject owner, string member, T refused, T kept)
    {
        if (!reported.Add(member)) return;
        EngineLog.Warning(string.Create(CultureInfo.InvariantCulture,
            $"{member} of '{owner.Name}' refused {refused}, which is not finite, and keeps {kept}; later refusals of {member} are not reported."), owner);
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset() => reported.Clear();
}
