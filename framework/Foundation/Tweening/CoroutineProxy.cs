using Engine;

namespace Tarnwick;

/// <summary>
/// Hosts frame-stepped routines for code without a component of its own. It registers on its first frame (a later
/// proxy's first frame takes over) and stops everything it hosts whenever any scene unloads.
/// </summary>
public sealed class CoroutineProxy : Behaviour
{
    public const string MissingMessage =
        "No CoroutineProxy is present: attach one to a living scene object before asking for it.";

    static CoroutineProxy? instance;
    bool subscribed;

    /// <exception cref="InvalidOperationException">No living proxy has had its first frame.</exception>
    public static CoroutineProxy Instance => instance.OrNull() ?? throw new InvalidOperationException(MissingMessage);

    /// <summary>Whether a living proxy is registered.</summary>
    public static bool Exists => instance != null;

    protected override void Start()
    {
        instance = this;
        if (subscribed) return;
        SceneManager.SceneUnloaded += sceneUnlaoded;
        subscribed = true;
    }

    void sceneUnlaoded(Scene scene) => StopAllRoutines();

    protected override void OnDestroy()
    {
        if (subscribed) SceneManager.SceneUnloaded -= sceneUnlaoded;
        subscribed = false;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => instance = null;
}
