using Tarnwick.Platforms;

namespace Tarnwick;

/// <summary>The game's one platform activity, "COMPLETION": set up at boot, started when a stage begins.</summary>
public static class ActivityHelper
{
    public const string Completion = "COMPLETION";

    /// <summary>Initialises the platform activities with the completion activity; false without platform services.</summary>
    public static Task<bool> Init() =>
        PlatformServices.Instance != null ? PlatformServices.Activity.InitActivites([Completion]) : Task.FromResult(false);

    /// <summary>Starts the completion activity; false without platform services.</summary>
    public static Task<bool> StartCompletionActivity() =>
        PlatformServices.Instance != null ? PlatformServices.Activity.StartActivity(Completion) : Task.FromResult(false);
}
