namespace Tarnwick.Platforms;

/// <summary>What the locator does with every service: set it up, step it each frame, finish it after login.</summary>
public interface IPlatformService : IDisposable
{
    void Setup() { }

    void Update() { }

    Task SetupAfterUserLogin() => Task.CompletedTask;
}
