using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// A highlight target of a tutorial: registered with the tutorial controller on its first frame, its
/// <see cref="selection"/> shown while focused. Its notification (none: highlight only) carries its message and button.
/// </summary>
public class TutorialFocus : Behaviour
{
    public string NotificationId = "";
    public Vector2 NotificationAnchorOffset;
    public TutorialId TutorialId;
    public string LocalizationKeyMessage = "tutorial/";
    public string LocalizationKeyCTA = "tutorial/lets_go";
    public GameObject? selection;
    public bool IsFocused;

    protected override void Start() => TutorialController.Instance.AddFocus(this);

    protected override void OnDestroy() => TutorialController.Instance.RemoveFocus(this);

    public virtual void Focus()
    {
        if (selection != null) selection.SetActive(true);
        IsFocused = true;
    }

    public virtual void Restore()
    {
        if (selection != null) selection.SetActive(false);
        IsFocused = false;
    }

    /// <summary>Restores when focused, focuses otherwise; for scene events.</summary>
    public void Trigger()
    {
        if (IsFocused) Restore();
        else Focus();
    }
}
