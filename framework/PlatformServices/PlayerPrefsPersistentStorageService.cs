namespace Tarnwick.Platforms;

/// <summary>The key-value progress store of the mobile set.</summary>
public class PlayerPrefsPersistentStorageService : IPersistentStorageService
{
    public virtual void Setup() { }

    public virtual void Update() { }

    public virtual Task SetupAfterUserLogin() => Task.CompletedTask;

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
