namespace Engine.Audio;

/// <summary>
/// Where sources with a spatial blend are heard from. The first enabled listener (by creation) is the one in use.
/// A source's pan follows its x offset (full left or right at <see cref="PanRange"/> units); its level falls
/// linearly with distance between the source's minimum and maximum distance.
/// </summary>
public sealed class AudioListener : Behaviour
{
    static readonly List<AudioListener> enabled = new();

    [Serialize("PanRange")] float panRange = 10f;

    public float PanRange { get => panRange; set => panRange = Math.Max(0.001f, value); }

    public static AudioListener? Current => enabled.Count > 0 ? enabled[0] : null;

    internal override void EngineEnable() => CreationOrder.Insert(enabled, this);

    internal override void EngineDisable() => enabled.Remove(this);

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => enabled.Clear();
}
