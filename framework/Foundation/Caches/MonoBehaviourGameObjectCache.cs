using Engine;

namespace Tarnwick;

/// <summary>A cache of scripted components that also enables the component it hands out.</summary>
public class MonoBehaviourGameObjectCache<TValue> : ComponentGameObjectCache<TValue> where TValue : Behaviour
{
    public override TValue GetObject()
    {
        var item = base.GetObject();
        item.Enabled = true;
        return item;
    }
}
