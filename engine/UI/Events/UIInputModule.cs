using System.Numerics;
using Engine.InputSystem.Actions;

namespace Engine.UI.Events;

/// <summary>
/// Turns pointer and navigation input into interface events, in this order each frame: selected-update to the
/// selection; per pointer (the mouse and each touch) press (down, potential drag), hover (exit and enter, innermost
/// object changes only), drag (begin past the drag threshold, drag, and up to the pressed object when the drag is
/// not its own), release (up, click when the same object was pressed and released, drop, end drag) and scroll; then
/// move (first at once, again after the repeat delay, then every repeat interval, on unscaled time so it works at time
/// scale 0), submit and cancel. With nothing selected a move or a submit selects the event system's default selection;
/// cancel bubbles from the selection up to the first object that handles it. While the source reports navigation
/// switched off (the "UI" map disabled) the selection is dropped. The input comes from <see cref="Source"/>,
/// else from the "UI" action map of the player input (Point, Click, ScrollWheel, Navigate, Submit, Cancel, and the
/// touches), unless a test scripts it.
/// </summary>
[DisallowMultiple]
[Requires(typeof(EventSystem))]
public sealed class UIInputModule : Behaviour
{
    /// <summary>Clicks on the same object closer together than this count up.</summary>
    public const float MultiClickSeconds = 0.3f;

    // Frame times summed in floats land a hair short of a repeat interval that is a whole number of frames.
    const float TimeSlack = 1e-4f;

    [Serialize("RepeatDelay")] float repeatDelay = 0.5f;
    [Serialize("RepeatRate")] float repeatRate = 0.1f;
    [Serialize("MoveDeadzone")] float moveDeadzone = 0.6f;
    [Serialize("PlayerInput")] PlayerInput? playerInput;

    readonly Dictionary<int, PointerEvent> pointers = new();
    readonly List<PointerEvent> pointerList = new();
    readonly List<UIHit> hits = new();
    MoveEvent? moveEvent;
    UIEvent? baseEvent;
    float previousMoveTime;
    Vector2 lastMoveVector;
    int consecutiveMoves;

    /// <summary>The input for headless hosts and tests; pointers and navigation hold until changed.</summary>
    public static ScriptedUIInput Scripted { get; private set; } = new();

    /// <summary>Where the host's input comes from when a module has no source of its own.</summary>
    public static IUIInputSource? HostSource { get; set; }

    public float RepeatDelay { get => repeatDelay; set => repeatDelay = MathF.Max(0, value); }
    public float RepeatRate { get => repeatRate; set => repeatRate = MathF.Max(0, value); }
    public float MoveDeadzone { get => moveDeadzone; set => moveDeadzone = value; }

    /// <summary>This module's own input; null reads the host's.</summary>
    public IUIInputSource? Source { get; set; }

    /// <summary>The player input whose "UI" map this module reads; null takes the first enabled one that has such a map.</summary>
    public PlayerInput? PlayerInput { get => playerInput; set => playerInput = value; }

    public const string MapName = "UI";

    readonly ActionUIInput actionInput = new();

    /// <summary>This module's own source, else the host's (tests script it), else the player's "UI" map, else the idle scripted input.</summary>
    IUIInputSource Input
    {
        get
        {
            if (Source != null) return Source;
            if (HostSource != null) return HostSource;
            if (actionInput.Bind(UIMap())) return actionInput;
            return Scripted;
        }
    }

    InputActionMap? UIMap()
    {
        if (playerInput) return playerInput!.IsActiveAndEnabled ? playerInput.Actions?.FindActionMap(MapName) : null;
        var all = PlayerInput.All;
        for (int i = 0; i < all.Count; i++)
        {
            var p = all[i];
            if (!p || !p.IsActiveAndEnabled) continue;
            var map = p.Actions?.FindActionMap(MapName);
            if (map != null) return map;
        }
        return null;
    }

    /// <summary>Drives every module from <see cref="Scripted"/> from now on, whatever players there are (tests).</summary>
    public static ScriptedUIInput UseScripted()
    {
        HostSource = Scripted;
        return Scripted;
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        Scripted = new ScriptedUIInput();
        HostSource = null;
    }

    public bool IsPointerOverUI(int pointerId) => pointers.TryGetValue(pointerId, out var e) && e.CurrentHit.IsValid;

    /// <summary>The tracked state of a pointer, or null when it is not present.</summary>
    public PointerEvent? GetPointer(int pointerId) => pointers.TryGetValue(pointerId, out var e) ? e : null;

    internal void Process(EventSystem system)
    {
        var input = Input;
        if (input is ActionUIInput actions) actions.Sample();
        baseEvent ??= new UIEvent(system);
        if (system.CurrentSelected != null)
        {
            baseEvent.Reset();
            UIEvents.Execute(system.CurrentSelected, baseEvent, UIEvents.UpdateSelected);
        }

        for (int i = 0; i < pointerList.Count; i++) pointerList[i].Seen = false;
        for (int i = 0; i < input.PointerCount; i++) ProcessPointer(system, input.GetPointer(i));
        // Pointers that went away (a touch that ended) are released and leave what they hovered.
        for (int i = pointerList.Count - 1; i >= 0; i--)
        {
            var e = pointerList[i];
            if (e.Seen) continue;
            if (e.WasDown) Release(system, e, null);
            HandleEnterExit(e, null);
            pointers.Remove(e.PointerId);
            pointerList.RemoveAt(i);
        }

        // With the interface's navigation switched off (the game plays on its own controls) nothing stays highlighted.
        if (!input.NavigationActive)
        {
            if (system.CurrentSelected != null) system.SetSelected(null);
        }
        else if (system.NavigationEnabled) ProcessNavigation(system, input);
        if (input is ScriptedUIInput scripted) scripted.EndFrame();
    }

    void ProcessPointer(EventSystem system, UIPointerInput p)
    {
        if (!pointers.TryGetValue(p.Id, out var e))
        {
            e = new PointerEvent(system) { PointerId = p.Id, Position = p.Position };
            pointers[p.Id] = e;
            pointerList.Add(e);
        }
        e.Seen = true;
        e.Reset();
        e.Delta = p.Position - e.Position;
        e.Position = p.Position;
        e.Button = p.Button;
        e.ScrollDelta = p.Scroll;
        system.RaycastAll(p.Position, hits);
        e.CurrentHit = hits.Count > 0 ? hits[0] : default;
        var over = e.CurrentHit.GameObject;

        bool pressed = p.Down && !e.WasDown, released = !p.Down && e.WasDown;
        e.WasDown = p.Down;
        if (pressed) Press(system, e, over);
        if (!p.Down) HandleEnterExit(e, over);
        else if (e.Entered != over) HandleEnterExit(e, over);
        Drag(system, e);
        if (released) Release(system, e, over);
        if (p.Scroll != Vector2.Zero)
        {
            e.Reset();
            UIEvents.ExecuteUpward(over, e, UIEvents.Scroll);
        }
    }

    void Press(EventSystem system, PointerEvent e, GameObject? over)
    {
        e.EligibleForClick = true;
        e.Delta = Vector2.Zero;
        e.Dragging = false;
        e.UseDragThreshold = true;
        e.PressPosition = e.Position;
        e.PressHit = e.CurrentHit;
        // Pressing something that cannot be selected clears the selection.
        if (UIEvents.GetHandler<ISelectHandler>(over) != system.CurrentSelected) system.SetSelected(null, e);
        e.Reset();
        var handler = UIEvents.ExecuteUpward(over, e, UIEvents.PointerDown) ?? UIEvents.GetHandler<IPointerClickHandler>(over);
        float now = Time.UnscaledTime;
        if (handler != null && handler == e.Pressed && now - e.ClickTime < MultiClickSeconds) e.ClickCount++;
        else e.ClickCount = 1;
        e.ClickTime = now;
        e.Pressed = handler;
        e.RawPressed = over;
        e.Dragged = UIEvents.GetHandler<IDragHandler>(over);
        if (e.Dragged != null) UIEvents.Execute(e.Dragged, e, UIEvents.PotentialDrag);
    }

    void Release(EventSystem system, PointerEvent e, GameObject? over)
    {
        e.Reset();
        UIEvents.Execute(e.Pressed, e, UIEvents.PointerUp);
        var clickHandler = UIEvents.GetHandler<IPointerClickHandler>(over);
        if (e.Pressed != null && e.Pressed == clickHandler && e.EligibleForClick) UIEvents.Execute(e.Pressed, e, UIEvents.PointerClick);
        else if (e.Dragged != null && e.Dragging) UIEvents.ExecuteUpward(over, e, UIEvents.Drop);
        e.EligibleForClick = false;
        e.Pressed = null;
        e.RawPressed = null;
        if (e.Dragged != null && e.Dragging) UIEvents.Execute(e.Dragged, e, UIEvents.EndDrag);
        e.Dragging = false;
        e.Dragged = null;
    }

    void Drag(EventSystem system, PointerEvent e)
    {
        if (e.Dragged == null || !e.WasDown || !e.IsPointerMoving) return;
        if (!e.Dragging)
        {
            float threshold = system.DragThresholdPixels;
            if (e.UseDragThreshold && (e.Position - e.PressPosition).LengthSquared() < threshold * threshold) return;
            e.Reset();
            UIEvents.Execute(e.Dragged, e, UIEvents.BeginDrag);
            e.Dragging = true;
        }
        // Once dragging, the press no longer ends in a click, and the pressed object (when it is not the dragger) hears the pointer go up.
        if (e.Pressed != e.Dragged)
        {
            e.Reset();
            UIEvents.Execute(e.Pressed, e, UIEvents.PointerUp);
            e.Pressed = null;
            e.RawPressed = null;
        }
        e.EligibleForClick = false;
        e.Reset();
        UIEvents.Execute(e.Dragged, e, UIEvents.Drag);
    }

    /// <summary>Exit for what the pointer left and enter for what it came into, up to the objects both share.</summary>
    void HandleEnterExit(PointerEvent e, GameObject? entered)
    {
        if (entered == null || e.Entered == null)
        {
            for (int i = 0; i < e.Hovered.Count; i++)
            {
                e.Reset();
                UIEvents.Execute(e.Hovered[i], e, UIEvents.PointerExit);
            }
            e.Hovered.Clear();
            if (entered == null)
            {
                e.Entered = null;
                return;
            }
        }
        if (e.Entered == entered) return;
        var common = CommonRoot(e.Entered, entered!);
        if (e.Entered != null)
        {
            for (var t = e.Entered!.Transform; t != null && t.Owner != common; t = t.ParentInternal)
            {
                e.Reset();
                UIEvents.Execute(t.Owner, e, UIEvents.PointerExit);
                e.Hovered.Remove(t.Owner);
            }
        }
        e.Entered = entered;
        for (var t = entered!.Transform; t != null && t.Owner != common; t = t.ParentInternal)
        {
            e.Reset();
            UIEvents.Execute(t.Owner, e, UIEvents.PointerEnter);
            e.Hovered.Add(t.Owner);
        }
    }

    static GameObject? CommonRoot(GameObject? a, GameObject b)
    {
        if (a == null) return null;
        for (var ta = a!.Transform; ta != null; ta = ta.ParentInternal)
            for (var tb = b.Transform; tb != null; tb = tb.ParentInternal)
                if (ReferenceEquals(ta, tb)) return ta.Owner;
        return null;
    }

    void ProcessNavigation(EventSystem system, IUIInputSource input)
    {
        var v = input.Navigate;
        baseEvent!.Reset();
        bool active = MathF.Abs(v.X) >= moveDeadzone || MathF.Abs(v.Y) >= moveDeadzone;
        if (!active) consecutiveMoves = 0;
        else
        {
            float now = Time.UnscaledTime;
            bool similar = Vector2.Dot(v, lastMoveVector) > 0;
            bool allow = consecutiveMoves == 0 || !similar
                || now + TimeSlack >= previousMoveTime + (consecutiveMoves == 1 ? repeatDelay : repeatRate);
            if (!similar) consecutiveMoves = 0;
            if (allow)
            {
                // Nothing selected: the first move selects what the player can reach first, and moves nothing.
                if (system.CurrentSelected == null) system.SelectDefault();
                else
                {
                    moveEvent ??= new MoveEvent(system);
                    moveEvent.Reset();
                    moveEvent.MoveVector = v;
                    moveEvent.MoveDir = MathF.Abs(v.X) > MathF.Abs(v.Y) ? (v.X > 0 ? MoveDirection.Right : MoveDirection.Left)
                        : (v.Y > 0 ? MoveDirection.Up : MoveDirection.Down);
                    UIEvents.Execute(system.CurrentSelected, moveEvent, UIEvents.Move);
                }
                consecutiveMoves++;
                previousMoveTime = now;
                lastMoveVector = v;
            }
        }
        if (input.SubmitPressed)
        {
            // A submit with nothing selected only shows what it would press.
            if (system.CurrentSelected == null) system.SelectDefault();
            else
            {
                baseEvent.Reset();
                UIEvents.Execute(system.CurrentSelected, baseEvent, UIEvents.Submit);
            }
        }
        if (input.CancelPressed)
        {
            // Cancel goes up from the selection to the first handler: the dialog or screen around it goes back.
            baseEvent.Reset();
            UIEvents.ExecuteUpward(system.CurrentSelected, baseEvent, UIEvents.Cancel);
        }
    }

    /// <summary>Ends presses and hovers when the module stops (its event system was switched off).</summary>
    internal void ReleasePointers()
    {
        for (int i = 0; i < pointerList.Count; i++)
        {
            var e = pointerList[i];
            HandleEnterExit(e, null);
            e.Pressed = e.RawPressed = e.Dragged = null;
            e.Dragging = false;
        }
    }
}
