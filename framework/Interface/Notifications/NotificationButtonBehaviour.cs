using Engine;

namespace Tarnwick.Notifications;

/// <summary>A dialog button: passes its framework button's clicks to the view and sets its labels' titles.</summary>
public class NotificationButtonBehaviour : Behaviour
{
    public bool Interactable = true;
    public Action<NotificationButtonBehaviour>? OnClick;
    List<TextLabel>? _textMeshes;
    UIButton? joined;

    List<TextLabel> textMeshes => _textMeshes ??= new List<TextLabel>(GetComponentsInChildren<TextLabel>(includeInactive: true));

    /// <summary>Shows the title on every label of the button: a term as its translation, any other text as it is.</summary>
    public void SetTitle(string title)
    {
        string text = LocalizationHelper.GetText(title);
        foreach (var label in textMeshes) if (label != null) label.Text = text;
    }

    public void Clicked(UIButton button) => Clicked();

    public void Clicked()
    {
        if (Interactable && OnClick != null) OnClick(this);
    }

    protected override void Start()
    {
        var button = GetComponent<UIButton>();
        if (button == null) return;
        joined = button;
        button.OnClick.AddListener(Clicked);
    }

    protected override void OnDestroy()
    {
        if (joined != null) joined.OnClick.RemoveListener(Clicked);
    }
}
