using System.Numerics;
using Engine.UI.Controls;
using Engine.UI.Drawing;

namespace Engine.UI.Events;

/// <summary>
/// The interface's input hub. The most recently enabled event system is <see cref="Current"/> (disabling it hands
/// back to the one enabled before); only the current one runs its input module. It runs first in Update (order
/// −1000), so behaviours see this frame's clicks and selection. Selection changes send deselect to the old object,
/// then select to the new; a selection asked for while one is being made is ignored.
/// </summary>
[ExecutionOrder(-1000)]
[DisallowMultiple]
public sealed class EventSystem : Behaviour
{
    static readonly List<EventSystem> enabledSystems = new();

    [Serialize("FirstSelected")] GameObject? firstSelected;
    [Serialize("NavigationEnabled")] bool navigationEnabled = true;
    [Serialize("DragThresholdPixels")] int dragThresholdPixels = 10;

    GameObject? currentSelected;
    bool selecting;
    UIEvent? selectEvent;

    /// <summary>The most recently enabled event system that is still enabled.</summary>
    public static EventSystem? Current => enabledSystems.Count > 0 ? enabledSystems[^1] : null;

    /// <summary>What navigation starts from when nothing is selected.</summary>
    public GameObject? FirstSelected { get => firstSelected; set => firstSelected = value; }

    public bool NavigationEnabled { get => navigationEnabled; set => navigationEnabled = value; }
    public int DragThresholdPixels { get => dragThresholdPixels; set => dragThresholdPixels = Math.Max(0, value); }

    public GameObject? CurrentSelected => currentSelected;
    public bool IsSelecting => selecting;

    public UIInputModule? InputModule => GetComponent<UIInputModule>();

    public void SetSelected(GameObject? go) => SetSelected(go, null);

    public void SetSelected(GameObject? go, UIEvent? e)
    {
        if (selecting) return;
        if (go == currentSelected) return;
        selecting = true;
        try
        {
            e ??= selectEvent ??= new UIEvent(this);
            e.Reset();
            var old = currentSelected;
            currentSelected = go;
            UIEvents.Execute(old, e, UIEvents.Deselect);
            UIEvents.Execute(go, e, UIEvents.Select);
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>
    /// What navigation selects when nothing is selected: <see cref="FirstSelected"/> when it is active, else the
    /// selectable the player can reach first: interactable, navigable, with its centre on the screen and nothing over
    /// it (<see cref="Selectable.IsCovered"/>), on the canvas drawn on top, the highest on screen, then the leftmost.
    /// Null when there is none.
    /// </summary>
    public GameObject? DefaultSelection()
    {
        if (firstSelected != null && firstSelected!.ActiveInHierarchy) return firstSelected;
        var all = Selectable.AllSelectables;
        Selectable? best = null;
        Vector2 bestPoint = default;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (!s.IsActiveAndEnabled || !s.IsInteractable() || s.Navigation.Mode == NavigationMode.None) continue;
            var point = RectUtil.CenterOnScreen(s.RectTransform);
            if (point.X < 0 || point.Y < 0 || point.X > Screen.Width || point.Y > Screen.Height) continue;
            if (best != null && !DrawsBefore(s, point, best, bestPoint)) continue;
            if (s.IsCovered()) continue;
            best = s;
            bestPoint = point;
        }
        return best != null ? best.GameObject : null;
    }

    /// <summary>Whether a candidate comes before the best so far: a canvas on top first, then higher, then further left.</summary>
    static bool DrawsBefore(Selectable a, Vector2 pa, Selectable b, Vector2 pb)
    {
        int order = CanvasOrder(a).CompareTo(CanvasOrder(b));
        if (order != 0) return order > 0;
        if (MathF.Abs(pa.Y - pb.Y) > 0.5f) return pa.Y > pb.Y;
        return pa.X < pb.X;
    }

    /// <summary>How far up a selectable's canvas draws: overlay canvases above the others, then by sorting order.</summary>
    static long CanvasOrder(Selectable s)
    {
        var canvas = s.GetComponentInParent<Canvas>();
        if (canvas == null) return long.MinValue;
        var sorting = canvas.SortingCanvas;
        return (sorting.IsOverlay ? 1L << 40 : 0L) + sorting.SortingOrder;
    }

    /// <summary>Selects <see cref="DefaultSelection"/> (a selectable through its <see cref="Selectable.SelectAsDefault"/>);
    /// false when there is nothing to select.</summary>
    public bool SelectDefault()
    {
        var go = DefaultSelection();
        if (go == null) return false;
        var selectable = go.GetComponent<Selectable>();
        if (selectable != null && selectable.IsActiveAndEnabled)
        {
            selectable.SelectAsDefault();
            if (currentSelected == go) return true;
        }
        SetSelected(go);
        return true;
    }

    /// <summary>Whether the pointer (-1: the mouse) is over a raycast target of any canvas.</summary>
    public bool IsPointerOverUI(int pointerId = -1)
    {
        var module = InputModule;
        return module != null && module.IsPointerOverUI(pointerId);
    }

    static readonly Comparison<UIHit> HitOrder = static (a, b) =>
    {
        var ca = a.Canvas!.SortingCanvas;
        var cb = b.Canvas!.SortingCanvas;
        if (!ReferenceEquals(ca, cb))
        {
            bool oa = ca.IsOverlay, ob = cb.IsOverlay;
            if (oa != ob) return oa ? -1 : 1;
            if (!oa)
            {
                int la = SortingLayer(ca), lb = SortingLayer(cb);
                if (la != lb) return lb.CompareTo(la);
            }
            if (ca.SortingOrder != cb.SortingOrder) return cb.SortingOrder.CompareTo(ca.SortingOrder);
            if (!oa && a.Distance != b.Distance) return a.Distance.CompareTo(b.Distance);
            return CanvasRaycaster.Live.IndexOf(b.Raycaster!).CompareTo(CanvasRaycaster.Live.IndexOf(a.Raycaster!));
        }
        return b.Depth.CompareTo(a.Depth);
    };

    static int SortingLayer(Canvas c) => ProjectSettings.Current.SortingLayerOrder(ProjectSettings.Current.SortingLayerIndex(c.SortingLayerName));

    /// <summary>Every raycast target under the point, topmost first: overlay canvases, then by sorting layer and order, then nearer cameras' first, then deeper in the hierarchy first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UIHit> hits)
    {
        ArgumentNullException.ThrowIfNull(hits);
        hits.Clear();
        var live = CanvasRaycaster.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (!r.IsActiveAndEnabled) continue;
            try
            {
                r.Raycast(screenPoint, hits);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, r);
            }
        }
        hits.Sort(HitOrder);
    }

    internal override void EngineEnable()
    {
        enabledSystems.Remove(this);
        enabledSystems.Add(this);
    }

    internal override void EngineDisable()
    {
        enabledSystems.Remove(this);
        InputModule?.ReleasePointers();
    }

    internal override void EngineDestroy() => enabledSystems.Remove(this);

    protected override void Update()
    {
        if (!ReferenceEquals(Current, this)) return;
        if (currentSelected != null && !currentSelected!.ActiveInHierarchy) SetSelected(null);
        var module = InputModule;
        if (module != null && module.IsActiveAndEnabled) module.Process(this);
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => enabledSystems.Clear();
}
