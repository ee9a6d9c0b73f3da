/*
 * Holds one layer's states, transitions and defaults, and finds a state by hash; transitions refer
 * to states by their index in the array, so reordering it breaks them.
 */
namespace Engine.Animation;

public sealed class AnimatorControllerLayer
{
    public AnimatorControllerLayer(string name) => Name = name;

    public string Name { get; }
    public float DefaultWeight { get; internal set; } = 1f;
    public int DefaultStateIndex { get; internal set; }
    public AnimatorState[] States { get; internal set; } = [];

    /// <summary>Transitions tested from whatever state the layer is in, before that state's own.</summary>
    public AnimatorStateTransition[] AnyStateTransitions { get; internal set; } = [];

    public int FindState(int nameHash)
    {
        // Either hash matches, so "Run" and "Base.Run" find the same state; the lowest index wins.
        for (int i = 0; i < States.Length; i++)
            if (States[i].NameHash == nameHash || States[i].FullPathHash == nameHash) return i;
        return -1;
    }
}
