/*
 * Turns its button's click into the Clicked event, which TabBar hooks to select the tab; TabBar in
 * turn calls Focus and LoseFocus as the selection moves. TabBarController takes the stack
 * template, title and root screen from here when it builds the tab's stack.
 */
using Engine;
using Engine.Animation;

namespace Tarnwick.Navigation;

/// <summary>One tab: its stack template and root screen, its title, and its focus look (an animation or a position tween).</summary>
public class TabBarItem : Behaviour
{
    public delegate void TabBarItemClickedDelegate(TabBarItem item);

    public StackNavigationController? StackNavigationController;
    public string title = "";
    public TabBarItemBadge? Badge;
    public event TabBarItemClickedDelegate? Clicked;
    TweenPosition? _tween;
    public Animator? Animator;
    public string focusAnimation = "Focus";
    public string loseFocusAnimation = "LoseFocus";
    public TextLabel? label;
    public NavigationScreen? defaultRootScreen;
    public List<PlatformSpecificNavigationScreen>? platformSpecificNavigationScreens;
    UIButton? hookedButton;
    /// <summary>
    /// Records that the lookup was made, so an item without a TweenPosition is not searched again
    /// each time.
    /// </summary>
    bool tweenLooked;

    public string Title
    {
        // The label's text wins over the field when there is a label; the setter writes both.
        get => label != null ? label.Text : title;
        set
        {
            title = value;
            if (label != null) label.Text = value;
        }
    }

    public NavigationScreen? RootScreen => NavigationScreen.GetPlatformSpecific(platformSpecificNavigationScreens, defaultRootScreen);

    TweenPosition? tween
    {
        get
        {
            if (!tweenLooked)
            {
                _tween = GetComponent<TweenPosition>();
                tweenLooked = true;
            }
            return _tween.OrNull();
        }
    }

    protected override void Start()
    {
        hookedButton = GetComponent<UIButton>();
        if (hookedButton != null) hookedButton.OnClick.AddListener(onButtonClicked);
    }

    protected override void OnDestroy()
    {
        if (hookedButton != null) hookedButton.OnClick.RemoveListener(onButtonClicked);
    }

    void onButtonClicked(UIButton button) => Clicked?.Invoke(this);

    public void Focus(bool animated)
    {
        // An Animator takes precedence over the tween. Without animation the state is started at 1
        // instead of 0; the tween branch ignores animated. didShow follows at once, not when the
        // motion ends.
        if (Animator != null) Animator.Play(focusAnimation, 0, animated ? 0f : 1f);
        else if (tween != null) tween.Begin();
        didShow();
    }

    public void LoseFocus(bool animated)
    {
        if (Animator != null) Animator.Play(loseFocusAnimation, 0, animated ? 0f : 1f);
        else if (tween != null) tween.Rewind();
        didHide();
    }

    public virtual void didShow() { }

    public virtual void didHide() { }
}
