using Engine;
using Engine.Animation;

namespace Tarnwick;

/// <summary>Free items of one template, a stack at the end of <see cref="items"/>; findable through <see cref="Pools"/> from its first frame until destroyed.</summary>
public class Pool<T> : PoolBase where T : Component
{
    public T? prefab;
    protected List<T> items = new();

    protected override void Start() => Pools.AddPool(this);

    protected override void OnDestroy() => Pools.RemovePool<T>();

    /// <summary>The last free item, activated; else a fresh copy under the pool in the template's own active state.</summary>
    public T GetItem()
    {
        if (items.Count > 0)
        {
            var item = items[^1];
            items.RemoveAt(items.Count - 1);
            item.GameObject.SetActive(true);
            return item;
        }
        return Instantiate(prefab!, Transform, worldPositionStays: false);
    }

    /// <summary>Makes free copies until at least <paramref name="count"/> are free, so handing that many out makes none.</summary>
    public void Fill(int count)
    {
        if (prefab == null) return;
        if (items.Capacity < count) items.Capacity = count;
        // All made before any is parked: the engine's lists (animators, bodies, updates) reach the size of them all
        // out at once, as when they are handed out together in play.
        var made = new List<T>(Math.Max(0, count - items.Count));
        while (items.Count + made.Count < count)
        {
            var item = Instantiate(prefab, Transform, worldPositionStays: false);
            // Bound now, their animators build nothing on the item's first frame out of the pool.
            foreach (var animator in item.GetComponentsInChildren<Animator>(includeInactive: true)) animator.Prepare();
            made.Add(item);
        }
        foreach (var item in made) ReturnItem(item);
    }

    public void ReturnItem(T item)
    {
        item.GameObject.SetActive(false);
        items.Add(item);
    }
}
