/*
 * Turns the text of one interaction into a checked, read-only settings object. Parse is the way
 * in, as the constructor is private: NamedParameters splits the text, then the named kind takes
 * its own parameters and defaults. The caller gets an object, an error, or neither when the text
 * is empty. No press or time is tracked here.
 */
using Engine.InputSystem.Devices;

namespace Engine.InputSystem.Actions;

/// <summary>
/// How presses turn into phases. "press" (behavior 0: on press, 1: on release, 2: both), "hold" (performed after
/// duration seconds held) and "tap" (performed when released within duration); all take a pressPoint.
/// </summary>
internal sealed class InputInteraction
{
    public enum Kind { Press, Hold, Tap }

    InputInteraction(Kind kind, string name, float duration, float pressPoint, int behavior)
    {
        Type = kind;
        Name = name;
        Duration = duration;
        PressPoint = pressPoint;
        Behavior = behavior;
    }

    public Kind Type { get; }
    public string Name { get; }
    public float Duration { get; }
    public float PressPoint { get; }
    public int Behavior { get; }

    /// <summary>The first interaction of the list (one per binding or action), or null for none.</summary>
    public static InputInteraction? Parse(string text, out string? error)
    {
        // Empty text leaves both the result and the error null, so a null result alone does not
        // mean failure.
        var items = NamedParameters.Parse(text, out error);
        if (error is not null || items.Count == 0) return null;
        if (items.Count > 1) { error = "one interaction per binding or action"; return null; }
        var (name, args) = items[0];
        string owner = $"interaction '{name}'";
        // Read before the switch because reading takes the key out of args; otherwise RejectRest
        // in each case would refuse pressPoint as unknown.
        NamedParameters.TryFloat(args, "pressPoint", InputControl.DefaultPressPoint, out float pressPoint, ref error, owner);
        InputInteraction? result = null;
        switch (name.ToLowerInvariant())
        {
            case "press":
                NamedParameters.TryFloat(args, "behavior", 0, out float behavior, ref error, owner);
                // Fractions such as 1.5 are refused too, so the cast to int below loses nothing in
                // a result that is returned.
                if (error is null && behavior is not (0 or 1 or 2)) error = $"{owner}: behavior is 0 (press), 1 (release) or 2 (both)";
                NamedParameters.RejectRest(args, ref error, owner, "behavior, pressPoint");
                result = new InputInteraction(Kind.Press, "press", 0, pressPoint, (int)behavior);
                break;
            case "hold":
                NamedParameters.TryFloat(args, "duration", 0.4f, out float hold, ref error, owner);
                NamedParameters.RejectRest(args, ref error, owner, "duration, pressPoint");
                if (error is null && !(hold > 0)) error = $"{owner}: duration must be above 0";
                result = new InputInteraction(Kind.Hold, "hold", hold, pressPoint, 0);
                break;
            case "tap":
                NamedParameters.TryFloat(args, "duration", 0.2f, out float tap, ref error, owner);
                NamedParameters.RejectRest(args, ref error, owner, "duration, pressPoint");
                if (error is null && !(tap > 0)) error = $"{owner}: duration must be above 0";
                result = new InputInteraction(Kind.Tap, "tap", tap, pressPoint, 0);
                break;
            default:
                error = $"unknown interaction '{name}' (press, hold or tap)";
                break;
        }
        if (error is null && !(pressPoint > 0 && pressPoint <= 1)) error = $"{owner}: pressPoint must be in (0, 1]";
        // The cases build their object even after a failed read, so this check is what keeps
        // half-valid settings from getting out.
        return error is null ? result : null;
    }
}
