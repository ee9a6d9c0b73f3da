namespace Engine.UI.Drawing;

/// <summary>
/// Fades, disables or lets clicks through a whole subtree. Groups combine up the hierarchy (alphas multiply,
/// flags and together) until a group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [Serialize("Alpha")] float alpha = 1f;
    [Serialize("Interactable")] bool interactable = true;
    [Serialize("BlocksRaycasts")] bool blocksRaycasts = true;
    [Serialize("IgnoreParentGroups")] bool ignoreParentGroups;

    public float Alpha { get => alpha; set => alpha = GameMath.Clamp01(value); }
    public bool Interactable { get => interactable; set => interactable = value; }
    public bool BlocksRaycasts { get => blocksRaycasts; set => blocksRaycasts = value; }
    public bool IgnoreParentGroups { get => ignoreParentGroups; set => ignoreParentGroups = value; }

    /// <summary>The groups on the object and above it, combined.</summary>
    public static void Combine(Transform from, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var t = from; t != null; t = t.ParentInternal)
        {
            var comps = t.Owner.ComponentList;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                alpha *= g.alpha;
                interactable &= g.interactable;
                blocksRaycasts &= g.blocksRaycasts;
                stop |= g.ignoreParentGroups;
            }
            if (stop) break;
        }
    }
}
