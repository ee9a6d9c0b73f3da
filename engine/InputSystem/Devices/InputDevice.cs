namespace Engine.InputSystem.Devices;

/// <summary>
/// A keyboard, mouse, gamepad or touchscreen. Its controls hold this frame's state; events from the input
/// source change them at the start of the frame's input phase, and a device whose state changed is "used".
/// </summary>
public abstract class InputDevice
{
    static int nextId;

    readonly List<InputControl> controls = new();
    readonly Dictionary<string, InputControl> byName = new(StringComparer.OrdinalIgnoreCase);

    protected InputDevice(string layout, string name, int index)
    {
        Layout = layout;
        Name = name;
        Index = index;
        DeviceId = ++nextId;
    }

    /// <summary>The device kind as bindings name it: "Keyboard", "Mouse", "Gamepad" or "Touch".</summary>
    public string Layout { get; }
    public string Name { get; }

    /// <summary>The slot: 0–3 for gamepads, 0 otherwise.</summary>
    public int Index { get; }

    public int DeviceId { get; }
    public bool Connected { get; internal set; } = true;

    /// <summary>Real time of the last frame this device's state changed.</summary>
    public double LastUpdateTime { get; private set; }

    public bool ChangedThisFrame { get; private set; }

    /// <summary>
    /// The device stands in for another (the mouse for a finger): players neither start on a scheme because of it nor
    /// switch to one when it is used; its stand-in device's use counts instead.
    /// </summary>
    public bool IsStandIn { get; internal set; }

    /// <summary>Raised in the input phase of each frame in which the device's state changed.</summary>
    public event Action<InputDevice>? Used;

    public IReadOnlyList<InputControl> Controls => controls;

    internal List<InputControl> ControlList => controls;

    public InputControl? FindControl(string name) => byName.GetValueOrDefault(name);

    protected InputControl AddControl(string name, InputControlKind kind, string displayName, string[]? usages = null,
        bool resetsEachFrame = false, float noiseFloor = 0f)
    {
        var c = new InputControl(this, name, kind, displayName, usages ?? Array.Empty<string>(), resetsEachFrame, noiseFloor);
        controls.Add(c);
        byName[name] = c;
        return c;
    }

    // Resting: two frames in a row without an event leave every control still (previous equal to value, per-frame
    // controls at zero), so the frame's bookkeeping would change nothing and is skipped until the next event.
    bool heard, resting;
    int quietFrames;

    internal bool IsResting => resting;

    /// <summary>Applies an event from the source and wakes a resting device.</summary>
    internal void Receive(in InputEvent e, double time)
    {
        Wake();
        Apply(e, time);
    }

    /// <summary>State changed outside the events: the next frame runs in full.</summary>
    internal void Wake()
    {
        heard = true;
        resting = false;
    }

    /// <summary>Whether a device without events in this frame may rest (a touchscreen rests without touches).</summary>
    protected virtual bool CanRest => true;

    internal void BeginFrameUnlessResting(bool allowRest)
    {
        if (!resting || !allowRest) BeginFrame();
    }

    internal void EndFrameUnlessResting(double time, bool allowRest)
    {
        if (resting && allowRest) return;
        EndFrame(time);
        quietFrames = heard ? 0 : Math.Min(quietFrames + 1, 2);
        heard = false;
        resting = quietFrames >= 2 && !ChangedThisFrame && CanRest;
    }

    internal virtual void BeginFrame()
    {
        foreach (var c in controls)
        {
            c.previous = c.value;
            if (c.ResetsEachFrame) c.value = default;
        }
    }

    internal abstract void Apply(in InputEvent e, double time);

    /// <summary>
    /// Whether the event would change a button that an earlier event of this frame already changed: the release of a
    /// press within one frame (or the press after such a release). Such an event waits for the next frame, so the frame
    /// in between shows the press.
    /// </summary>
    internal virtual bool ChangesAgain(in InputEvent e) => false;

    /// <summary>A button's press state before this frame's events, its state now, and the state the event asks for.</summary>
    protected static bool ChangesAgain(InputControl button, bool to)
    {
        bool before = button.previous.X >= InputControl.DefaultPressPoint, now = button.value.X >= InputControl.DefaultPressPoint;
        return now != before && to != now;
    }

    internal virtual void EndFrame(double time)
    {
        bool changed = false;
        foreach (var c in controls)
        {
            if (!c.ChangedMeaningfully) continue;
            changed = true;
            break;
        }
        ChangedThisFrame = changed || ExtraChange();
        if (!ChangedThisFrame) return;
        LastUpdateTime = time;
        try
        {
            Used?.Invoke(this);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    /// <summary>State that lives outside the controls (typed text, touches) and changed this frame.</summary>
    protected virtual bool ExtraChange() => false;

    public override string ToString() => Index == 0 && this is not Gamepad ? Layout : $"{Layout}{Index}";
}
