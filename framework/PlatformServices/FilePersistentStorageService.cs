namespace Tarnwick.Platforms;

/// <summary>The file store of the mock set.</summary>
public class FilePersistentStorageService : IPersistentStorageService
{
    public virtual void Setup() { }

    public virtual void Update() { }

    public virtual Task SetupAfterUserLogin() => Task.CompletedTask;

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
