using Tarnwick.Platforms;

namespace Vell;

/// <summary>The platform-services test hook of the game: it creates no leaderboards.</summary>
public class PlatformSetup : PlatformServicesTest
{
    public override Task CreateLeaderboards() => Task.CompletedTask;
}
