using Engine;

namespace Tarnwick;

/// <summary>Receives the end-of-clip animation events and runs the callback registered under the event's key.</summary>
public class AnimationExit : Behaviour
{
    public const string EvenFunctionName = "AnimationEventMessage";

    readonly Dictionary<string, Action> eventActions = new();

    /// <summary>Stores the callback under the key, replacing an earlier one.</summary>
    public void AddCallback(string key, Action callback) => eventActions[key] = callback;

    /// <exception cref="KeyNotFoundException">Nothing is registered under the key.</exception>
    public void AnimationEventMessage(string key) => eventActions[key]();
}
