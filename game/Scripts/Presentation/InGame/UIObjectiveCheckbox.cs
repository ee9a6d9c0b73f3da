using Engine;

namespace Vell;

/// <summary>One objective line with a check box: the tick shows a fulfilled objective, the optional cross one that is not.</summary>
public class UIObjectiveCheckbox : Behaviour
{
    public Image? checkMark;
    public Image? checkX;
    public TextLabel? TextMesh;
    bool value;

    public bool Value
    {
        get => value;
        set
        {
            this.value = value;
            if (checkMark != null) checkMark.GameObject.SetActive(value);
            if (checkX != null) checkX.GameObject.SetActive(!value);
        }
    }

    /// <summary>Neither mark shown; the state stays.</summary>
    public void Unmark()
    {
        if (checkMark != null) checkMark.GameObject.SetActive(false);
        if (checkX != null) checkX.GameObject.SetActive(false);
    }

    public void SetDescription(string text)
    {
        if (TextMesh != null) TextMesh.Text = text;
    }
}
