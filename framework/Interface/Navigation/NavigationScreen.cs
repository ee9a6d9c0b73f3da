/*
 * Runs a menu page's transitions and controls when its buttons can be used. A transition stores
 * its completion, switches the object on or starts the animation, and ends in a did-method, which
 * calls the completion and then restores interaction or destroys the object. Subclasses animate by
 * overriding the play-methods and must call the matching did-method when the animation ends, or
 * the transition stays open. Back and follow-up requests go to the navigation controller, which
 * must be set before they are used.
 */
using Engine;
using Engine.UI.Events;

namespace Tarnwick.Navigation;

/// <summary>
/// One menu page of a navigation stack. Show, hide, unhide and pop each run their will-hook, the animation (none
/// in this base) and the did-hook, which calls the stored completion once. Buttons stay disabled until a show or
/// an unhide completes; then the flagged default button is selected.
/// </summary>
public class NavigationScreen : Behaviour
{
    public delegate void DidShowDelegate(NavigationScreen sender, bool animated);
    public delegate void DidHideDelegate(NavigationScreen sender, bool animated);
    public delegate void DidPopDelegate(NavigationScreen sender, bool animated);
    public delegate void DidUnhideDelegate(NavigationScreen sender, bool animated);

    public StackNavigationController? NavigationController;
    /// <summary>
    /// The four callbacks each hold the completion of a running transition; starting the same kind
    /// again before it ends replaces the stored one.
    /// </summary>
    protected DidShowDelegate? didShowCallback;
    protected DidHideDelegate? didHideCallback;
    protected DidPopDelegate? didPopCallback;
    protected DidUnhideDelegate? didUnhideCallback;
    public bool DestroyOnHidden;
    public bool DestroyOnPopped;

    public MenuState State { get; set; } = MenuState.Hidden;

    bool _userInteractionEnabled;

    /// <summary>
    /// Setting this pushes the value to the buttons even when it is unchanged, so buttons added
    /// since the last call are brought into line.
    /// </summary>
    public bool UserInteractionEnabled
    {
        get => _userInteractionEnabled;
        set
        {
            _userInteractionEnabled = value;
            setUserInteractionAllowed(value);
        }
    }

    /// <summary>The screen of the first entry for the current platform, else the default.</summary>
    public static NavigationScreen? GetPlatformSpecific(List<PlatformSpecificNavigationScreen>? list, NavigationScreen? defaultNavigationScreen = null) =>
        list.TryGetForCurrentPlatform(out var entry) ? entry.NavigationScreen : defaultNavigationScreen;

    /// <summary>
    /// Searched anew at each use, inactive buttons included, so that a button switched on later
    /// already has the right state.
    /// </summary>
    protected NavigationScreenButton[] allButtons => GetComponentsInChildren<NavigationScreenButton>(includeInactive: true);

    /// <summary>
    /// Activation locks the buttons; didShow or didUnhide unlocks them.
    /// </summary>
    protected override void OnEnable() => UserInteractionEnabled = false;

    protected override void OnDestroy()
    {
        didShowCallback = null;
        didHideCallback = null;
    }

    /// <summary>
    /// Leaves through the controller, so that its stack stays in charge, instead of popping this
    /// screen directly.
    /// </summary>
    public virtual void Back() => NavigationController!.Pop(NavigationController.UseAnimations, null);

    public virtual void NextMenu(GameObject followUpMenu) => NavigationController!.Push(followUpMenu, NavigationController.UseAnimations);

    /// <summary>
    /// A button without a follow-up does nothing.
    /// </summary>
    public virtual void FollowUpMenu(NavigationScreenButton menuButton)
    {
        var followUp = menuButton.FollowUpMenu;
        if (followUp != null) NextMenu(followUp);
    }

    public virtual void FollowUpMenu(GameObject sender)
    {
        var button = sender.GetComponent<NavigationScreenButton>();
        if (button != null) FollowUpMenu(button);
    }

    protected virtual void setUserInteractionAllowed(bool enabled)
    {
        foreach (var button in allButtons) button.SetEnabled(enabled);
    }

    /// <summary>
    /// Marks the screen as Showing before starting; the overload with a completion leaves State
    /// alone until didShow.
    /// </summary>
    public virtual void Show(bool animated)
    {
        State = MenuState.Showing;
        Show(animated, null);
    }

    protected virtual void willShow(bool animated) { }

    public virtual void Show(bool animated, DidShowDelegate? onCompletion)
    {
        willShow(animated);
        didShowCallback = onCompletion;
        // Has to come before didShow: activation runs OnEnable, which disables the buttons, and
        // would undo the unlocking if it came later.
        GameObject.SetActive(true);
        if (animated) playShowAnimation();
        else didShow(false);
    }

    protected virtual void playShowAnimation() => didShow(true);

    protected virtual void didShow(bool animated)
    {
        var callback = didShowCallback;
        // Cleared before the call, so the completion runs once and may itself store a new one by
        // starting another show.
        didShowCallback = null;
        callback?.Invoke(this, animated);
        // Unlocked only after the completion, and before the default selection, which treats
        // active and enabled buttons differently.
        UserInteractionEnabled = true;
        updateDefaultSelection();
        State = MenuState.Shown;
    }

    public virtual void Hide(bool animated)
    {
        State = MenuState.Hiding;
        Hide(animated, null);
    }

    public virtual void Hide(bool animated, DidHideDelegate? onCompletion)
    {
        willHide(animated);
        // Locks the buttons before any animation, so that they cannot be pressed on a screen that
        // is leaving.
        UserInteractionEnabled = false;
        didHideCallback = onCompletion;
        if (animated) playHideAnimation();
        else
        {
            // Only the unanimated path switches the object off; after an animation, that is left
            // to the override.
            GameObject.SetActive(false);
            didHide(false);
        }
    }

    protected virtual void playHideAnimation() => didHide(true);

    protected virtual void willHide(bool animated) { }

    protected virtual void didHide(bool animated)
    {
        var callback = didHideCallback;
        didHideCallback = null;
        callback?.Invoke(this, animated);
        State = MenuState.Hidden;
        // Comes last, so that the completion still receives a live screen.
        if (DestroyOnHidden) Destroy(GameObject);
    }

    public virtual void Unhide(bool animated) => Unhide(animated, null);

    public virtual void Unhide(bool animated, DidUnhideDelegate? onCompletion)
    {
        willUnhide(animated);
        didUnhideCallback = onCompletion;
        GameObject.SetActive(true);
        if (animated) playUnhideAnimation();
        else didUnhide(false);
    }

    protected virtual void willUnhide(bool animated) { }

    protected virtual void playUnhideAnimation() => didUnhide(true);

    protected virtual void didUnhide(bool animated)
    {
        var callback = didUnhideCallback;
        didUnhideCallback = null;
        callback?.Invoke(this, animated);
        UserInteractionEnabled = true;
        updateDefaultSelection();
    }

    public virtual void Pop(bool animated) => Pop(animated, null);

    /// <summary>
    /// Unlike hiding, a pop has no will-hook and does not touch State.
    /// </summary>
    public virtual void Pop(bool animated, DidPopDelegate? onCompletion)
    {
        UserInteractionEnabled = false;
        didPopCallback = onCompletion;
        if (animated) playPopAnimation();
        else
        {
            GameObject.SetActive(false);
            didPop(false);
        }
    }

    protected virtual void playPopAnimation() => didPop(true);

    protected virtual void didPop(bool animated)
    {
        var callback = didPopCallback;
        didPopCallback = null;
        callback?.Invoke(this, animated);
        if (DestroyOnPopped) Destroy(GameObject);
    }

    /// <summary>
    /// Hidden and Shown run the full completion, callback and possible destruction included; the
    /// other two are merely recorded. The old state supplies the animated flag: from Hiding,
    /// setting Hidden calls didHide(true), while from Shown it calls didHide(false).
    /// </summary>
    public void SetState(MenuState state)
    {
        if (state == MenuState.Hidden) didHide(State == MenuState.Hiding);
        else if (state == MenuState.Shown) didShow(State == MenuState.Showing);
        else State = state;
    }

    /// <summary>Selects every flagged default button that is not selected yet; with several, the last one ends selected.</summary>
    public void updateDefaultSelection()
    {
        var system = EventSystem.Current;
        if (system == null) return;
        foreach (var button in allButtons)
        {
            // Selecting the current selection again is avoided.
            if (!button.DefaultSelection || system.CurrentSelected == button.GameObject) continue;
            var framework = button.GetComponent<UIButton>();
            // An active framework button is selected silently, since the player did not move to
            // it; others go straight through the event system.
            if (framework != null && framework.IsActiveAndEnabled) framework.SelectNoSound();
            else system.SetSelected(button.GameObject);
        }
    }
}
