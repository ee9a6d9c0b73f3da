using Engine;

namespace Tarnwick;

/// <summary>
/// Awaitable tweens without a host: each frame's value goes to the callback, the last one is exactly 1 and the task
/// completes one frame after it. A duration of 0 or less passes 1 and returns a completed task. A callback that
/// throws ends the tween and faults its task, whatever the duration. No cancellation.
/// </summary>
public static class AsyncTween
{
    public static Task Linear(float duration, Action<float> callback, bool unscaled = true)
    {
        if (!(duration > 0f))
        {
            try
            {
                callback(1f);
            }
            catch (Exception ex)
            {
                return Task.FromException(ex);
            }
            return Task.CompletedTask;
        }
        return Run(duration, callback, unscaled);
    }

    static async Task Run(float duration, Action<float> callback, bool unscaled)
    {
        float elapsed = 0f;
        do
        {
            elapsed += unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
            callback(MathF.Min(elapsed / duration, 1f));
            await FrameTask.NextFrame();
        }
        while (elapsed < duration);
    }

    public static Task CubicIn(float duration, Action<float> callback, bool unscaled = true) =>
        Linear(duration, x => callback(x * x * x), unscaled);

    public static Task CubicOut(float duration, Action<float> callback, bool unscaled = true) =>
        Linear(duration, x => callback(1f - (1f - x) * (1f - x) * (1f - x)), unscaled);
}
