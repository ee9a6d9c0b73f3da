/*
 * Builds a whole menu in code when the component wakes and reports what the user does in one
 * status line. Awake makes the canvas, the event system, the column of controls and the list of
 * level buttons, and gives the buttons, toggle, slider and dropdown listeners that do nothing but
 * store a text in lastAction. Update compares that text and the current selection with what is
 * shown, and rewrites the label on a difference. The sprites are read during Awake, so setting
 * them later changes nothing that is already built.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Events;

namespace Showcase;

/// <summary>
/// The toolkit's demo menu, built when it wakes: buttons, a toggle, a slider, a dropdown, a scrolling list and rich
/// text on an overlay canvas, with an event system that starts on the first button. A status line names the
/// selection and the last thing done. Mouse, keyboard and gamepad all drive it through the input module.
/// </summary>
public sealed class UIShowcase : Behaviour
{
    [Serialize("Panel")] Sprite? panel;
    [Serialize("Button")] Sprite? button;
    [Serialize("Check")] Sprite? check;
    [Serialize("Knob")] Sprite? knob;

    public Sprite? Panel { get => panel; set => panel = value; }
    public Sprite? ButtonSprite { get => button; set => button = value; }
    public Sprite? Check { get => check; set => check = value; }
    public Sprite? Knob { get => knob; set => knob = value; }

    static readonly Color Selected = new(0.95f, 0.76f, 0.3f);

    TextLabel? status;
    EventSystem? system;
    string lastAction = "nothing yet";
    /// <summary>
    /// The selection and text the status line shows now. lastAction starts as a different string
    /// from shownAction, so the first Update writes the line.
    /// </summary>
    GameObject? shownSelection;
    string shownAction = "";

    /// <summary>The first button, selected at start.</summary>
    public Button? PlayButton { get; private set; }

    protected override void Awake()
    {
        var canvas = UIControls.CreateCanvas("Menu Canvas", new Vector2(1280, 720));
        canvas.Transform.SetParent(Transform, false);
        // The art is 24 pixels per unit; at 48 a sprite pixel is two canvas units.
        canvas.ReferencePixelsPerUnit = 48;
        system = UIControls.CreateEventSystem();
        system.Transform.SetParent(Transform, false);
        var root = canvas.Transform;

        var backdrop = UIControls.CreateImage(root, "Backdrop", null, new Color(0.06f, 0.07f, 0.12f));
        // The backdrop is decoration, so it is taken out of pointer hits.
        backdrop.RaycastTarget = false;

        var title = UIControls.CreateLabel(root, "Title", "<b>Vell</b> interface <color=#F2C14E>toolkit</color> <size=70%><i>demo</i></size>", 44,
            TextAnchor.MiddleCenter, new Vector2(0, 300), new Vector2(1000, 70));
        title.RichText = true;

        var column = UIControls.CreateImage(root, "Column", panel, new Color(0.16f, 0.2f, 0.34f), new Vector2(-260, -20), new Vector2(340, 500));
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(20, 20, 20, 20);
        group.Spacing = 14;
        // Leaves spare height in the column unused; the rows keep the heights that Fixed gives
        // them.
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = TextAnchor.UpperCenter;

        PlayButton = MenuButton(column.Transform, "Play");
        MenuButton(column.Transform, "Options");
        MenuButton(column.Transform, "Quit");

        var music = UIControls.CreateToggle(column.Transform, "Music", "Music", button, check);
        // The value is set before the listener is added, so the starting state doesn't show up as
        // something the user did. The slider and the dropdown below keep the same order.
        music.IsOn = true;
        music.OnValueChanged.AddListener(on => lastAction = on ? "music on" : "music off");
        Fixed(music.RectTransform, 40);

        var volume = UIControls.CreateSlider(column.Transform, "Volume", button, knob);
        volume.Value = 0.6f;
        volume.OnValueChanged.AddListener(v => lastAction = $"volume {v:0.00}");
        Fixed(volume.RectTransform, 28);

        var quality = UIControls.CreateDropdown(column.Transform, "Quality", new[] { "Low", "Medium", "High" }, button, check);
        quality.Value = 2;
        quality.OnValueChanged.AddListener(i => lastAction = "quality " + quality.Options[i].Text);
        Fixed(quality.RectTransform, 48);

        var levels = UIControls.CreateScrollView(root, "Levels", panel, new Vector2(260, -20), new Vector2(380, 500));
        levels.GetComponent<Image>()!.Color = new Color(0.12f, 0.15f, 0.26f);
        var content = levels.Content!;
        content.GameObject.GetComponent<VerticalLayoutGroup>()!.Padding = new RectOffset(8, 8, 8, 8);
        for (int i = 1; i <= 24; i++)
        {
            // 1 + i % 3 gives one to three stars: level 1 shows two, level 2 three and level 3
            // one.
            var b = UIControls.CreateButton(content, "Level " + i, $"Level {i}  <color=#8FA8FF>{new string('*', 1 + i % 3)}</color>", button);
            b.GetComponentInChildren<TextLabel>()!.RichText = true;
            Fixed(b.RectTransform, 44);
            Tint(b);
            // Declared inside the loop, so each listener keeps its own name. A variable shared by
            // the loop would make all the buttons report the last level.
            string name = b.Name;
            b.OnClick.AddListener(() => lastAction = name.ToLowerInvariant() + " chosen");
        }

        status = UIControls.CreateLabel(root, "Status", "", 22, TextAnchor.MiddleCenter, new Vector2(0, -315), new Vector2(1100, 40));
        status.RichText = true;
        system.FirstSelected = PlayButton.GameObject;
    }

    /// <summary>
    /// Awake has made both objects by now; the test covers the case that one of them is gone again.
    /// </summary>
    protected override void Start()
    {
        if (system && PlayButton) system!.SetSelected(PlayButton!.GameObject);
    }

    Button MenuButton(Transform parent, string text)
    {
        var b = UIControls.CreateButton(parent, text, text, button);
        Fixed(b.RectTransform, 56);
        Tint(b);
        b.OnClick.AddListener(() => lastAction = text.ToLowerInvariant() + " pressed");
        return b;
    }

    /// <summary>White art tinted by state: the face colour normally, the accent when selected.</summary>
    static void Tint(Selectable s)
    {
        // The graphic itself turns white so that the state colours below appear as they are, not
        // mixed with a colour of its own.
        if (s.TargetGraphic is { } g) g.Color = Color.White;
        var colors = s.Colors;
        colors.Normal = UIControls.Face;
        colors.Highlighted = new Color(0.32f, 0.39f, 0.6f);
        colors.Selected = Selected;
        colors.Pressed = new Color(0.7f, 0.55f, 0.2f);
        s.Colors = colors;
    }

    /// <summary>
    /// Gives a row a set height inside its layout group. With minimum and preferred height equal,
    /// the group has no room to shrink the row when the column gets full.
    /// </summary>
    static void Fixed(RectTransform rt, float height)
    {
        var e = rt.GameObject.AddComponent<LayoutElement>();
        e.PreferredHeight = height;
        e.MinHeight = height;
    }

    protected override void Update()
    {
        if (status == null || system == null) return;
        var selected = system!.CurrentSelected;
        // Comparing references is enough: the same object means the same text, so no change is
        // missed. A text built anew, such as the volume's, is a new object and at worst causes a
        // rewrite with equal words.
        if (selected == shownSelection && ReferenceEquals(lastAction, shownAction)) return;
        shownSelection = selected;
        shownAction = lastAction;
        status!.Text = $"Selected: <b>{(selected != null ? selected!.Name : "none")}</b>   Last: <color=#F2C14E>{lastAction}</color>";
    }
}
