/*
 * Makes copies of live objects and places them in the scene. For a GameObject or Component,
 * CloneHierarchy first builds the inert object tree and a source-to-copy map, then fills component
 * fields through CopyFields and CloneValue, which consult that map. Insert runs last, so the copy
 * is complete before it is parented or activated. Other objects go through CloneAsset, which has
 * no hierarchy and ignores the parent and pose arguments.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Serialization;

/// <summary>
/// Copies objects for Instantiate: the hierarchy, then each component's serialized fields. References into
/// the copied hierarchy are remapped to the copies; references elsewhere are kept.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Bounds recursion through nested values, which also ends cycles between plain serializable
    /// objects, since the map tracks engine objects only.
    /// </summary>
    const int MaxDepth = 32;

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
        where T : EngineObject
    {
        switch (original)
        {
            case GameObject go:
            {
                var clone = CloneHierarchy(go, out _);
                Insert(clone, go, parent, worldPositionStays, position, rotation);
                return (T)(EngineObject)clone;
            }
            case Component c:
            {
                // Cloning a component copies its whole GameObject with children; the map then
                // yields the counterpart of the one passed in. A Transform works too, because
                // CopyObject maps it.
                var clone = CloneHierarchy(c.GameObject, out var map);
                Insert(clone, c.GameObject, parent, worldPositionStays, position, rotation);
                return (T)map[c];
            }
            default:
                return (T)CloneAsset(original);
        }
    }

    /// <summary>A copy of an asset-like object (material, data asset) with its serialized fields.</summary>
    static EngineObject CloneAsset(EngineObject original)
    {
        var copy = (EngineObject)FieldModel.CreateInstance(original.GetType());
        // Mapping the original to its copy makes self-references point at the copy; other engine
        // objects stay shared.
        var map = new Dictionary<EngineObject, EngineObject> { [original] = copy };
        CopyFields(original, copy, map);
        copy.Name = original.Name + "(Clone)";
        (copy as ISerializationHooks)?.AfterLoad();
        return copy;
    }

    /// <summary>Copies the hierarchy as inert objects (no scene, no callbacks).</summary>
    public static GameObject CloneHierarchy(GameObject source, out Dictionary<EngineObject, EngineObject> map)
    {
        map = new Dictionary<EngineObject, EngineObject>();
        var pairs = new List<(Component src, Component dst)>();
        var root = CopyObject(source, null, map, pairs);
        root.Name = source.Name + "(Clone)";
        // Component fields wait until the whole tree is mapped, so a reference to a later sibling
        // or child still finds its copy.
        foreach (var (src, dst) in pairs)
        {
            CopyFields(src, dst, map);
            if (src is Behaviour sb && dst is Behaviour db) db.SetEnabledFlag(sb.Enabled);
        }
        // A separate loop, so a hook sees the other components with their fields already filled.
        foreach (var (_, dst) in pairs) (dst as ISerializationHooks)?.AfterLoad();
        return root;
    }

    /// <summary>
    /// Recurses parent first, adding to map and pairs as it goes. Component fields are left for
    /// CloneHierarchy to fill.
    /// </summary>
    static GameObject CopyObject(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var st = src.Transform;
        var dst = GameObject.CreateInert(src.Name, st.GetType() == typeof(Transform) ? null : st.GetType());
        dst.TagIndex = src.TagIndex;
        dst.Layer = src.Layer;
        dst.SetActiveFlag(src.ActiveSelf);
        dst.Transform.SetLocalPose(st.LocalPosition, st.LocalRotation, st.LocalScale);
        // A layout transform's rect fields go with the pose.
        if (st.GetType() != typeof(Transform))
        {
            CopyFields(st, dst.Transform, map);
            (dst.Transform as ISerializationHooks)?.AfterLoad();
        }
        map[src] = dst;
        map[st] = dst.Transform;
        parent?.AttachChildInert(dst.Transform);
        foreach (var c in src.ComponentList)
        {
            // CreateInert already made the transform. Destroyed components get no map entry, so
            // references to them keep pointing at the source.
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)FieldModel.CreateInstance(c.GetType());
            dst.AddCreated(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in st.ChildList)
            if (!child.IsDestroyed) CopyObject(child.Owner, dst.Transform, map, pairs);
        return dst;
    }

    static void CopyFields(object src, object dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldModel.For(src.GetType()))
            f.SetValue(dst, CloneValue(f.GetValue(src), f.FieldType, map, 0));
    }

    /// <summary>
    /// Values that need no deep copy are returned as they are. Plain objects are not remembered, so
    /// two fields sharing one deep-copied list end up with two separate lists.
    /// </summary>
    static object? CloneValue(object? value, Type declared, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        if (value is null) return null;
        if (value is EngineObject eo) return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        var type = value.GetType();
        if (!FieldModel.NeedsDeepCopy(type)) return value;
        // Fields start at depth 0 and each array, list, dictionary or object adds one. A node
        // whose field points to itself becomes a chain of 33 copies, depths 0 to 32, ending in
        // null.
        if (depth > MaxDepth)
        {
            EngineLog.Warning($"Serialization depth limit exceeded at {type.Name}; the copy is cut short.");
            return null;
        }
        if (value is SceneEventBase ev)
        {
            var copy = (SceneEventBase)FieldModel.CreateInstance(type);
            // Listener targets inside the copied hierarchy move to their copies; outside targets
            // and null stay unchanged.
            copy.CopyPersistentFrom(ev, o => o is not null && map.TryGetValue(o, out var m) ? m : o);
            return copy;
        }
        if (type.IsArray)
        {
            var arr = (Array)value;
            var elem = type.GetElementType()!;
            var copy = Array.CreateInstance(elem, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i), elem, map, depth + 1), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list) copy.Add(CloneValue(item, elem, map, depth + 1));
            return copy;
        }
        if (value is IDictionary dictionary && FieldModel.IsKeyedDictionary(type))
        {
            var valueType = type.GetGenericArguments()[1];
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            // Only values are cloned; keys are reused as they are.
            foreach (DictionaryEntry entry in dictionary) copy.Add(entry.Key, CloneValue(entry.Value, valueType, map, depth + 1));
            return copy;
        }
        if (!FieldModel.IsSerializableType(type)) return value;
        // [Serializable] classes and structs holding references: copy field by field.
        var obj = type.IsValueType ? value : FieldModel.CreateInstance(type);
        // A struct is written inside its box, so fields not listed by FieldModel keep their source
        // values; a class starts from a new instance and receives only the listed ones.
        foreach (var f in FieldModel.For(type))
            f.SetValue(obj, CloneValue(f.GetValue(value), f.FieldType, map, depth + 1));
        (obj as ISerializationHooks)?.AfterLoad();
        return obj;
    }

    /// <summary>
    /// A given position is in world space and takes precedence over worldPositionStays. Without a
    /// position, rotation is ignored.
    /// </summary>
    static void Insert(GameObject clone, GameObject source, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        var t = clone.Transform;
        if (parent is not null)
        {
            if (worldPositionStays && position is null)
            {
                var st = source.Transform;
                // The clone has no parent yet, so its local pose is its world pose. Setting the
                // source's world values first gives SetParent the right pose to preserve.
                t.SetLocalPose(st.Position, st.Rotation, st.LossyScale);
                t.SetParent(parent, true);
            }
            else
            {
                // Converts the world pose to the parent's space: with an unrotated, unscaled
                // parent at x = 10, position x = 12 becomes local x = 2. A missing rotation means
                // identity in the world, not the source's rotation.
                if (position is not null) t.SetLocalPose(parent.InverseTransformPoint(position.Value),
                    Quaternion.Inverse(parent.Rotation) * (rotation ?? Quaternion.Identity), t.LocalScale);
                t.SetParent(parent, false);
            }
            return;
        }
        // With no position, the root keeps the local pose copied from the source, even if the
        // source had a parent.
        if (position is not null) t.SetLocalPose(position.Value, rotation ?? Quaternion.Identity, t.LocalScale);
        SceneManager.AddRootToActiveScene(clone);
        // Activation follows scene registration, and a clone whose own active flag is off stays
        // inactive.
        if (clone.ActiveSelf) Lifecycle.Activate(clone);
    }
}
