using System.Numerics;
using System.Reflection;

namespace Engine.Serialization;

/// <summary>Building blocks shared by the JSON reader and the builders: inert objects, components and template copies.</summary>
internal static class InertObjects
{
    static Type? layoutTransform;

    /// <summary>The engine's layout rect: the transform type marked [ReplacesTransform] (found, not named, since the UI sits above this layer).</summary>
    public static Type LayoutTransformType => layoutTransform ??=
        (AttributeScan.Tokens(typeof(Transform).Assembly, typeof(ReplacesTransformAttribute).Namespace!, nameof(ReplacesTransformAttribute), System.Reflection.Metadata.HandleKind.TypeDefinition)
            is { } tokens ? tokens.Select(typeof(Transform).Module.ResolveType) : typeof(Transform).Assembly.GetTypes())
        .Single(t => t.IsDefined(typeof(ReplacesTransformAttribute), false));

    public static GameObject Create(string name, Transform? parent)
    {
        var go = GameObject.CreateInert(name);
        parent?.AttachChildInert(go.Transform);
        return go;
    }

    /// <summary>
    /// Adds a component the way AddComponent would ([Requires], [DisallowMultiple]) but without callbacks.
    /// A component added only because another required it is taken by a later explicit entry of its type,
    /// so listing both in any order gives one of each.
    /// </summary>
    public static Component AddComponent(GameObject go, Type type, HashSet<Component> implicitlyAdded)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition)
            throw new InvalidOperationException($"{TypeName(type)} is not a component type that can be added");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type.IsDefined(typeof(ReplacesTransformAttribute), false)) return go.ReplaceTransform(type);
            throw new InvalidOperationException("every object has its Transform already; set its pose with pos, rot and scale");
        }
        foreach (var c in go.ComponentList)
        {
            if (c.GetType() == type && implicitlyAdded.Remove(c)) return c;
        }
        foreach (var req in type.GetCustomAttributes<RequiresAttribute>(true))
        {
            foreach (var r in req.Types)
            {
                if (go.GetComponent(r) is not null) continue;
                implicitlyAdded.Add(AddComponent(go, r, implicitlyAdded));
            }
        }
        if (type.IsDefined(typeof(DisallowMultipleAttribute), true))
        {
            foreach (var c in go.ComponentList)
                if (c.GetType() == type) throw new InvalidOperationException($"{go.Name} already has a {TypeName(type)}, which allows only one");
        }
        var comp = (Component)FieldModel.CreateInstance(type);
        go.AddCreated(comp);
        return comp;
    }

    /// <summary>A copy of a template's root (no " (Clone)" suffix) with the template's ids mapped onto it.</summary>
    public static GameObject Instantiate(TemplateData template, Transform? parent, out IdScope scope)
    {
        var root = Cloner.CloneHierarchy(template.Root, out var map);
        root.Name = template.Root.Name;
        scope = template.Scope.MapThrough(map);
        parent?.AttachChildInert(root.Transform);
        return root;
    }

    public static void SetPose(GameObject go, Vector3? position, Quaternion? rotation, Vector3? scale)
    {
        if (position is null && rotation is null && scale is null) return;
        var t = go.Transform;
        t.SetLocalPose(position ?? t.LocalPosition, rotation ?? t.LocalRotation, scale ?? t.LocalScale);
    }

    /// <summary>Readable type names for messages: "Vell.Door", "float", "List&lt;int&gt;".</summary>
    public static string TypeName(Type t)
    {
        if (t == typeof(float)) return "float";
        if (t == typeof(double)) return "double";
        if (t == typeof(int)) return "int";
        if (t == typeof(long)) return "long";
        if (t == typeof(bool)) return "bool";
        if (t == typeof(string)) return "string";
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        var name = (t.FullName ?? t.Name).Replace('+', '.');
        if (!t.IsGenericType) return name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>";
    }
}
