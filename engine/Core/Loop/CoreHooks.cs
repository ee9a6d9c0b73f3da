using System.Numerics;

namespace Engine;

/// <summary>
/// What Core needs from the layers above it, filled by them when the engine assembly loads, so Core names none of them:
/// copying objects for Instantiate and finding types by name for persistent calls.
/// </summary>
internal static class CoreHooks
{
    internal delegate EngineObject CloneHook(EngineObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation);

    public static CloneHook Clone = static (_, _, _, _, _) => throw new InvalidOperationException("No object copier is installed.");

    public static Func<string, Type?> FindType = static _ => null;
}
