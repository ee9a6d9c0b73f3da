using Engine;
using Engine.UI;
using Engine.UI.Events;
using Tarnwick;
using Tarnwick.Controls;

namespace Vell;

/// <summary>
/// The row of achievement cells: one per achievement of the controller, in its order, made from
/// <see cref="CellPrefab"/> when missing and kept for the next fill. The last selected cell is remembered for the
/// whole run and selected again on every fill, every enable and every switch to a control scheme other than touch.
/// </summary>
public class AchievementList : Behaviour
{
    public GameObject? CellPrefab;
    public RectTransform? Container;
    public ScrollRectScrollable? scrollable;
    public List<AchievementCell> cells = new();
    static int selectedIndex;
    bool isSetup;
    InputDeviceHelper? listenedHelper;
    readonly Action<AchievementCell> onCellSelected;
    readonly Action<ControlScheme> onSchemeChanged;

    public AchievementList()
    {
        onCellSelected = cellSelected;
        onSchemeChanged = schemeChanged;
    }

    /// <summary>The index of the cell selected last, shared by every list of the run.</summary>
    public static int SelectedIndex => selectedIndex;

    public bool IsSetup => isSetup;

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => selectedIndex = 0;

    protected override void Awake()
    {
        if (Container == null) return;
        // Cells authored under the container are adopted and wait for a fill.
        for (int i = 0; i < Container.ChildCount; i++)
        {
            var child = Container.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var cell = child.GetComponent<AchievementCell>();
            if (cell == null) continue;
            cells.Add(cell);
        }
        foreach (var cell in cells) cell.GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        var helper = InputDeviceHelper.Instance;
        if (helper != null)
        {
            helper.ControlSchemeChanged += onSchemeChanged;
            listenedHelper = helper;
        }
        if (isSetup) selectRemembered();
    }

    protected override void OnDisable()
    {
        var helper = listenedHelper.OrNull();
        listenedHelper = null;
        if (helper != null) helper.ControlSchemeChanged -= onSchemeChanged;
    }

    public void ShowAchievements()
    {
        var achievements = Tarnwick.AchievementController.Instance.OrNull()?.Achievements;
        int count = achievements?.Count ?? 0;
        while (cells.Count < count && CellPrefab != null)
        {
            var made = Instantiate(CellPrefab, Container, false).GetComponent<AchievementCell>();
            if (made == null) break;
            cells.Add(made);
        }
        AchievementCell? previous = null;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            cell.SetPrevious(previous);
            cell.selected.RemoveListener(onCellSelected);
            cell.selected.AddListener(onCellSelected);
            if (i < count)
            {
                cell.Refresh(achievements![i]);
                cell.GameObject.SetActive(true);
            }
            else
            {
                cell.GameObject.SetActive(false);
                if (cell.selectable != null) cell.selectable.SelectOnLeft.Clear();
            }
            previous = cell;
        }
        centrePadding();
        selectRemembered();
        isSetup = true;
    }

    /// <summary>Half the viewport's width less the first cell's on both sides, so the first and last cell can stand in the middle.</summary>
    void centrePadding()
    {
        if (Container == null || cells.Count == 0) return;
        var viewport = scrollable != null ? scrollable.Viewport : null;
        var layout = Container.GetComponent<HorizontalLayoutGroup>();
        if (viewport != null && layout != null && cells[0].Transform is RectTransform first)
        {
            int p = (int)MathF.Round((viewport.Rect.Width - first.Rect.Width) / 2f, MidpointRounding.ToEven);
            var padding = layout.Padding;
            padding.Left = p;
            padding.Right = p;
            layout.Padding = padding;
        }
        Layout.RebuildNow(Container);
    }

    void selectRemembered()
    {
        if (cells.Count == 0) return;
        int index = Math.Clamp(selectedIndex, 0, cells.Count - 1);
        var cell = cells[index];
        if (scrollable != null)
        {
            if (cell.Transform is RectTransform rect) scrollable.ScrollTo(rect, false);
            scrollable.SkipNextAnimatedScrollToChildren = true;
        }
        EventSystem.Current.OrNull()?.SetSelected(cell.selectable != null ? cell.selectable.GameObject : cell.GameObject);
    }

    void cellSelected(AchievementCell cell)
    {
        int index = cells.IndexOf(cell);
        if (index >= 0) selectedIndex = index;
    }

    void schemeChanged(ControlScheme scheme)
    {
        if (scheme == ControlScheme.Touch || cells.Count == 0) return;
        selectRemembered();
    }
}
