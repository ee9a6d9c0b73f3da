namespace Engine.Rendering.Post;

/// <summary>
/// Applies a profile to every camera's post. Global volumes blend in priority order (higher last, so it wins),
/// each by its weight. Local volumes (shaped by colliders) are not supported: a volume that is not global is ignored.
/// </summary>
public sealed class Volume : Behaviour
{
    static readonly List<Volume> enabled = new();

    [Serialize("IsGlobal")] bool isGlobal = true;
    [Serialize("Weight")] float weight = 1f;
    [Serialize("Priority")] float priority;
    [Serialize("Profile")] VolumeProfile? profile;

    public bool IsGlobal
    {
        get => isGlobal;
        set => isGlobal = value;
    }

    /// <summary>How much of the profile applies, in [0, 1].</summary>
    public float Weight
    {
        get => GameMath.Clamp01(weight);
        set => weight = GameMath.Clamp01(value);
    }

    public float Priority
    {
        get => priority;
        set => priority = value;
    }

    public VolumeProfile? Profile
    {
        get => profile;
        set => profile = value;
    }

    /// <summary>Enabled volumes on active objects, by creation order.</summary>
    internal static IReadOnlyList<Volume> Live => enabled;

    internal override void EngineEnable() => CreationOrder.Insert(enabled, this);

    internal override void EngineDisable() => enabled.Remove(this);

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetVolumes() => enabled.Clear();
}
