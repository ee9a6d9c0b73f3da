namespace Tarnwick.Platforms;

/// <summary>A service bound by the platform service locator: set up once, stepped every frame, finished after sign-in.</summary>
public interface IPlatformService : IDisposable
{
    void Setup()
    {
    }

    void Update()
    {
    }

    Task SetupAfterUserLogin() => Task.CompletedTask;
}
