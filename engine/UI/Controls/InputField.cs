using Engine.InputSystem;
using Engine.InputSystem.Devices;
using Engine.UI.Drawing;
using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>
/// A one-line text input. While it holds the selection, typed characters are appended and Backspace removes the last
/// one, each change raising <see cref="OnValueChanged"/>; submit (Enter) or losing the selection raises
/// <see cref="OnEndEdit"/>. Setting <see cref="Text"/> from code raises nothing. The label shows the text.
/// </summary>
public class InputField : Selectable, ISubmitHandler, IPointerClickHandler
{
    [Serialize("TextComponent")] TextLabel? textComponent;
    [Serialize("Text")] string text = "";
    [Serialize("CharacterLimit")] int characterLimit;
    [Serialize("OnValueChanged")] SceneEvent<string> onValueChanged = new();
    [Serialize("OnEndEdit")] SceneEvent<string> onEndEdit = new();
    bool editing;

    public TextLabel? TextComponent { get => textComponent; set { textComponent = value; Show(); } }
    public SceneEvent<string> OnValueChanged => onValueChanged;
    public SceneEvent<string> OnEndEdit => onEndEdit;

    /// <summary>At most this many characters (0: no limit).</summary>
    public int CharacterLimit { get => characterLimit; set => characterLimit = Math.Max(0, value); }

    public bool IsEditing => editing;

    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            Show();
        }
    }

    void Show()
    {
        if (textComponent) textComponent!.Text = text;
    }

    protected override void Start() => Show();

    public override void OnSelect(UIEvent e)
    {
        base.OnSelect(e);
        editing = IsInteractable();
    }

    public override void OnDeselect(UIEvent e)
    {
        base.OnDeselect(e);
        if (!editing) return;
        editing = false;
        onEndEdit.Invoke(text);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable()) Select();
    }

    public void OnSubmit(UIEvent e)
    {
        if (!editing) return;
        onEndEdit.Invoke(text);
    }

    protected override void Update()
    {
        if (!editing || InputSubsystem.Current is not { } input) return;
        var keyboard = input.Keyboard;
        string typed = keyboard.Text;
        bool back = keyboard.WasPressedThisFrame(Key.Backspace);
        if (typed.Length == 0 && !back) return;
        string before = text;
        if (back && text.Length > 0) text = text[..^1];
        foreach (char c in typed)
        {
            if (char.IsControl(c)) continue;
            if (characterLimit > 0 && text.Length >= characterLimit) break;
            text += c;
        }
        if (string.Equals(before, text, StringComparison.Ordinal)) return;
        Show();
        onValueChanged.Invoke(text);
    }
}
