/*
 * Connects a button on the same object to its navigation screen. The first lookup of the button
 * caches it and joins its click, whether that comes from OnEnable or from the screen's SetEnabled.
 * A click finds the owning screen among the parents and asks it to go back or to open the
 * follow-up menu, which may depend on the platform.
 */
using Engine;

namespace Tarnwick.Navigation;

/// <summary>Leads from its screen to a follow-up screen, or back; the screen enables it only while it is usable.</summary>
public class NavigationScreenButton : Behaviour
{
    Button? _button;
    UIButton? _uiButton;
    public bool isBackButton;
    public bool DefaultSelection;
    NavigationScreen? _screen;
    public GameObject? followUpMenu;
    public List<PlatformSpecificGameObject> platformSpecificFollowUpMenus = new();
    public TextLabel[] Titles = Array.Empty<TextLabel>();

    public bool IsBackButton => isBackButton;

    /// <summary>The framework or toolkit button on this object; the first lookup joins its click.</summary>
    public Selectable? Button
    {
        get
        {
            // Returning the cached button also keeps the click from being joined twice. If neither
            // kind is found nothing is cached, and the next access searches again.
            if (_uiButton != null) return _uiButton;
            if (_button != null) return _button;
            // The framework button wins when both kinds are present.
            var framework = GetComponent<UIButton>();
            if (framework != null)
            {
                framework.OnClick.AddListener(clicked);
                _uiButton = framework;
                return framework;
            }
            var plain = GetComponent<Button>();
            if (plain != null)
            {
                plain.OnClick.AddListener(clicked);
                _button = plain;
                return plain;
            }
            return null;
        }
    }

    /// <summary>
    /// A matching platform entry decides even if its object is null; followUpMenu serves only when
    /// no entry matches.
    /// </summary>
    public GameObject? FollowUpMenu => platformSpecificFollowUpMenus.TryGetForCurrentPlatform(out var entry) ? entry.GameObject : followUpMenu;

    public void SetEnabled(bool enabled)
    {
        var button = Button;
        if (button != null) button.Enabled = enabled;
    }

    public void SetTitle(string title) => SetTitle(title, localized: true);

    /// <summary>A localized title goes through the framework's translation hook (the key itself without one).</summary>
    public void SetTitle(string title, bool localized)
    {
        string text = localized ? LocalizationHelper.GetText(title) : title;
        // Writes to the labels gathered by the last OnEnable; before that, Titles holds whatever
        // was assigned, by default nothing.
        foreach (var label in Titles) if (label != null) label.Text = text;
    }

    NavigationScreen? screen
    {
        get
        {
            // Inactive parents count too, as the screen may be switched off during the search.
            if (_screen == null) _screen = GetComponentInParent<NavigationScreen>(includeInactive: true);
            return _screen;
        }
    }

    /// <summary>
    /// Lets a click event that passes the button share the handling of one without arguments.
    /// </summary>
    void clicked(UIButton button) => clicked();

    void clicked()
    {
        var owner = screen;
        if (owner == null) return;
        // The back flag takes precedence, so a follow-up menu on a back button is ignored.
        if (isBackButton) owner.Back();
        else owner.FollowUpMenu(this);
    }

    protected override void OnEnable()
    {
        Titles = GetComponentsInChildren<TextLabel>();
        // Read only for its side effect of joining the click.
        _ = Button;
    }

    protected override void OnDestroy()
    {
        // Uses the fields, not the property, which could search for a button and join its click
        // during destruction.
        if (_uiButton != null) _uiButton.OnClick.RemoveListener(clicked);
        if (_button != null) _button.OnClick.RemoveListener(clicked);
    }
}
