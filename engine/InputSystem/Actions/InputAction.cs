/*
 * Turns the state of bound controls into an action's value, phase and events. Enable registers the
 * action with the current InputSubsystem and takes a baseline of what is already held; Update then
 * runs per frame, and Disable cancels and clears. Update reads the bindings through Evaluate and
 * EvaluateBinding, except for pass-through actions, which report each binding's changes
 * separately. Every event goes out through Fire, which sets phase and value before calling the
 * handlers. In the binding list a composite is followed directly by its parts, and each loop that
 * evaluates bindings relies on that order.
 */
using System.Numerics;
using Engine.InputSystem.Devices;

namespace Engine.InputSystem.Actions;

/// <summary>
/// A named input of a map ("Player/Thrust"). Each frame's input phase reads its bindings (the most actuated
/// control wins) and moves it through its phases, raising <see cref="Started"/>, <see cref="Performed"/> and
/// <see cref="Canceled"/> as plain C# events: a delegate added twice fires twice, and one removal removes one.
/// An action enabled while its button is already held waits for the next press.
/// </summary>
public sealed class InputAction
{
    readonly List<InputBinding> bindings;
    readonly InputProcessor[] processors;
    readonly InputInteraction? interaction;

    InputActionPhase phase = InputActionPhase.Disabled;
    Vector2 value;
    float magnitude;
    InputControl? activeControl;
    /// <summary>
    /// The interaction in force when the press began, kept until release. At rest Evaluate returns
    /// no binding, so an interaction that belongs to the binding could not be found again on the
    /// release frame.
    /// </summary>
    InputInteraction? latched;
    /// <summary>
    /// down is the press state carried between frames; blocked makes Update ignore the input until
    /// it falls below the press point.
    /// </summary>
    bool down, blocked;

    double startTime;
    /// <summary>
    /// Frame stamps compared with Time.FrameCount, so the frame number passed to Update must come
    /// from the same count. Disable leaves them alone: a press stays visible for the rest of its
    /// frame.
    /// </summary>
    int pressedFrame = -1, releasedFrame = -1, performedFrame = -1;

    internal InputAction(InputActionMap map, string name, InputActionType type, ExpectedControlType expected,
        string interactions, string processorsText, List<InputBinding> bindings)
    {
        ActionMap = map;
        Name = name;
        Type = type;
        ExpectedControlType = expected;
        Interactions = interactions;
        Processors = processorsText;
        // The list is kept, not copied, so the caller and this action share the same bindings.
        this.bindings = bindings;
        processors = InputProcessor.ParseList(processorsText, out _);
        interaction = InputInteraction.Parse(interactions, out _);
        Path = map.Name + "/" + name;
    }

    public string Name { get; }
    public InputActionMap ActionMap { get; }

    /// <summary>"Map/Action".</summary>
    public string Path { get; }

    public InputActionType Type { get; }
    public ExpectedControlType ExpectedControlType { get; }
    public Type ValueType => ExpectedControlType == ExpectedControlType.Vector2 ? typeof(Vector2) : typeof(float);
    public string Interactions { get; }
    public string Processors { get; }
    public IReadOnlyList<InputBinding> Bindings => bindings;
    internal List<InputBinding> BindingList => bindings;
    public InputActionPhase Phase => phase;
    public bool Enabled => phase != InputActionPhase.Disabled;

    /// <summary>The control that last drove the action.</summary>
    public InputControl? ActiveControl => activeControl;

    public event Action<ActionContext>? Started;
    public event Action<ActionContext>? Performed;
    public event Action<ActionContext>? Canceled;

    // ---- reading ----------------------------------------------------------------------------------

    public T ReadValue<T>() where T : struct => InputValue.Read<T>(value, this);

    /// <summary>
    /// Value and pass-through actions compare the last magnitude with the default press point.
    /// Buttons use down, which follows the interaction's own press point, releases later than it
    /// presses, and stays false while the action is blocked.
    /// </summary>
    public bool IsPressed() => Type == InputActionType.Value || Type == InputActionType.PassThrough
        ? magnitude >= InputControl.DefaultPressPoint
        : down;

    public bool WasPressedThisFrame() => pressedFrame == Time.FrameCount;
    public bool WasReleasedThisFrame() => releasedFrame == Time.FrameCount;
    public bool WasPerformedThisFrame() => performedFrame == Time.FrameCount;
    public bool Triggered => WasPerformedThisFrame();

    /// <summary>Whether a control of one of this action's plain bindings went down this frame, whether the action is
    /// enabled or not: a key of a disabled map can still be heard (the pause key while the interface map is active).</summary>
    public bool WasBoundControlPressedThisFrame()
    {
        if (InputSubsystem.Current is not { } input) return false;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            // Composites and their parts are left out, so a key that is only a part of a composite
            // is not heard here.
            if (b.IsComposite || b.IsPartOfComposite || !input.IsActive(this, b)) continue;
            foreach (var c in input.Resolve(this, b))
                if (c.WasPressedThisFrame) return true;
        }
        return false;
    }

    // ---- control ----------------------------------------------------------------------------------

    public void Enable()
    {
        if (Enabled) return;
        phase = InputActionPhase.Waiting;
        // With no current subsystem the action only becomes Waiting: it is neither registered nor
        // given a baseline.
        if (InputSubsystem.Current is { } input)
        {
            input.Register(this);
            Baseline(input);
        }
    }

    /// <summary>
    /// The state at the moment the action comes on: a button already held is not a new press, and a
    /// pass-through reports changes from here. A value action reports what it finds at its first update.
    /// </summary>
    void Baseline(InputSubsystem input)
    {
        if (Type == InputActionType.PassThrough)
        {
            for (int i = 0; i < bindings.Count; i++)
            {
                var b = bindings[i];
                if (b.IsPartOfComposite) continue;
                int first = i;
                if (b.IsComposite) i += b.PartCount;
                // Remembers what each binding gives now, inactive ones included, since
                // UpdatePassThrough reports only a value that differs from LastPassValue.
                b.LastPassValue = EvaluateBinding(input, first, out _, out _);
            }
            return;
        }
        Evaluate(input, out _, out float mag, out _, out var binding);
        var inter = interaction ?? binding?.ParsedInteraction;
        // A plain value action is not blocked: a stick already tilted should report at once. With
        // an interaction it waits for release as a button does.
        if ((Type == InputActionType.Button || inter is not null) && mag >= (inter?.PressPoint ?? InputControl.DefaultPressPoint)) blocked = true;
    }

    /// <summary>An action in progress is canceled first.</summary>
    public void Disable()
    {
        if (!Enabled) return;
        // Must come before the phase becomes Disabled, because Fire does nothing for a disabled
        // action. If the Canceled callback calls Disable again, the phase is already Canceled and
        // no second event follows.
        if (phase is InputActionPhase.Started or InputActionPhase.Performed)
            Fire(InputActionPhase.Canceled, Vector2.Zero, activeControl, Time.UnscaledTimeAsDouble);
        phase = InputActionPhase.Disabled;
        down = blocked = false;
        latched = null;
        value = Vector2.Zero;
        magnitude = 0;
        InputSubsystem.Current?.Unregister(this);
    }

    // ---- overrides --------------------------------------------------------------------------------

    /// <summary>Replaces the path of the binding at this index in <see cref="Bindings"/>.</summary>
    public void ApplyBindingOverride(int bindingIndex, string path)
    {
        // The cast to uint turns a negative index into a huge one, so one comparison covers both
        // ends.
        if ((uint)bindingIndex >= bindings.Count) throw new ArgumentOutOfRangeException(nameof(bindingIndex), $"'{Path}' has {bindings.Count} bindings.");
        var b = bindings[bindingIndex];
        if (b.IsComposite) throw new ArgumentException($"Binding {bindingIndex} of '{Path}' is a composite; override its parts.", nameof(bindingIndex));
        // Parsed before anything is written, so a bad path throws and leaves the binding as it
        // was. OverridePath and ParsedPath must change together, as lookups use the parsed one.
        if (!BindingPath.TryParse(path, out var parsed, out var error)) throw new ArgumentException(error, nameof(path));
        b.OverridePath = path;
        b.ParsedPath = parsed;
        ActionMap.Asset.BindingsChanged();
    }

    /// <summary>Overrides every binding whose (original) path equals the match's, and whose groups equal the match's when it has any; returns how many.</summary>
    public int ApplyBindingOverride(InputBinding match, string path)
    {
        int count = 0;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            // Compares the original path, so a binding that is already overridden can be matched
            // and overridden again. Composite heads are skipped, but their parts can match.
            if (b.IsComposite || !string.Equals(b.Path, match.Path, StringComparison.OrdinalIgnoreCase)) continue;
            if (match.Groups.Length > 0 && !string.Equals(b.Groups, match.Groups, StringComparison.OrdinalIgnoreCase)) continue;
            // The path is checked only here: a bad one throws at the first match, and goes
            // unnoticed when nothing matches.
            ApplyBindingOverride(i, path);
            count++;
        }
        return count;
    }

    public void RemoveAllBindingOverrides()
    {
        foreach (var b in bindings)
        {
            if (b.OverridePath is null) continue;
            b.OverridePath = null;
            // Parses the original path again, so that lookups stop using the override.
            BindingPath.TryParse(b.Path, out b.ParsedPath, out _);
        }
        ActionMap.Asset.BindingsChanged();
    }

    /// <summary>What the binding shows a player: "Space", "South", "W/A/S/D" for a composite.</summary>
    public string BindingDisplayText(int bindingIndex)
    {
        if ((uint)bindingIndex >= bindings.Count) return "";
        var b = bindings[bindingIndex];
        if (b.IsComposite)
        {
            var parts = new List<string>();
            // Parts sit at the indices right after the composite, so a four-part composite at
            // index 2 reads 3 to 6.
            for (int j = 1; j <= b.PartCount; j++) parts.Add(BindingDisplayText(bindingIndex + j));
            return string.Join("/", parts);
        }
        if (b.ParsedPath.Usage is { } usage) return usage;
        foreach (var d in InputSubsystem.DisplayDevices)
            if (b.ParsedPath.FirstOn(d) is { } c) return c.DisplayName;
        return b.EffectivePath;
    }

    /// <summary>The first binding index whose controls are in this group (scheme), or −1.</summary>
    public int GetBindingIndex(string group)
    {
        // For a composite the index returned is that of its head, which ApplyBindingOverride
        // refuses; its parts are passed over.
        for (int i = 0; i < bindings.Count; i++)
            if (!bindings[i].IsPartOfComposite && bindings[i].InGroup(group)) return i;
        return -1;
    }

    public override string ToString() => Path;

    // ---- the frame's update -----------------------------------------------------------------------

    internal void Update(InputSubsystem input, double now, int frame)
    {
        if (Type == InputActionType.PassThrough)
        {
            UpdatePassThrough(input, now, frame);
            return;
        }
        Evaluate(input, out var v, out float mag, out var control, out var binding);
        magnitude = mag;
        // The latched interaction comes first so that a press ends under the rules it began with;
        // next the action's own, then that of the winning binding.
        var inter = latched ?? interaction ?? binding?.ParsedInteraction;
        float pressPoint = inter?.PressPoint ?? InputControl.DefaultPressPoint;
        // Release needs a drop below three quarters of the press point, so a trigger hovering at
        // the threshold does not flicker. With a press point of 0.4, a press starts at 0.4 and
        // lasts until the magnitude is under 0.3.
        bool pressed = down ? mag >= pressPoint * 0.75f : mag >= pressPoint;

        // While blocked, down is false, so the full press point applies. The frame that lifts the
        // block raises nothing; a new press can count from the next update.
        if (blocked)
        {
            if (!pressed) blocked = false;
            value = v;
            return;
        }

        if (Type == InputActionType.Value && inter is null)
        {
            UpdateValue(v, mag, control, pressed, now, frame);
            return;
        }

        if (!down && pressed)
        {
            down = true;
            pressedFrame = frame;
            startTime = now;
            latched = inter;
            // Hold, tap and a press of behavior 1 only start here and perform later. The rest,
            // including no interaction, start and perform in the same frame.
            switch (inter?.Type)
            {
                case InputInteraction.Kind.Hold:
                case InputInteraction.Kind.Tap:
                case InputInteraction.Kind.Press when inter.Behavior == 1:
                    Fire(InputActionPhase.Started, v, control, now);
                    break;
                default:
                    Fire(InputActionPhase.Started, v, control, now);
                    Fire(InputActionPhase.Performed, v, control, now);
                    break;
            }
        }
        else if (down && !pressed)
        {
            down = false;
            releasedFrame = frame;
            latched = null;
            // A tap still in its started phase performs on release, as does a press of behavior 1
            // or 2; both go back to Waiting without a Canceled event. A hold ends in Canceled
            // whether or not it had performed.
            switch (inter?.Type)
            {
                case InputInteraction.Kind.Tap when phase == InputActionPhase.Started:
                case InputInteraction.Kind.Press when inter.Behavior is 1 or 2:
                    Fire(InputActionPhase.Performed, v, control, now);
                    phase = InputActionPhase.Waiting;
                    break;
                case InputInteraction.Kind.Tap:
                    phase = InputActionPhase.Waiting;
                    break;
                default:
                    Fire(InputActionPhase.Canceled, v, control, now);
                    break;
            }
        }
        else if (down)
        {
            // The Started check makes a hold perform once per press. With a duration of 0.4 and a
            // press at 2.0, it performs in the first update at 2.4 or later.
            if (inter?.Type == InputInteraction.Kind.Hold && phase == InputActionPhase.Started && now - startTime >= inter.Duration)
                Fire(InputActionPhase.Performed, v, control, now);
            else if (inter?.Type == InputInteraction.Kind.Tap && phase == InputActionPhase.Started && now - startTime > inter.Duration)
            {
                // Held too long for a tap: this press is over until released.
                Fire(InputActionPhase.Canceled, v, control, now);
                down = false;
                latched = null;
                blocked = true;
            }
            else if (Type == InputActionType.Value && phase == InputActionPhase.Performed && v != value)
                Fire(InputActionPhase.Performed, v, control, now);
        }
        value = v;
    }

    void UpdateValue(Vector2 v, float mag, InputControl? control, bool pressed, double now, int frame)
    {
        if (pressed && !down) { down = true; pressedFrame = frame; }
        else if (!pressed && down) { down = false; releasedFrame = frame; }
        // Any magnitude above zero counts as activity, while down waits for the press point. A
        // stick at 0.1 can thus start and perform the action without being pressed, and Canceled
        // comes only at exactly zero.
        if (mag > 0)
        {
            if (phase == InputActionPhase.Waiting)
            {
                startTime = now;
                Fire(InputActionPhase.Started, v, control, now);
                Fire(InputActionPhase.Performed, v, control, now);
            }
            else if (v != value) Fire(InputActionPhase.Performed, v, control, now);
        }
        else if (phase is InputActionPhase.Started or InputActionPhase.Performed)
            Fire(InputActionPhase.Canceled, Vector2.Zero, control, now);
        value = v;
    }

    void UpdatePassThrough(InputSubsystem input, double now, int frame)
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b.IsPartOfComposite) continue;
            int first = i;
            if (b.IsComposite) i += b.PartCount;
            if (!input.IsActive(this, b)) continue;
            var v = EvaluateBinding(input, first, out var mag, out var control);
            // Compared per binding, so two devices driving one action each report their own
            // changes. A return to zero is also a change and is sent as Performed, not Canceled.
            if (v == b.LastPassValue) continue;
            b.LastPassValue = v;
            magnitude = mag;
            bool pressed = mag >= InputControl.DefaultPressPoint;
            if (pressed && !down) { down = true; pressedFrame = frame; }
            else if (!pressed && down) { down = false; releasedFrame = frame; }
            Fire(InputActionPhase.Performed, v, control, now);
        }
    }

    void Fire(InputActionPhase to, Vector2 v, InputControl? control, double now)
    {
        // A callback may have disabled the action between its started and performed reports.
        if (phase == InputActionPhase.Disabled) return;
        phase = to;
        // Set before the handlers run, so ReadValue inside a callback agrees with the context it
        // receives.
        value = to == InputActionPhase.Canceled ? Vector2.Zero : v;
        // A cancel at rest arrives without a control; the last one that drove the action is then
        // kept.
        if (control is not null) activeControl = control;
        if (to == InputActionPhase.Performed) performedFrame = Time.FrameCount;
        var handler = to switch
        {
            InputActionPhase.Started => Started,
            InputActionPhase.Performed => Performed,
            _ => Canceled,
        };
        if (handler is not null)
        {
            // A Started report uses the current time as its start, so its Duration is 0.
            var ctx = new ActionContext(this, to, control, now, to == InputActionPhase.Started ? now : startTime, latched?.Name ?? interaction?.Name, value);
            try
            {
                handler(ctx);
            }
            catch (Exception ex)
            {
                // Logged rather than passed on, so a failing callback does not stop the update.
                EngineLog.Exception(ex);
            }
        }
        // The phase is tested again because the callback may have disabled the action, and that
        // must not be turned back into Waiting.
        if (to == InputActionPhase.Canceled && phase == InputActionPhase.Canceled) phase = InputActionPhase.Waiting;
    }

    /// <summary>The most actuated active binding: its value (processed), magnitude and control.</summary>
    void Evaluate(InputSubsystem input, out Vector2 best, out float bestMag, out InputControl? bestControl, out InputBinding? bestBinding)
    {
        best = Vector2.Zero;
        bestMag = 0;
        bestControl = null;
        bestBinding = null;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b.IsPartOfComposite) continue;
            int first = i;
            // Steps over the parts, which count only through their composite; first keeps the
            // index of the head.
            if (b.IsComposite) i += b.PartCount;
            if (!input.IsActive(this, b)) continue;
            var v = EvaluateBinding(input, first, out float mag, out var control);
            // Strictly greater, so the earlier binding wins a tie, and with all at zero the
            // control and binding stay null.
            if (mag > bestMag)
            {
                best = v;
                bestMag = mag;
                bestControl = control;
                bestBinding = b;
            }
        }
    }

    Vector2 EvaluateBinding(InputSubsystem input, int index, out float bestMag, out InputControl? bestControl)
    {
        var b = bindings[index];
        bool vector = ExpectedControlType == ExpectedControlType.Vector2;
        bestMag = 0;
        bestControl = null;
        Vector2 result = Vector2.Zero;
        if (b.IsComposite)
        {
            float up = 0, downPart = 0, left = 0, right = 0;
            for (int j = 1; j <= b.PartCount; j++)
            {
                var part = bindings[index + j];
                float partMag = 0;
                foreach (var c in input.Resolve(this, part))
                {
                    float m = c.Magnitude;
                    // Several controls on one part do not add up: the strongest counts. The
                    // strongest over all parts becomes the reported control.
                    if (m > partMag) partMag = m;
                    if (m > bestMag) { bestMag = m; bestControl = c; }
                }
                switch (part.Name)
                {
                    case "up" or "positive": up = MathF.Max(up, partMag); break;
                    case "down" or "negative": downPart = MathF.Max(downPart, partMag); break;
                    case "left": left = MathF.Max(left, partMag); break;
                    case "right": right = MathF.Max(right, partMag); break;
                }
            }
            // A one-dimensional axis lives in X. Opposite parts cancel out: 1 and 1 give 0.
            if (string.Equals(b.Path, "1DAxis", StringComparison.OrdinalIgnoreCase)) result = new Vector2(up - downPart, 0);
            else
            {
                result = new Vector2(right - left, up - downPart);
                // Up and right at full give (1, 1), scaled to about (0.71, 0.71), so diagonals are
                // no stronger than straight directions. Zero is excluded because normalizing it
                // gives NaN.
                if (b.Mode is "" or "DigitalNormalized" && result != Vector2.Zero) result = Vector2.Normalize(result);
            }
            // The binding's processors run before the action's, here and for single controls;
            // swapping them can change the result.
            result = InputProcessor.ApplyAll(b.ParsedProcessors, result, vector);
            result = InputProcessor.ApplyAll(processors, result, vector);
            // Replaces the strongest part's magnitude with that of the processed result, so
            // opposite keys held together count as no input.
            bestMag = vector ? result.Length() : MathF.Abs(result.X);
            return result;
        }
        foreach (var c in input.Resolve(this, b))
        {
            var raw = c.value;
            // A float action reads a two-axis control by its length: (0.6, 0.8) becomes 1, and the
            // direction is lost.
            if (!vector && c.Kind == InputControlKind.Vector2) raw = new Vector2(raw.Length(), 0);
            var v = InputProcessor.ApplyAll(b.ParsedProcessors, raw, vector);
            v = InputProcessor.ApplyAll(processors, v, vector);
            float m = vector ? v.Length() : MathF.Abs(v.X);
            // The first control is taken even at magnitude 0, so a binding at rest still yields
            // its processed value and a control.
            if (bestControl is null || m > bestMag)
            {
                bestMag = m;
                bestControl = c;
                result = v;
            }
        }
        return result;
    }
}
