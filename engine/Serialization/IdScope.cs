namespace Engine.Serialization;

/// <summary>
/// The ids of one scene or template file. An instance keeps the scope of its template, mapped onto the copy,
/// so "door/hinge" reaches the object with id "hinge" inside the instance "door".
/// </summary>
internal sealed class IdScope
{
    public readonly Dictionary<string, GameObject> Ids = new(StringComparer.Ordinal);
    public readonly Dictionary<GameObject, IdScope> Instances = new(ReferenceEqualityComparer.Instance);

    public GameObject? Resolve(string idPath)
    {
        if (Ids.TryGetValue(idPath, out var direct)) return direct;
        int slash = idPath.IndexOf('/');
        if (slash <= 0 || slash == idPath.Length - 1) return null;
        if (!Ids.TryGetValue(idPath[..slash], out var head)) return null;
        return ResolveBelow(head, idPath[(slash + 1)..]);
    }

    /// <summary>Inside an object: an id of its template first, then a child path by names.</summary>
    public GameObject? ResolveBelow(GameObject owner, string rest)
    {
        if (Instances.TryGetValue(owner, out var inner) && inner.Resolve(rest) is { } found) return found;
        var t = owner.Transform.Find(rest);
        return t is null ? null : t.GameObject;
    }

    /// <summary>The same scope over a copied hierarchy.</summary>
    public IdScope MapThrough(Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new IdScope();
        foreach (var (id, go) in Ids)
            if (map.TryGetValue(go, out var m)) copy.Ids[id] = (GameObject)m;
        foreach (var (go, scope) in Instances)
            if (map.TryGetValue(go, out var m)) copy.Instances[(GameObject)m] = scope.MapThrough(map);
        return copy;
    }
}
