using Engine.ContentSystem;

namespace Tarnwick;

public static class AssetHelperRuntime
{
    /// <summary>The data asset in the resources named after T's short type name.</summary>
    public static T LoadScriptableObjectResource<T>() where T : DataAsset
    {
        var name = typeof(T).Name;
        try
        {
            return Content.Load<T>(name);
        }
        catch (Engine.Serialization.ContentException ex)
        {
            throw new Exception($"Missing resource 'resources/{name}' of type {typeof(T).FullName}: please create it.", ex);
        }
    }
}
