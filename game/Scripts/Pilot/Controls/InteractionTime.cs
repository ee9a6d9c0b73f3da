using System.Globalization;

namespace Vell;

/// <summary>Reads the duration of an interaction from an action's interaction text, e.g. "hold(duration=1.2)".</summary>
public static class InteractionTime
{
    /// <summary>The default durations of the input actions' hold and tap interactions.</summary>
    public const float DefaultHold = 0.4f, DefaultTap = 0.2f;

    /// <summary>The duration of the named interaction in the text; its default when the text does not give one; 0 without that interaction.</summary>
    public static float Of(string? interactions, string name)
    {
        if (string.IsNullOrEmpty(interactions)) return 0f;
        int at = interactions.IndexOf(name, StringComparison.OrdinalIgnoreCase);
        if (at < 0) return 0f;
        float fallback = name.Equals("hold", StringComparison.OrdinalIgnoreCase) ? DefaultHold : DefaultTap;
        int open = interactions.IndexOf('(', at);
        int close = open < 0 ? -1 : interactions.IndexOf(')', open);
        if (open < 0 || close < 0) return fallback;
        foreach (var part in interactions[(open + 1)..close].Split(','))
        {
            var kv = part.Split('=', 2);
            if (kv.Length == 2 && kv[0].Trim() == "duration"
                && float.TryParse(kv[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float d)) return d;
        }
        return fallback;
    }
}
