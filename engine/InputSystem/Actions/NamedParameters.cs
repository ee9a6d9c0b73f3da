/*
 * Splits parameter lists into names with text arguments, then hands the arguments out as typed
 * values. Each Try call removes its key from the dictionary, so RejectRest has to come after all
 * of them to find what is left over. Errors share one ref string, and the first one set is kept.
 */
using System.Globalization;

namespace Engine.InputSystem.Actions;

/// <summary>Parses "name(key=value,key=value);name2" lists, as processors and interactions are written.</summary>
internal static class NamedParameters
{
    public static List<(string Name, Dictionary<string, string> Args)> Parse(string text, out string? error)
    {
        error = null;
        var result = new List<(string, Dictionary<string, string>)>();
        if (string.IsNullOrWhiteSpace(text)) return result;
        foreach (var raw in text.Split(';'))
        {
            var item = raw.Trim();
            if (item.Length == 0) continue;
            var args = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            int open = item.IndexOf('(');
            string name = item;
            if (open >= 0)
            {
                // On an error the items read so far are still returned, so callers must look at
                // error and not at the count.
                if (!item.EndsWith(')')) { error = $"'{item}' has no closing parenthesis"; return result; }
                name = item[..open].Trim();
                // Empty pieces are dropped, so "scale()" and "scale(x=1,)" both parse.
                foreach (var pair in item[(open + 1)..^1].Split(',', StringSplitOptions.RemoveEmptyEntries))
                {
                    int eq = pair.IndexOf('=');
                    if (eq <= 0) { error = $"'{pair.Trim()}' in '{item}' is not key=value"; return result; }
                    // A repeated key overwrites the earlier one, with case ignored.
                    args[pair[..eq].Trim()] = pair[(eq + 1)..].Trim();
                }
            }
            if (name.Length == 0) { error = $"'{item}' has no name"; return result; }
            result.Add((name, args));
        }
        return result;
    }

    public static bool TryFloat(Dictionary<string, string> args, string key, float fallback, out float value, ref string? error, string owner)
    {
        value = fallback;
        if (!args.Remove(key, out var s)) return true;
        // The invariant culture reads "0.5" alike on every machine, and IsFinite turns away "NaN"
        // and "Infinity". After a failure value no longer holds the fallback, so it must not be
        // used.
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value)) return true;
        error ??= $"{owner}: {key} must be a number, not '{s}'";
        return false;
    }

    public static bool TryBool(Dictionary<string, string> args, string key, bool fallback, out bool value, ref string? error, string owner)
    {
        value = fallback;
        if (!args.Remove(key, out var s)) return true;
        if (bool.TryParse(s, out value)) return true;
        error ??= $"{owner}: {key} must be true or false, not '{s}'";
        return false;
    }

    /// <summary>An error for the first parameter nobody read.</summary>
    public static void RejectRest(Dictionary<string, string> args, ref string? error, string owner, string known)
    {
        if (error is null && args.Count > 0) error = $"{owner} has no parameter '{args.Keys.First()}' (it takes {known})";
    }
}
