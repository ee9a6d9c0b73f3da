namespace Engine.UI.Controls;

/// <summary>At most one of its toggles is on; unless switching off is allowed, exactly one once any is.</summary>
public sealed class ToggleGroup : Behaviour
{
    [Serialize("AllowSwitchOff")] bool allowSwitchOff;

    readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get => allowSwitchOff; set => allowSwitchOff = value; }

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
        if (t.IsOn) NotifyToggleOn(t, false);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool AnyOtherOn(Toggle t)
    {
        foreach (var o in toggles) if (!ReferenceEquals(o, t) && o.IsOn) return true;
        return false;
    }

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        for (int i = 0; i < toggles.Count; i++)
            if (!ReferenceEquals(toggles[i], on) && toggles[i].IsOn) toggles[i].Set(false, notify);
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles) if (t.IsOn) return true;
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    /// <summary>Turns every toggle off, even when the group does not allow none.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool allow = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var t in toggles.ToArray()) t.Set(false, sendCallback);
        }
        finally
        {
            allowSwitchOff = allow;
        }
    }
}
