using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Vell;

/// <summary>Keeps the own size equal to <see cref="To"/>'s, the width optionally times the own child count.</summary>
public class EqualSize : Behaviour
{
    public RectTransform? To;
    public bool WidthMultipleOfChildren;
    RectTransform? _ownRectTransform;

    protected override void OnRectTransformDimensionsChange()
    {
        _ownRectTransform ??= Transform as RectTransform;
        if (_ownRectTransform == null) return;
        var target = To == null ? Vector2.Zero
            : new Vector2(To.SizeDelta.X * (WidthMultipleOfChildren ? Transform.ChildCount : 1), To.SizeDelta.Y);
        if (Vector2.DistanceSquared(_ownRectTransform.SizeDelta, target) >= 1e-10f) _ownRectTransform.SizeDelta = target;
    }
}

/// <summary>
/// Sizes the cells of the grid beside it from its rectangle: to fill the rectangle (the smaller side holding
/// <see cref="CellPerSmallestExtent"/> cells), to another rectangle's size, or to the smaller side; and optionally
/// its rectangle to the cells.
/// </summary>
public class DynamicGridAdjuster : Behaviour
{
    public Canvas? Canvas;
    public Camera? Camera;
    public bool AdjustCellsToGrid;
    public int CellPerSmallestExtent = 1;
    public bool KeepAspectRatio;
    public float AspectRatio = 1f;
    public bool FitSmallestSide;
    public RectTransform? TargetCellSize;
    public bool AdjustRectToCells;
    GridLayoutGroup? _ownGridLayoutGroup;
    RectTransform? _ownRectTransform;

    /// <summary>
    /// Cells that fill <paramref name="size"/>: <paramref name="perSmallest"/> along the smaller side and the children
    /// divided by that along the larger; with fewer children than that the larger side has no cells, and the current size stays.
    /// </summary>
    public static Vector2 CellsToGrid(Vector2 size, int childCount, int perSmallest, RectOffset padding, Vector2 spacing, Vector2 current)
    {
        if (perSmallest <= 0) return current;
        int n = childCount / perSmallest;
        if (n == 0) return current;
        int e = perSmallest;
        return size.X >= size.Y
            ? new Vector2((size.X - (padding.Left + padding.Right + spacing.X * (n - 1))) / n, (size.Y - (padding.Top + padding.Bottom + spacing.Y * (e - 1))) / e)
            : new Vector2((size.X - (padding.Left + padding.Right + spacing.X * (e - 1))) / e, (size.Y - (padding.Top + padding.Bottom + spacing.Y * (n - 1))) / n);
    }

    protected override void Start() => adjust();

    protected override void OnRectTransformDimensionsChange() => adjust();

    void adjust()
    {
        UpdateCellSizes();
        UpdateSize();
    }

    public void UpdateCellSizes()
    {
        _ownGridLayoutGroup ??= GetComponent<GridLayoutGroup>();
        _ownRectTransform ??= Transform as RectTransform;
        var grid = _ownGridLayoutGroup;
        var rect = _ownRectTransform;
        if (grid == null || rect == null) return;
        var size = rect.SizeDelta;
        Vector2 target;
        if (AdjustCellsToGrid) target = CellsToGrid(size, Transform.ChildCount, CellPerSmallestExtent, grid.Padding, grid.Spacing, grid.CellSize);
        else if (TargetCellSize != null) target = TargetCellSize.SizeDelta;
        else if (FitSmallestSide)
        {
            float s = Canvas != null && Canvas.ScaleFactor > 0 ? Canvas.ScaleFactor : 1f;
            target = size.X < size.Y
                ? (KeepAspectRatio ? new Vector2(size.X, AspectRatio * size.X) : new Vector2(size.X, grid.CellSize.Y / s))
                : (KeepAspectRatio ? new Vector2(AspectRatio * size.Y, size.Y) : new Vector2(grid.CellSize.X / s, size.Y));
        }
        else target = grid.CellSize;
        if (Vector2.DistanceSquared(grid.CellSize, target) >= 1e-10f) grid.CellSize = target;
    }

    public void UpdateSize()
    {
        if (AdjustCellsToGrid || _ownGridLayoutGroup == null || _ownRectTransform == null) return;
        var cell = _ownGridLayoutGroup.CellSize;
        var target = AdjustRectToCells ? new Vector2(cell.X * Transform.ChildCount, cell.Y) : _ownRectTransform.SizeDelta;
        if (Vector2.DistanceSquared(_ownRectTransform.SizeDelta, target) >= 1e-10f) _ownRectTransform.SizeDelta = target;
    }
}

/// <summary>Sizes its rectangle along its row or column to the children it holds, recomputed when their number changes.</summary>
public class LayoutGroupContentSizer : Behaviour
{
    public event Action<Vector2>? SizeChanged;
    RectTransform? _ownRectTransform;
    HorizontalOrVerticalLayoutGroup? _layoutGroup;
    int childCount;

    /// <summary>Padding of the layout's axis plus each child's length and one spacing after every child, the last included.</summary>
    public static Vector2 ContentSize(bool vertical, RectOffset padding, float spacing, IEnumerable<Vector2> childSizes)
    {
        float length = vertical ? padding.Top + padding.Bottom : padding.Left + padding.Right;
        foreach (var child in childSizes) length += (vertical ? child.Y : child.X) + spacing;
        return vertical ? new Vector2(0, length) : new Vector2(length, 0);
    }

    protected override void OnRectTransformDimensionsChange() => Recompute();

    /// <summary>Recomputes the size when the number of children changed since the last time.</summary>
    public void Recompute()
    {
        _ownRectTransform ??= Transform as RectTransform;
        _layoutGroup ??= GetComponent<HorizontalOrVerticalLayoutGroup>();
        if (_ownRectTransform == null || _layoutGroup == null || Transform.ChildCount == childCount) return;
        childCount = Transform.ChildCount;
        var sizes = new List<Vector2>(childCount);
        for (int i = 0; i < childCount; i++)
            if (Transform.GetChild(i) is RectTransform child) sizes.Add(child.SizeDelta);
        var size = ContentSize(_layoutGroup is VerticalLayoutGroup, _layoutGroup.Padding, _layoutGroup.Spacing, sizes);
        if (size == _ownRectTransform.SizeDelta) return;
        _ownRectTransform.SizeDelta = size;
        SizeChanged?.Invoke(size);
    }
}

/// <summary>Raises <see cref="Selected"/> when its element gets the selection and <see cref="ShouldInvokeSelectEvent"/> agrees.</summary>
public class SelectEventEmitter : Behaviour, Engine.UI.Events.ISelectHandler
{
    public event Action<SelectEventEmitter>? Selected;

    public virtual bool ShouldInvokeSelectEvent() => true;

    public void OnSelect(Engine.UI.Events.UIEvent e)
    {
        if (ShouldInvokeSelectEvent()) Selected?.Invoke(this);
    }
}

/// <summary>A selectable state of a menu element; the root hands its state to every selectable below it.</summary>
public class UISelectable : Behaviour
{
    public bool StartSelected;
    [Serialize("selected")] bool selected;

    public bool Selected
    {
        get => selected;
        set
        {
            if (selected == value) return;
            selected = value;
            switchSelected();
        }
    }

    public void Select() => Selected = true;

    public void Unselect() => Selected = false;

    protected override void Start()
    {
        if (StartSelected && !selected) Select();
    }

    protected internal virtual void switchSelected() { }
}

/// <summary>A selectable whose state every selectable below it follows.</summary>
public class UISelectableRoot : UISelectable
{
    List<UISelectable>? children;

    protected internal override void switchSelected()
    {
        children ??= [.. GetComponentsInChildren<UISelectable>(includeInactive: true)];
        foreach (var child in children)
            if (child != null && child != this && child.Selected != Selected) child.Selected = Selected;
    }
}

/// <summary>Plays animator states for a button's presses and selection instead of colour tints.</summary>
public class CustomAnimatedButton : Behaviour, Engine.UI.Events.IPointerDownHandler, Engine.UI.Events.IPointerUpHandler,
    Engine.UI.Events.ISubmitHandler, Engine.UI.Events.ISelectHandler, Engine.UI.Events.IDeselectHandler
{
    public string DownAnimation = "Down";
    public string UpAnimation = "Up";
    public string SelectAnimation = "Select";
    public string NormalAnimation = "Normal";
    public string DeselectAnimation = "Deselect";
    Button? _button;
    Animator? _animator;

    void play(string state)
    {
        _button ??= GetComponent<Button>();
        _animator ??= GetComponent<Animator>();
        if (_button == null || _animator == null || !_button.IsInteractable()) return;
        _animator.Play(state);
    }

    public void OnPointerDown(Engine.UI.Events.PointerEvent e) => play(DownAnimation);

    public void OnPointerUp(Engine.UI.Events.PointerEvent e) => play(UpAnimation);

    public void OnSubmit(Engine.UI.Events.UIEvent e) => play(DownAnimation);

    public void OnSelect(Engine.UI.Events.UIEvent e) => play(SelectAnimation);

    public void OnDeselect(Engine.UI.Events.UIEvent e) => play(DeselectAnimation);
}
