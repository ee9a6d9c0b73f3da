using Engine.ContentSystem;

namespace Engine.Animation;

/// <summary>
/// Curves over time, bound by (child path, component, property), and events. Clips are shared assets:
/// an event added at run time reaches every animator that plays the clip.
/// </summary>
public sealed class AnimationClip : DataAsset
{
    readonly List<AnimationEvent> events = new();

    public float Length { get; internal set; }
    public float FrameRate { get; internal set; } = 60f;
    public bool Loop { get; internal set; }

    public IReadOnlyList<FloatCurve> FloatCurves { get; internal set; } = [];
    public IReadOnlyList<ObjectReferenceCurve> ObjectReferenceCurves { get; internal set; } = [];

    /// <summary>In time order; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>The length that timing uses: a clip without length lasts one second.</summary>
    internal float TimingLength => Length > 0f ? Length : 1f;

    public void AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (string.IsNullOrEmpty(e.FunctionName)) throw new ArgumentException("an animation event needs a function name", nameof(e));
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time) i--;
        events.Insert(i, e);
    }
}
