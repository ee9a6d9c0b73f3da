using Tarnwick.Platforms;

namespace Tarnwick;

/// <summary>The game's one platform activity, "COMPLETION": set up at boot, started when a stage begins, ended after the last boss.</summary>
public static class ActivityHelper
{
    public const string CompletionActivity = "COMPLETION";

    /// <summary>Initialises the platform activities with the completion activity; false without platform services.</summary>
    public static Task<bool> Init() =>
        PlatformServices.Instance != null ? PlatformServices.Activity.InitActivites([CompletionActivity]) : Task.FromResult(false);

    /// <summary>Starts the completion activity; false without platform services.</summary>
    public static Task<bool> StartCompletionActivity() =>
        PlatformServices.Instance != null ? PlatformServices.Activity.StartActivity(CompletionActivity) : Task.FromResult(false);

    /// <summary>Ends the completion activity as completed; false without platform services.</summary>
    public static Task<bool> EndCompletionActivity() =>
        PlatformServices.Instance != null ? PlatformServices.Activity.EndActivity(CompletionActivity, ActivityEndState.Completed) : Task.FromResult(false);
}
