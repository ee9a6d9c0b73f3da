namespace Tarnwick.Platforms;

/// <summary>Save slots and key-value preferences; one object serves both.</summary>
public interface IPersistentStorageService : IPlatformService, IDisposable
{
}
