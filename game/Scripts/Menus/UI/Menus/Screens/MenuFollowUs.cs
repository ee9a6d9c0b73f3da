using Engine;
using Tarnwick.Navigation;

namespace Vell;

/// <summary>The follow-us screen; the game offers no links, so its buttons do nothing.</summary>
public class MenuFollowUs : NavigationScreen
{
    public GameObject? WebViewPrefab;

    public void SelectFacebook() { }

    public void SelectTwitter() { }
}
