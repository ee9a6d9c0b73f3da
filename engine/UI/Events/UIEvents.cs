namespace Engine.UI.Events;

/// <summary>
/// Sends interface events to the handlers on an object: <see cref="Execute{T}"/> to the object itself,
/// <see cref="ExecuteUpward{T}"/> to the first object from there up that has a handler (bubbling). Handlers are enabled
/// components on active objects; one that throws is logged and the others still run.
/// </summary>
public static class UIEvents
{
    public delegate void EventFunction<in T>(T handler, UIEvent e);

    public static readonly EventFunction<IPointerEnterHandler> PointerEnter = static (h, e) => h.OnPointerEnter((PointerEvent)e);
    public static readonly EventFunction<IPointerExitHandler> PointerExit = static (h, e) => h.OnPointerExit((PointerEvent)e);
    public static readonly EventFunction<IPointerDownHandler> PointerDown = static (h, e) => h.OnPointerDown((PointerEvent)e);
    public static readonly EventFunction<IPointerUpHandler> PointerUp = static (h, e) => h.OnPointerUp((PointerEvent)e);
    public static readonly EventFunction<IPointerClickHandler> PointerClick = static (h, e) => h.OnPointerClick((PointerEvent)e);
    public static readonly EventFunction<IPotentialDragHandler> PotentialDrag = static (h, e) => h.OnPotentialDrag((PointerEvent)e);
    public static readonly EventFunction<IBeginDragHandler> BeginDrag = static (h, e) => h.OnBeginDrag((PointerEvent)e);
    public static readonly EventFunction<IDragHandler> Drag = static (h, e) => h.OnDrag((PointerEvent)e);
    public static readonly EventFunction<IEndDragHandler> EndDrag = static (h, e) => h.OnEndDrag((PointerEvent)e);
    public static readonly EventFunction<IDropHandler> Drop = static (h, e) => h.OnDrop((PointerEvent)e);
    public static readonly EventFunction<IScrollHandler> Scroll = static (h, e) => h.OnScroll((PointerEvent)e);
    public static readonly EventFunction<ISelectedUpdateHandler> UpdateSelected = static (h, e) => h.OnUpdateSelected(e);
    public static readonly EventFunction<ISelectHandler> Select = static (h, e) => h.OnSelect(e);
    public static readonly EventFunction<IDeselectHandler> Deselect = static (h, e) => h.OnDeselect(e);
    public static readonly EventFunction<IMoveHandler> Move = static (h, e) => h.OnMove((MoveEvent)e);
    public static readonly EventFunction<ISubmitHandler> Submit = static (h, e) => h.OnSubmit(e);
    public static readonly EventFunction<ICancelHandler> Cancel = static (h, e) => h.OnCancel(e);

    /// <summary>Calls every handler of the kind on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, UIEvent e, EventFunction<T> function) where T : class, IEventHandler
    {
        if (target == null || !target!.ActiveInHierarchy) return false;
        var comps = target.ComponentList;
        bool any = false;
        // By index over a count taken first: a handler may add components, which wait for the next event.
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !IsLive(comps[i])) continue;
            any = true;
            try
            {
                function(handler, e);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, comps[i]);
            }
        }
        return any;
    }

    /// <summary>Sends to the first object from the target up that handles the kind; returns that object or null.</summary>
    public static GameObject? ExecuteUpward<T>(GameObject? target, UIEvent e, EventFunction<T> function) where T : class, IEventHandler
    {
        var handler = GetHandler<T>(target);
        if (handler == null) return null;
        Execute(handler, e, function);
        return handler;
    }

    /// <summary>The first object from the target up with a live handler of the kind.</summary>
    public static GameObject? GetHandler<T>(GameObject? target) where T : class, IEventHandler
    {
        if (target == null) return null;
        for (var t = target!.Transform; t != null; t = t.ParentInternal)
            if (CanHandle<T>(t.Owner)) return t.Owner;
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventHandler
    {
        if (!go.ActiveInHierarchy) return false;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && IsLive(comps[i])) return true;
        return false;
    }

    static bool IsLive(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : !c.IsDestroyed;
}
