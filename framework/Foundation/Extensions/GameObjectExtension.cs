using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tarnwick;

/// <summary>Component lookups, child copies, visibility and deferred destruction on scene objects.</summary>
public static class GameObjectExtension
{
    public static T AddComponentIfMissing<T>(this GameObject gameObject) where T : Component
    {
        var existing = gameObject.GetComponent<T>();
        return existing ? existing! : gameObject.AddComponent<T>();
    }

    public static void RemoveComponentIfThere<T>(this GameObject gameObject) where T : Component
    {
        var component = gameObject.GetComponent<T>();
        if (component) EngineObject.Destroy(component);
    }

    /// <summary>Copies the template's whole object under <paramref name="instance"/> at the world origin with no rotation, deactivated at once; returns the copy's counterpart of the template.</summary>
    public static T CreateChildGameObject<T>(this GameObject instance, T prefab) where T : Component
    {
        var copy = EngineObject.Instantiate(prefab, Vector3.Zero, Quaternion.Identity, instance.Transform);
        copy.GameObject.SetActive(false);
        return copy;
    }

    public static T CreateChildGameObject<T>(this Component instance, T prefab) where T : Component =>
        CreateChildGameObject(instance.GameObject, prefab);

    /// <summary>Switches the object's own 2D collider and sprite renderer; children are not touched.</summary>
    public static void ChangeVisibility(this GameObject gameObject, bool visible)
    {
        var collider = gameObject.GetComponent<Collider2D>();
        if (collider) collider!.Enabled = visible;
        var sprite = gameObject.GetComponent<SpriteRenderer>();
        if (sprite) sprite!.Enabled = visible;
    }

    public static Transform[] GetChildTransforms(this GameObject gameObject)
    {
        var transform = gameObject.Transform;
        var children = new Transform[transform.ChildCount];
        for (int i = 0; i < children.Length; i++) children[i] = transform.GetChild(i);
        return children;
    }

    public static GameObject[] GetChildGameObjects(this GameObject gameObject)
    {
        var transform = gameObject.Transform;
        var children = new GameObject[transform.ChildCount];
        for (int i = 0; i < children.Length; i++) children[i] = transform.GetChild(i).GameObject;
        return children;
    }

    // The game destroys at the end of the frame in every case.
    public static void DestroyObjectImmeadiateIfEditor(this EngineObject engineObject) => EngineObject.Destroy(engineObject);

    public static void DestroyImmeadiateIfEditor(this Component component) => EngineObject.Destroy(component);

    public static void DestroyImmeadiateIfEditor(this GameObject gameObject) => EngineObject.Destroy(gameObject);

    public static void DestroyGameObjectImmeadiateIfEditor(this Component component) => EngineObject.Destroy(component.GameObject);
}
