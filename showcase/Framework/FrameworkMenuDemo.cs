using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarnwick;
using Tarnwick.Navigation;
using Tarnwick.Notifications;

namespace Showcase;

/// <summary>
/// The framework menus' demo: a stack of two sliding screens and the notification centre. "Options" pushes a screen
/// that slides in from the right while the main one leaves to the left, and "Back" pops it; "Three notifications"
/// queues A, B and C, and "Ask" shows one dialog; a click on the dimmed mask cancels with −1. The bottom line shows
/// the answers in the order they came. Mouse, keyboard and gamepad drive it through the input module.
/// </summary>
public sealed class FrameworkMenuDemo : Behaviour
{
    static readonly Color Backdrop = new(0.06f, 0.07f, 0.12f);
    static readonly Color MainFace = new(0.12f, 0.16f, 0.28f);
    static readonly Color OptionsFace = new(0.2f, 0.12f, 0.24f);

    readonly List<string> answers = new();
    TextLabel? status;
    int shownAnswers = -1;

    /// <summary>Scene data: at start, push the options screen and ask its question, as a player would.</summary>
    public bool Tour;

    public StackNavigationController? Stack { get; private set; }
    public NavigationScreenTweened? MainScreen { get; private set; }
    public NavigationScreenTweened? OptionsScreen { get; private set; }

    /// <summary>The answers so far: the notification's label, the group and the button index.</summary>
    public IReadOnlyList<string> Answers => answers;

    protected override void Awake()
    {
        var canvas = UIControls.CreateCanvas("Menu Canvas", new Vector2(1280, 720));
        canvas.Transform.SetParent(Transform, false);
        UIControls.CreateEventSystem().Transform.SetParent(Transform, false);
        var root = canvas.Transform;
        UIControls.CreateImage(root, "Backdrop", null, Backdrop).RaycastTarget = false;

        var stackRect = UIControls.CreateRect(root, "Menus");
        Stack = stackRect.GameObject.AddComponent<StackNavigationController>();

        MainScreen = CreateScreen("Main", "Framework menus", MainFace);
        var options = MenuButton(MainScreen.Transform, "Options", new Vector2(0, 60), isDefault: true);
        options.OnClick.AddListener(_ => Stack.Push(OptionsScreen!, true, requiresInstantiation: false));
        var three = MenuButton(MainScreen.Transform, "Three notifications", new Vector2(0, -20));
        three.OnClick.AddListener(_ =>
        {
            foreach (var label in new[] { "A", "B", "C" }) Ask(label, $"Notification {label} of three");
        });

        OptionsScreen = CreateScreen("Options", "Options", OptionsFace);
        var ask = MenuButton(OptionsScreen.Transform, "Ask", new Vector2(0, 60), isDefault: true);
        ask.OnClick.AddListener(_ => Ask("Q", "Keep these options?"));
        MenuButton(OptionsScreen.Transform, "Back", new Vector2(0, -20)).GetComponent<NavigationScreenButton>()!.isBackButton = true;
        OptionsScreen.GameObject.SetActive(false);

        status = UIControls.CreateLabel(root, "Status", "", 24, TextAnchor.MiddleCenter, new Vector2(0, -320), new Vector2(1200, 40));
    }

    protected override void Start()
    {
        if (!NotificationController.AllowNotifications) NotificationController.Start();
        Stack!.Push(MainScreen!, false, requiresInstantiation: false);
        if (!Tour) return;
        Stack.Push(OptionsScreen!, true, requiresInstantiation: false);
        StartRoutine(askAfterTheSlide());
    }

    System.Collections.IEnumerator askAfterTheSlide()
    {
        yield return Wait.RealSeconds(0.6f);
        Ask("Q", "Keep these options?");
    }

    void Ask(string label, string content) => NotificationController.Instance.ShowNotification("DualButton",
        i => answers.Add($"{label} cancel {i}"), i => answers.Add($"{label} other {i}"),
        NotificationPayload.Create(label, content, "Cancel", "OK"));

    protected override void Update()
    {
        if (status == null || shownAnswers == answers.Count) return;
        shownAnswers = answers.Count;
        status.Text = answers.Count == 0 ? "Answers: none yet" : "Answers: " + string.Join(", ", answers);
    }

    static NavigationScreenTweened CreateScreen(string name, string title, Color face)
    {
        var rect = UIControls.CreateRect(null!, name);
        rect.GameObject.SetActive(false);
        UIControls.Stretch(rect);
        var panel = UIControls.CreateImage(rect, "Panel", null, face, Vector2.Zero, new Vector2(720, 440));
        panel.RaycastTarget = false;
        UIControls.CreateLabel(rect, "Title", title, 44, TextAnchor.MiddleCenter, new Vector2(0, 160), new Vector2(700, 60));
        var tween = rect.GameObject.AddComponent<TweenAnchoredPosition>();
        tween.Duration = tween.RewindDuration = 0.45f;
        tween.EaseType = EaseTypes.EaseOutQuad;
        var screen = rect.GameObject.AddComponent<NavigationScreenTweened>();
        rect.GameObject.SetActive(true);
        return screen;
    }

    static UIButton MenuButton(Transform parent, string text, Vector2 position, bool isDefault = false)
    {
        var image = UIControls.CreateImage(parent, text, null, Color.White, position, new Vector2(360, 60));
        var button = image.GameObject.AddComponent<UIButton>();
        button.TargetGraphic = image;
        var colors = ColorBlock.Default;
        colors.Normal = UIControls.Face;
        colors.Highlighted = new Color(0.3f, 0.36f, 0.55f);
        colors.Pressed = new Color(0.16f, 0.2f, 0.32f);
        colors.Selected = UIControls.Accent;
        colors.Disabled = new Color(0.25f, 0.25f, 0.3f);
        colors.FadeDuration = 0.1f;
        button.Colors = colors;
        UIControls.CreateLabel(image.Transform, "Text", text, 28);
        image.GameObject.AddComponent<NavigationScreenButton>().DefaultSelection = isDefault;
        return button;
    }
}
