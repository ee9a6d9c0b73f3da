namespace Tarnwick;

/// <summary>Lets an instance of an <see cref="ObjectCache"/> learn its cache and be reset.</summary>
public interface ICachableGameObject
{
    /// <summary>The instance is handed out of its cache.</summary>
    void ResetObject();

    /// <summary>The instance goes into its cache.</summary>
    void CacheObject();

    /// <summary>The cache has just created the instance.</summary>
    void SetCache(ObjectCache cache);
}
