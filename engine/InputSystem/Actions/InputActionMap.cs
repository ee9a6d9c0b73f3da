/*
 * Keeps an asset's actions in the order they were added and passes Enable and Disable on to each
 * of them. The map stores no enabled state of its own: Enabled is worked out from the actions, so
 * enabling a single action directly also makes it true.
 */
namespace Engine.InputSystem.Actions;

/// <summary>A named group of actions ("Player", "UI"), enabled and disabled together.</summary>
public sealed class InputActionMap
{
    readonly List<InputAction> actions = new();

    internal InputActionMap(InputActionAsset asset, string name)
    {
        Asset = asset;
        Name = name;
    }

    public InputActionAsset Asset { get; }
    public string Name { get; }
    public IReadOnlyList<InputAction> Actions => actions;
    internal List<InputAction> ActionList => actions;

    /// <summary>True when any of its actions is enabled.</summary>
    public bool Enabled
    {
        get
        {
            foreach (var a in actions)
                if (a.Enabled) return true;
            return false;
        }
    }

    /// <summary>
    /// Does not check for duplicates; the asset reader calls FindAction first.
    /// </summary>
    internal void Add(InputAction action) => actions.Add(action);

    public InputAction? FindAction(string name, bool throwIfNotFound = false)
    {
        // The first match wins, ignoring case, so "move" finds "Move".
        foreach (var a in actions)
            if (string.Equals(a.Name, name, StringComparison.OrdinalIgnoreCase)) return a;
        if (throwIfNotFound) throw new ArgumentException($"The map '{Name}' has no action '{name}'.", nameof(name));
        return null;
    }

    public void Enable()
    {
        foreach (var a in actions) a.Enable();
    }

    public void Disable()
    {
        foreach (var a in actions) a.Disable();
    }

    public override string ToString() => Name;
}
