using System.Numerics;
using Engine.UI.Drawing;
using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>
/// Shows the chosen option and, when clicked or submitted, a list of all of them copied from <see cref="Template"/>
/// (an inactive rect holding a toggle item with <see cref="ItemText"/> and <see cref="ItemImage"/>). The list draws
/// on top of its canvas with a full-screen blocker under it: clicking outside the list, or cancel, closes it;
/// choosing an item sets <see cref="Value"/> (raising <see cref="OnValueChanged"/> when it changed) and closes it.
/// Items stack down from the top of the template's content, one item height apart.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>Sorting order of a shown list; the blocker sits one below.</summary>
    public const int ListSortingOrder = 30000;

    [Serialize("Template")] RectTransform? template;
    [Serialize("CaptionText")] TextLabel? captionText;
    [Serialize("CaptionImage")] Image? captionImage;
    [Serialize("ItemText")] TextLabel? itemText;
    [Serialize("ItemImage")] Image? itemImage;
    [Serialize("Options")] List<DropdownOption> options = new();
    [Serialize("Value")] int value;
    [Serialize("OnValueChanged")] SceneEvent<int> onValueChanged = new();

    GameObject? list, blocker;
    readonly List<Toggle> items = new();
    bool warnedTemplate;

    public RectTransform? Template { get => template; set => template = value; }
    public TextLabel? CaptionText { get => captionText; set { captionText = value; RefreshShownValue(); } }
    public Image? CaptionImage { get => captionImage; set { captionImage = value; RefreshShownValue(); } }
    public TextLabel? ItemText { get => itemText; set => itemText = value; }
    public Image? ItemImage { get => itemImage; set => itemImage = value; }
    public List<DropdownOption> Options => options;
    public SceneEvent<int> OnValueChanged => onValueChanged;

    /// <summary>The shown list, while it is open.</summary>
    public GameObject? List => list;
    public bool IsExpanded => list != null;

    public int Value { get => value; set => Set(value, true); }

    public void SetValueSilently(int v) => Set(v, false);

    void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != value;
        value = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> more)
    {
        options.AddRange(more);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option's text and image in the caption.</summary>
    public void RefreshShownValue()
    {
        var option = value >= 0 && value < options.Count ? options[value] : null;
        if (captionText) captionText!.Text = option?.Text ?? "";
        if (captionImage)
        {
            captionImage!.Sprite = option?.Image;
            captionImage.Enabled = option?.Image != null;
        }
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        if (template) template!.GameObject.SetActive(false);
        RefreshShownValue();
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        Hide();
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.Button == PointerButton.Left) Show();
    }

    public virtual void OnSubmit(UIEvent e) => Show();

    public virtual void OnCancel(UIEvent e) => Hide();

    /// <summary>Opens the list; nothing happens without a usable template (which is reported once).</summary>
    public void Show()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || list != null) return;
        var itemToggle = template ? template!.GetComponentInChildren<Toggle>(true) : null;
        if (itemToggle == null)
        {
            if (!warnedTemplate) EngineLog.Error($"Dropdown '{Name}': its template is missing or has no toggle item.", this);
            warnedTemplate = true;
            return;
        }
        var root = GetComponentInParent<Canvas>();
        if (root == null) return;
        root = root.RootCanvas;

        blocker = new GameObject("Blocker", typeof(RectTransform));
        var brt = (RectTransform)blocker.Transform;
        brt.SetParent(root.Transform, false);
        brt.AnchorMin = Vector2.Zero;
        brt.AnchorMax = Vector2.One;
        brt.SizeDelta = Vector2.Zero;
        brt.AnchoredPosition = Vector2.Zero;
        var bc = blocker.AddComponent<Canvas>();
        bc.OverrideSorting = true;
        bc.SortingOrder = ListSortingOrder - 1;
        blocker.AddComponent<CanvasRaycaster>();
        blocker.AddComponent<Image>().Color = Color.Clear;
        var close = blocker.AddComponent<Button>();
        close.Transition = SelectionTransition.None;
        close.Navigation = new Navigation { Mode = NavigationMode.None };
        close.OnClick.AddListener(Hide);

        list = EngineObject.Instantiate(template!.GameObject, template.Parent, false);
        list.Name = "Dropdown List";
        var lc = list.AddComponent<Canvas>();
        lc.OverrideSorting = true;
        lc.SortingOrder = ListSortingOrder;
        list.AddComponent<CanvasRaycaster>();
        list.SetActive(true);

        // The copy's own item is the pattern; it stays hidden, and each option gets a copy of it.
        var pattern = list.GetComponentInChildren<Toggle>(true)!;
        var patternRect = pattern.RectTransform;
        var itemParent = (RectTransform)patternRect.Parent!;
        pattern.GameObject.SetActive(false);
        float height = patternRect.Rect.Height;
        items.Clear();
        for (int i = 0; i < options.Count; i++)
        {
            var copy = EngineObject.Instantiate(pattern.GameObject, itemParent, false);
            copy.Name = $"Item {i}: {options[i].Text}";
            var toggle = copy.GetComponent<Toggle>()!;
            var rt = toggle.RectTransform;
            rt.AnchoredPosition = patternRect.AnchoredPosition - new Vector2(0, height * i);
            var text = Match(copy, itemToggle.GameObject, itemText);
            if (text) text!.Text = options[i].Text;
            var image = Match(copy, itemToggle.GameObject, itemImage);
            if (image)
            {
                image!.Sprite = options[i].Image;
                image.Enabled = options[i].Image != null;
            }
            copy.AddComponent<DropdownItem>().Dropdown = this;
            copy.SetActive(true);
            toggle.SetIsOnSilently(i == value);
            int index = i;
            toggle.OnValueChanged.AddListener(_ => Choose(index));
            items.Add(toggle);
        }
        // The content grows to hold every item below the pattern's place (items hang from its top edge).
        var sd = itemParent.SizeDelta;
        float topMargin = MathF.Max(0, -patternRect.AnchoredPosition.Y - height * (1 - patternRect.Pivot.Y));
        float needed = topMargin + height * options.Count;
        if (itemParent.AnchorMin.Y == itemParent.AnchorMax.Y) itemParent.SizeDelta = new Vector2(sd.X, MathF.Max(sd.Y, needed));
        var system = EventSystem.Current;
        if (system != null && value < items.Count) system.SetSelected(items[value].GameObject);
    }

    /// <summary>The component in an item copy at the same path as the template's one below the template's item.</summary>
    static T? Match<T>(GameObject copy, GameObject pattern, T? inTemplate) where T : Component
    {
        if (!inTemplate) return null;
        var path = new List<string>();
        for (var t = inTemplate!.Transform; t != null && t.GameObject != pattern; t = t.Parent) path.Insert(0, t.GameObject.Name);
        if (path.Count == 0) return copy.GetComponent<T>();
        var found = copy.Transform.Find(string.Join('/', path));
        return found != null ? found.GameObject.GetComponent<T>() : null;
    }

    void Choose(int index)
    {
        if (list == null) return;
        Value = index;
        Hide();
    }

    /// <summary>Closes the list and gives the selection back to the dropdown.</summary>
    public void Hide()
    {
        if (list == null && blocker == null) return;
        if (list)
        {
            list!.SetActive(false);
            EngineObject.Destroy(list);
        }
        if (blocker)
        {
            blocker!.SetActive(false);
            EngineObject.Destroy(blocker);
        }
        list = blocker = null;
        items.Clear();
        if (IsActiveAndEnabled) Select();
    }
}
