using Engine.InputSystem.Actions;
using Engine.InputSystem.Devices;
using Engine.InputSystem.Recording;

namespace Engine.InputSystem;

/// <summary>
/// The input phase of the frame (phase 3): the source's events for this frame are recorded when recording,
/// applied to the devices (connects and disconnects add and remove gamepads), then each player input checks
/// its devices (lost, regained, scheme switch), then every enabled action updates in the order it was enabled.
/// Actions and games read each button once a frame, so a button pressed and released within one frame would never
/// show: the second change of a button in a frame, and what follows for that button, waits for the next frame
/// (ahead of that frame's events). A tap is then pressed for one frame and released in the next, also on replay,
/// since recordings keep the events as the source gave them.
/// </summary>
internal sealed class InputSubsystem : IEngineSubsystem, ISelectiveSubsystem
{
    FrameCalls ISelectiveSubsystem.Calls => FrameCalls.Input;

    internal static InputSubsystem? Current { get; private set; }

    readonly IInputSource source;
    readonly InputRecorder? recorder;
    readonly string? recordPath;
    readonly List<InputEvent> frameEvents = new(64);
    // Button changes held over to the next frame, and those this frame holds over.
    List<InputEvent> heldOver = new(64), holding = new(64);
    const int MaxHeldOver = 256;
    readonly List<InputDevice> devices = new();
    readonly List<Gamepad> gamepads = new();
    readonly Gamepad?[] slots = new Gamepad?[4];
    readonly Gamepad?[] lostSlots = new Gamepad?[4];
    readonly List<InputAction> enabled = new();
    readonly List<InputAction> updating = new();
    readonly List<PlayerInput> players = new();
    readonly List<PlayerInput> playersUpdating = new();
    readonly List<(InputDevice Device, InputDeviceChange Change)> changes = new();
    readonly List<(InputDevice Device, InputDeviceChange Change)> pendingChanges = new();
    readonly List<Touch> visibleTouches = new();
    bool mouseTouchDown;
    bool inFrame;

    InputSubsystem(IInputSource source, InputRecorder? recorder, string? recordPath)
    {
        this.source = source;
        this.recorder = recorder;
        this.recordPath = recordPath;
        Keyboard = new Keyboard();
        Mouse = new Mouse();
        devices.Add(Keyboard);
        devices.Add(Mouse);
    }

    /// <summary>Host start: the source to read, and where to write a recording of the run (null: none) that started at <paramref name="start"/>.</summary>
    internal static void Install(IInputSource source, string? recordPath, string actionsHash, float frameDelta, int seed, string? start = null)
    {
        var recorder = recordPath is null ? null : new InputRecorder(actionsHash, frameDelta, seed, start);
        Current = new InputSubsystem(source, recorder, recordPath);
        EngineLoop.AddSubsystem(Current);
        InputActionAssets.RegisterLoader();
    }

    public IInputSource Source => source;
    public Keyboard Keyboard { get; }
    public Mouse Mouse { get; }
    public Touchscreen? Touchscreen { get; private set; }
    public IReadOnlyList<InputDevice> Devices => devices;
    internal List<InputDevice> DeviceList => devices;
    public IReadOnlyList<Gamepad> Gamepads => gamepads;
    public IReadOnlyList<PlayerInput> Players => players;
    /// <summary>
    /// The mouse stands in for finger 0. The touchscreen is there from the moment this is on, and the mouse's own use
    /// no longer picks a control scheme: to the players it looks as a touch screen without a mouse would.
    /// </summary>
    public bool SimulateTouchWithMouse
    {
        get => Mouse.IsStandIn;
        set
        {
            Mouse.IsStandIn = value;
            if (value) EnsureTouchscreen();
        }
    }

    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Whether devices without events skip their frame bookkeeping (on unless a test compares).</summary>
    internal bool RestIdleDevices { get; set; } = true;

    /// <summary>Bumped when devices come or go, so bindings resolve again.</summary>
    public int DevicesVersion { get; private set; }

    public event Action<InputDevice, InputDeviceChange>? DeviceChange;

    /// <summary>Devices to name controls by when no such device is connected (binding display text).</summary>
    internal static IEnumerable<InputDevice> DisplayDevices
    {
        get
        {
            if (Current is { } c) foreach (var d in c.devices) yield return d;
            yield return new Keyboard();
            yield return new Mouse();
            yield return new Gamepad(0, "Gamepad");
            yield return new Touchscreen();
        }
    }

    internal void Register(InputAction action)
    {
        if (!enabled.Contains(action)) enabled.Add(action);
    }

    internal void Unregister(InputAction action) => enabled.Remove(action);

    internal void Register(PlayerInput player)
    {
        if (!players.Contains(player)) players.Add(player);
    }

    internal void Unregister(PlayerInput player) => players.Remove(player);

    /// <summary>The touches a game sees this frame: all of them, or only the first with multi-touch off.</summary>
    internal IReadOnlyList<Touch> Touches => visibleTouches;

    public void OnFixedStep() { }
    public void OnRender() { }

    public void OnFrame(FramePhase phase)
    {
        if (phase == FramePhase.Input) Update();
    }

    public void OnReset()
    {
        if (recorder is not null && recordPath is not null) WriteRecording(recorder.Build(), recordPath);
        foreach (var g in gamepads) g.StopRumble();
        enabled.Clear();
        players.Clear();
        if (Current == this) Current = null;
    }

    /// <summary>Writes the run's recording; when its file cannot be written, the input is kept under another name
    /// (the data folder, else the temporary folder) and the error says where. Nothing here stops the shutdown.</summary>
    static void WriteRecording(InputRecording recording, string path)
    {
        string reason;
        try
        {
            recording.Save(path);
            EngineLog.Info($"Input recording written to {path} ({recording.Frames} frames, {recording.Events.Count} events).");
            return;
        }
        catch (Exception ex) when (InputRecording.IsWriteFailure(ex))
        {
            reason = ex.Message;
        }
        var kept = recording.SaveAside(path, [Application.PersistentDataPath, Path.GetTempPath()]);
        EngineLog.Error(kept is null
            ? $"The input recording couldn't be written to {path}: {reason}; it could not be kept anywhere else either, so the run's input is lost."
            : $"The input recording couldn't be written to {path}: {reason}; the run's input was kept as {kept}.");
    }

    void Update()
    {
        int frame = Time.FrameCount;
        double now = Time.UnscaledTimeAsDouble;
        frameEvents.Clear();
        try
        {
            source.Poll(frame, frameEvents);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
        recorder?.Record(frame, frameEvents);

        for (int i = 0; i < devices.Count; i++) devices[i].BeginFrameUnlessResting(RestIdleDevices);
        changes.Clear();
        // Devices added between frames (the touchscreen of the mouse stand-in) are reported with this frame's.
        changes.AddRange(pendingChanges);
        pendingChanges.Clear();
        inFrame = true;
        foreach (var e in heldOver) Route(e, now);
        foreach (var e in frameEvents) Route(e, now);
        (heldOver, holding) = (holding, heldOver);
        holding.Clear();
        if (SimulateTouchWithMouse) MouseAsTouch(Time.RealtimeSinceStartup);
        for (int i = 0; i < devices.Count; i++) devices[i].EndFrameUnlessResting(now, RestIdleDevices);
        UpdateVisibleTouches();
        inFrame = false;

        foreach (var (device, change) in changes)
        {
            try
            {
                DeviceChange?.Invoke(device, change);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }

        playersUpdating.Clear();
        playersUpdating.AddRange(players);
        foreach (var p in playersUpdating) p.InputUpdate(this, changes);

        updating.Clear();
        updating.AddRange(enabled);
        foreach (var a in updating)
            if (a.Enabled) a.Update(this, now, frame);
    }

    /// <summary>Applies the event, or holds it for the next frame when its button already changed in this one.</summary>
    void Route(in InputEvent e, double now)
    {
        if (holding.Count < MaxHeldOver && ButtonDevice(e) is { } device && (Holds(e) || device.ChangesAgain(e))) holding.Add(e);
        else Apply(e, now);
    }

    InputDevice? ButtonDevice(in InputEvent e) => e.Kind switch
    {
        InputEventKind.KeyDown or InputEventKind.KeyUp => Keyboard,
        InputEventKind.MouseDown or InputEventKind.MouseUp => Mouse,
        InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp when (uint)e.Index < 4 => slots[e.Index],
        _ => null,
    };

    /// <summary>Whether an earlier change of the same button is held for the next frame (its changes keep their order).</summary>
    bool Holds(in InputEvent e)
    {
        for (int i = 0; i < holding.Count; i++)
        {
            var h = holding[i];
            if (h.Code == e.Code && h.Index == e.Index && Family(h.Kind) == Family(e.Kind)) return true;
        }
        return false;
    }

    static int Family(InputEventKind k) => k switch
    {
        InputEventKind.KeyDown or InputEventKind.KeyUp => 1,
        InputEventKind.MouseDown or InputEventKind.MouseUp => 2,
        InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp => 3,
        _ => 0,
    };

    void Apply(in InputEvent e, double now)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.Text:
                Keyboard.Receive(e, now);
                break;
            case InputEventKind.MouseMove or InputEventKind.MouseDown or InputEventKind.MouseUp or InputEventKind.Scroll:
                Mouse.Receive(e, now);
                break;
            case InputEventKind.GamepadConnect:
                Connect(e.Index);
                break;
            case InputEventKind.GamepadDisconnect:
                Disconnect(e.Index);
                break;
            case InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp or InputEventKind.GamepadAxis:
                if ((uint)e.Index < 4 && slots[e.Index] is { } pad) pad.Receive(e, now);
                break;
            case InputEventKind.TouchBegin or InputEventKind.TouchMove or InputEventKind.TouchEnd or InputEventKind.TouchCancel:
                // Touches keep real time: swipe and tap timing must not stop while the game is paused.
                EnsureTouchscreen().Receive(e, Time.RealtimeSinceStartup);
                break;
        }
    }

    Touchscreen EnsureTouchscreen()
    {
        if (Touchscreen is { } t) return t;
        Touchscreen = new Touchscreen();
        Touchscreen.BeginFrame();
        devices.Add(Touchscreen);
        DevicesVersion++;
        (inFrame ? changes : pendingChanges).Add((Touchscreen, InputDeviceChange.Added));
        return Touchscreen;
    }

    void Connect(int slot)
    {
        if ((uint)slot >= 4 || slots[slot] is not null) return;
        // A pad coming back to its slot is the same device again, so a player that lost it gets it back.
        var pad = lostSlots[slot] ?? new Gamepad(slot, $"Gamepad {slot + 1}");
        lostSlots[slot] = null;
        pad.Connected = true;
        pad.RumbleSink = source.SetRumble;
        pad.ClearState();
        pad.BeginFrame();
        slots[slot] = pad;
        gamepads.Add(pad);
        gamepads.Sort(static (a, b) => a.Index.CompareTo(b.Index));
        devices.Add(pad);
        DevicesVersion++;
        changes.Add((pad, InputDeviceChange.Added));
    }

    void Disconnect(int slot)
    {
        if ((uint)slot >= 4 || slots[slot] is not { } pad) return;
        // What the pad held over goes with it.
        for (int i = holding.Count - 1; i >= 0; i--)
            if (Family(holding[i].Kind) == 3 && holding[i].Index == slot) holding.RemoveAt(i);
        pad.StopRumble();
        pad.Connected = false;
        pad.ClearState();
        pad.EndFrame(Time.UnscaledTimeAsDouble);
        slots[slot] = null;
        lostSlots[slot] = pad;
        gamepads.Remove(pad);
        devices.Remove(pad);
        DevicesVersion++;
        changes.Add((pad, InputDeviceChange.Removed));
    }

    /// <summary>The left mouse button as finger 0, so touch controls can be tried with a mouse.</summary>
    void MouseAsTouch(double now)
    {
        var screen = EnsureTouchscreen();
        var p = Mouse.Position;
        bool pressed = Mouse[MouseButton.Left].value.X >= InputControl.DefaultPressPoint;
        if (pressed && !mouseTouchDown) screen.Receive(InputEvent.TouchBegin(0, p.X, p.Y), now);
        else if (pressed) screen.Receive(InputEvent.TouchMove(0, p.X, p.Y), now);
        else if (mouseTouchDown) screen.Receive(InputEvent.TouchEnd(0, p.X, p.Y), now);
        mouseTouchDown = pressed;
    }

    void UpdateVisibleTouches()
    {
        visibleTouches.Clear();
        if (Touchscreen is not { } t) return;
        foreach (var touch in t.TouchList)
        {
            visibleTouches.Add(touch);
            if (!MultiTouchEnabled) break;
        }
    }

    // ---- binding resolution -----------------------------------------------------------------------

    /// <summary>Whether the binding counts under its asset's binding mask.</summary>
    internal bool IsActive(InputAction action, InputBinding b)
    {
        var mask = action.ActionMap.Asset.BindingMask;
        return mask is null || b.GroupList.Length == 0 || b.InGroup(mask);
    }

    /// <summary>The controls the binding's path names on the devices its asset listens to; cached until devices or bindings change.</summary>
    internal List<InputControl> Resolve(InputAction action, InputBinding b)
    {
        var asset = action.ActionMap.Asset;
        long stamp = ((long)DevicesVersion << 32) | (uint)asset.Version;
        if (b.ResolvedVersion == stamp) return b.Controls;
        b.ResolvedVersion = stamp;
        b.Controls.Clear();
        var filter = asset.Devices;
        foreach (var d in devices)
        {
            if (filter is not null && !Contains(filter, d)) continue;
            b.ParsedPath.AddControls(d, b.Controls);
        }
        return b.Controls;
    }

    static bool Contains(IReadOnlyList<InputDevice> list, InputDevice d)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], d)) return true;
        return false;
    }
}
