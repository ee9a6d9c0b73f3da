namespace Tarnwick.Navigation;

/// <summary>How a tab host changes the visible stack: at once, or fading in while it slides up from below.</summary>
public enum TabBarScreenAnimationType
{
    None = 0,
    FadeFromBottom = 1,
}
