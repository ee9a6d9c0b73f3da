using Engine.ContentSystem;

namespace Engine.Animation;

/// <summary>
/// State machines over clips: parameters, and layers of states joined by transitions. Shared by every
/// animator that uses it; the animators keep their own parameter values and states.
/// </summary>
public sealed class AnimatorController : DataAsset
{
    public AnimatorControllerParameter[] Parameters { get; internal set; } = [];
    public AnimatorControllerLayer[] Layers { get; internal set; } = [];

    /// <summary>Every clip its states play, each once, in the order the states name them.</summary>
    public AnimationClip[] AnimationClips { get; internal set; } = [];

    public int FindParameter(int nameHash)
    {
        var ps = Parameters;
        for (int i = 0; i < ps.Length; i++)
            if (ps[i].NameHash == nameHash) return i;
        return -1;
    }

    internal void CollectClips()
    {
        var clips = new List<AnimationClip>();
        foreach (var layer in Layers)
            foreach (var state in layer.States)
                if (state.Clip is { } c && !clips.Contains(c)) clips.Add(c);
        AnimationClips = clips.ToArray();
    }
}
