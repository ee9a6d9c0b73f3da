/*
 * Turns the text of an input binding into a layout plus either a control name or a usage, and
 * finds the controls it stands for on a device. The constructor is private, so callers get a
 * filled value through TryParse, which accepts a path only when some prototype device has a
 * matching control. After that, FirstOn and AddControls run the same lookup on whatever device
 * they are handed, both gated by MatchesLayout.
 */
using Engine.InputSystem.Devices;

namespace Engine.InputSystem.Actions;

/// <summary>
/// A binding path: "Layout/control" ("Gamepad/leftStick", "Touch/primary/press"), any layout with "*", and a
/// usage in braces in place of the control ("*/{Submit}": every control with that usage).
/// </summary>
internal readonly struct BindingPath
{
    public static readonly string[] Layouts = { "Keyboard", "Mouse", "Gamepad", "Touch" };

    /// <summary>
    /// Built on first use and then shared by all paths; these devices serve only to look up names,
    /// usages and kinds.
    /// </summary>
    static InputDevice[]? prototypes;

    /// <summary>One device of each layout, for checking paths before any device exists.</summary>
    static InputDevice[] Prototypes => prototypes ??= new InputDevice[] { new Keyboard(), new Mouse(), new Gamepad(0, "Gamepad"), new Touchscreen() };

    public readonly string Layout;
    public readonly string Control;
    public readonly string? Usage;

    BindingPath(string layout, string control, string? usage)
    {
        Layout = layout;
        Control = control;
        Usage = usage;
    }

    public static bool TryParse(string path, out BindingPath result, out string? error)
    {
        result = default;
        error = null;
        // Only the first slash splits, so "Touch/primary/press" gives layout "Touch" and control
        // "primary/press". A slash at either end leaves one half empty and is refused.
        int slash = path.IndexOf('/');
        if (slash <= 0 || slash == path.Length - 1)
        {
            error = $"'{path}' is not a binding path (\"Layout/control\", e.g. \"Keyboard/space\" or \"*/{{Submit}}\")";
            return false;
        }
        var layout = path[..slash];
        var rest = path[(slash + 1)..];
        if (layout != "*")
        {
            var known = Array.Find(Layouts, l => string.Equals(l, layout, StringComparison.OrdinalIgnoreCase));
            if (known is null)
            {
                error = $"'{path}': unknown device '{layout}' (Keyboard, Mouse, Gamepad, Touch or *)";
                return false;
            }
            // Takes the listed spelling, so "gamepad/leftStick" becomes "Gamepad". MatchesLayout
            // compares case-sensitively and would miss the typed form.
            layout = known;
        }
        string? usage = null;
        if (rest.StartsWith('{'))
        {
            // The length check refuses "{}", which would give an empty usage.
            if (!rest.EndsWith('}') || rest.Length < 3)
            {
                error = $"'{path}': a usage is written in braces, e.g. {{Submit}}";
                return false;
            }
            usage = rest[1..^1];
        }
        // A usage path carries an empty Control; the lookups branch on Usage being null, so
        // Control is not read for it.
        var parsed = new BindingPath(layout, usage is null ? rest : "", usage);
        bool any = false;
        foreach (var d in Prototypes)
        {
            if (!parsed.MatchesLayout(d)) continue;
            if (parsed.FirstOn(d) is not null) { any = true; break; }
        }
        if (!any)
        {
            error = usage is null
                ? $"'{path}': no device {(layout == "*" ? "" : layout + " ")}has a control '{rest}'"
                : $"'{path}': no {(layout == "*" ? "device" : layout)} control has the usage '{usage}'";
            return false;
        }
        result = parsed;
        return true;
    }

    /// <summary>What the path's controls give (the first match on a device of each kind).</summary>
    public InputControlKind Kind
    {
        get
        {
            // Prototype order decides: a "*" path whose controls differ in kind reports the kind
            // found first, trying keyboard, mouse, gamepad, then touch.
            foreach (var d in Prototypes)
                if (MatchesLayout(d) && FirstOn(d) is { } c) return c.Kind;
            return InputControlKind.Button;
        }
    }

    public bool MatchesLayout(InputDevice d) => Layout == "*" || d.Layout == Layout;

    public InputControl? FirstOn(InputDevice d)
    {
        if (!MatchesLayout(d)) return null;
        if (Usage is null) return d.FindControl(Control);
        foreach (var c in d.ControlList)
            if (c.HasUsage(Usage)) return c;
        return null;
    }

    public void AddControls(InputDevice d, List<InputControl> into)
    {
        if (!MatchesLayout(d)) return;
        if (Usage is null)
        {
            if (d.FindControl(Control) is { } c) into.Add(c);
            return;
        }
        foreach (var c in d.ControlList)
            if (c.HasUsage(Usage)) into.Add(c);
    }
}
