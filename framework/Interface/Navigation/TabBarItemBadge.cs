/*
 * Tracks a badge's visibility in currentState while Show and Hide change it. Without an animator,
 * or with animated false, they switch the image's object and settle on Shown or Hidden at once.
 * With one, byParameter gets the first try and settles the state immediately; otherwise the play
 * routine runs a named state and settles it when that ends.
 */
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Tarnwick.Navigation;

/// <summary>
/// A mark on a tab item, shown or hidden at once or through an animator: either by playing its show and hide states,
/// or, with <see cref="animationParameter"/> and a value, by setting that integer parameter.
/// </summary>
public class TabBarItemBadge : Behaviour
{
    [Flags]
    public enum TabBarItemState
    {
        Unknown = 1,
        Hidden = 2,
        Hiding = 4,
        Shown = 8,
        Showing = 16,
    }

    public Image? image;
    public bool shownOnStart;
    public Animator? animator;
    public string showAnimationName = "Show";
    public string useShowAnimation = "";
    public string hideAnimationName = "Hide";
    public string animationParameter = "";
    public int? animationParameterValue;
    public TabBarItemState currentState = TabBarItemState.Unknown;

    public TabBarItemState CurrentState => currentState;

    protected override void Start()
    {
        if (shownOnStart)
        {
            // Only the state is set; the image is left as it is.
            currentState = TabBarItemState.Shown;
            return;
        }
        // A Show or Hide call made before Start has already set a state, and that one is kept. An
        // untouched badge starts hidden.
        if (currentState != TabBarItemState.Unknown) return;
        currentState = TabBarItemState.Shown;
        Hide(false);
    }

    public void Show(bool animated, Sprite? sprite)
    {
        StopAllRoutines();
        if (sprite != null && image != null)
        {
            image.Sprite = sprite;
            image.SetPixelsPerUnitAwareNativeSize();
        }
        Show(animated);
    }

    public void Show(bool animated)
    {
        // Only a show in progress is ignored; an animated call on a badge already shown starts the
        // show again.
        if (currentState == TabBarItemState.Showing) return;
        if (animator != null && animated)
        {
            currentState = TabBarItemState.Showing;
            if (byParameter(TabBarItemState.Shown)) return;
            if (string.IsNullOrEmpty(showAnimationName)) return;
            StartRoutine(play(showAnimationName));
            return;
        }
        if (image != null) image.GameObject.SetActive(true);
        currentState = TabBarItemState.Shown;
    }

    public void Show(int animationParameterValue)
    {
        this.animationParameterValue = animationParameterValue;
        Show(true);
    }

    public void Hide(bool animated)
    {
        if (currentState is TabBarItemState.Hidden or TabBarItemState.Hiding) return;
        // Stops a show still playing, so that its end cannot change the state set below.
        StopAllRoutines();
        if (animator != null && animated)
        {
            currentState = TabBarItemState.Hiding;
            if (byParameter(TabBarItemState.Hidden)) return;
            if (string.IsNullOrEmpty(hideAnimationName)) return;
            StartRoutine(play(hideAnimationName));
            return;
        }
        if (image != null) image.GameObject.SetActive(false);
        currentState = TabBarItemState.Hidden;
    }

    public void Hide(int animationParameterValue)
    {
        this.animationParameterValue = animationParameterValue;
        Hide(true);
    }

    bool byParameter(TabBarItemState final)
    {
        if (string.IsNullOrEmpty(animationParameter) || animationParameterValue is not int value) return false;
        animator!.SetInteger(animationParameter, value);
        // The value is used once: with an animator and the parameter "count", Show(3) sets count
        // to 3 and goes to Shown, and a later Hide(true) finds no value and plays the hide state.
        animationParameterValue = null;
        currentState = final;
        return true;
    }

    System.Collections.IEnumerator play(string state)
    {
        yield return AnimatorHelper.PlayAndWaitForStateToFinish(animator!, state, 0);
        // Only the two passing states have an end to settle into; any other state found here
        // becomes Unknown.
        currentState = currentState switch
        {
            TabBarItemState.Hiding => TabBarItemState.Hidden,
            TabBarItemState.Showing => TabBarItemState.Shown,
            _ => TabBarItemState.Unknown,
        };
    }
}
