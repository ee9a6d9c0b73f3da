using Tarnwick;

namespace Vell;

/// <summary>The pool of after-images: what it hands out is kept in <see cref="InUse"/> until it comes back.</summary>
public class TrailCache : MonoBehaviourGameObjectCache<TrailParticle>
{
    public List<TrailParticle> InUse = new();

    public override TrailParticle GetObject()
    {
        var particle = base.GetObject();
        InUse.Add(particle);
        return particle;
    }

    public override void ReturnObject(TrailParticle component)
    {
        InUse.Remove(component);
        base.ReturnObject(component);
    }

    /// <summary>Takes every particle still in the pool into use.</summary>
    public void GetAllObjects()
    {
        while (CachedGameObjects.Count > 0) GetObject();
    }

    /// <summary>Calls <paramref name="action"/> for the particles in use, from the last index down to 0.</summary>
    public void ApplyToUsed(Action<TrailParticle, int> action)
    {
        for (int i = InUse.Count - 1; i >= 0; i--) action(InUse[i], i);
    }

    /// <summary>Calls <paramref name="action"/> for the particles in the pool, from the last index down to 0.</summary>
    public void ApplyToCached(Action<TrailParticle, int> action)
    {
        for (int i = CachedGameObjects.Count - 1; i >= 0; i--) action(CachedGameObjects[i], i);
    }

    /// <summary>Every particle in use back into the pool.</summary>
    protected void ReturnAll()
    {
        for (int i = InUse.Count - 1; i >= 0; i--) ReturnObject(InUse[i]);
    }
}
