using Engine;
using Engine.Animation;

namespace Tarnwick;

/// <summary>
/// Shows and hides its object, with the animator's "In" and "Out" states when it has one (their ends call
/// <see cref="finishedShow"/> and <see cref="finishedHide"/>), else at once. A show while showing and a hide while
/// hiding are ignored; a show interrupts a hide and the other way round. With an animator a hide leaves the
/// object active: the "Out" animation or an <see cref="OnHidden"/> override switches it off.
/// </summary>
public class UIController : Behaviour
{
    public const string ShowState = "In";
    public const string HideState = "Out";

    protected bool isShowing;
    bool isHiding;
    public Animator? Animator;
    public SceneEvent WillShow = new();
    public SceneEvent DidShow = new();
    public SceneEvent WillHide = new();
    public SceneEvent DidHide = new();

    public bool IsShowing => isShowing;
    public bool IsHiding => isHiding;

    public void Show() => show(true);

    public void Hide() => show(false);

    public void SetShown(bool shown) => show(shown);

    protected virtual void OnHidden() { }

    protected virtual void show(bool shown)
    {
        if (shown)
        {
            if (isShowing) return;
            isShowing = true;
            isHiding = false;
            WillShow.Invoke();
            GameObject.SetActive(true);
        }
        else
        {
            if (isHiding) return;
            isHiding = true;
            isShowing = false;
            WillHide.Invoke();
        }
        if (Animator != null)
        {
            Animator.Play(shown ? ShowState : HideState);
            return;
        }
        GameObject.SetActive(shown);
        if (shown) finishedShow();
        else finishedHide();
    }

    /// <summary>The end of the "In" animation.</summary>
    public void finishedShow()
    {
        isShowing = false;
        isHiding = false;
        DidShow.Invoke();
    }

    /// <summary>The end of the "Out" animation.</summary>
    public void finishedHide()
    {
        isShowing = false;
        isHiding = false;
        DidHide.Invoke();
        OnHidden();
    }
}
