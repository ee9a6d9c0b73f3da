namespace Engine.Rendering.Post;

/// <summary>
/// The blended post settings of one frame: one component per type that any profile has used. Each update starts
/// every component from a fresh instance's defaults, then blends the active components of the enabled global
/// volumes into it, lowest priority first (equal priorities by creation), each overridden parameter moving towards
/// the volume's value by the volume's weight. A blended component is active when some volume contributed to it.
/// </summary>
public sealed class VolumeStack
{
    static readonly Comparison<Volume> ByPriority = static (a, b) =>
        a.Priority != b.Priority ? a.Priority.CompareTo(b.Priority) : a.InstanceId.CompareTo(b.InstanceId);

    readonly Dictionary<Type, int> slots = new();
    readonly List<VolumeComponent> defaults = new();
    readonly List<VolumeComponent> blended = new();
    readonly List<Volume> order = new();

    /// <summary>The blended components, in the order their types were first seen.</summary>
    public IReadOnlyList<VolumeComponent> Components => blended;

    public T? Get<T>() where T : VolumeComponent
    {
        foreach (var c in blended)
            if (c is T t) return t;
        return null;
    }

    /// <summary>Blends the volumes into the stack.</summary>
    public void Update(IReadOnlyList<Volume> volumes)
    {
        for (int i = 0; i < blended.Count; i++) Reset(blended[i], defaults[i]);

        order.Clear();
        for (int i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            if (v && v.IsActiveAndEnabled && v.IsGlobal && v.Weight > 0 && v.Profile) order.Add(v);
        }
        // Ties go by creation, so the order never depends on the sort.
        order.Sort(ByPriority);

        foreach (var volume in order)
        {
            float weight = volume.Weight;
            var components = volume.Profile!.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var source = components[i];
                if (!source.Active) continue;
                var target = Slot(source.GetType());
                target.Active = true;
                var from = source.Parameters;
                var to = target.Parameters;
                for (int p = 0; p < from.Count; p++)
                {
                    if (!from[p].OverrideState) continue;
                    to[p].BlendTowards(from[p], weight);
                    to[p].OverrideState = true;
                }
            }
        }
    }

    static void Reset(VolumeComponent component, VolumeComponent fresh)
    {
        component.Active = false;
        var to = component.Parameters;
        var from = fresh.Parameters;
        for (int p = 0; p < to.Count; p++)
        {
            to[p].SetValueFrom(from[p]);
            to[p].OverrideState = false;
        }
    }

    VolumeComponent Slot(Type type)
    {
        if (slots.TryGetValue(type, out int i)) return blended[i];
        var fresh = (VolumeComponent)Serialization.FieldModel.CreateInstance(type);
        var mine = (VolumeComponent)Serialization.FieldModel.CreateInstance(type);
        Reset(mine, fresh);
        slots[type] = blended.Count;
        defaults.Add(fresh);
        blended.Add(mine);
        return mine;
    }
}
