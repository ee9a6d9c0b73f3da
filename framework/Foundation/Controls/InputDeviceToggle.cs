/*
 * Keeps a game object's visibility and sprite in step with the current control scheme. Start
 * subscribes to the helper's scheme event, applies the scheme in force, then looks up missing
 * renderers and sets the sprite; later events repeat the sprite and visibility steps. Hiding the
 * object keeps the subscription, which ends in OnDestroy, so a later scheme can show it again.
 */
using Engine;
using Engine.Rendering;

namespace Tarnwick.Controls;

/// <summary>Shows its object for some control schemes and hides it for the others, and picks its sprite per platform.</summary>
public class InputDeviceToggle : Behaviour
{
    public ControlScheme Scheme;
    public bool ActiveForScheme = true;
    public Image? image;
    public SpriteRenderer? spriteRenderer;
    public Sprite? defaultSprite;
    public List<PlatformSpecificSprite>? platformSpecificSprites;
    public bool ignoreStateChanges;
    InputDeviceHelper? subscribed;

    protected override void Start()
    {
        var helper = InputDeviceHelper.Instance;
        if (helper == null)
        {
            Log.Warn($"{GameObject.Name}: an input device toggle needs the input device helper on its first frame.");
            return;
        }
        // Kept so that OnDestroy unsubscribes from the very helper subscribed to here, even if
        // Instance has changed by then.
        subscribed = helper;
        helper.ControlSchemeChanged += onControlSchemeChanged;
        applyActiveState(helper.CurrentScheme);
        if (image == null) image = GetComponent<Image>();
        if (spriteRenderer == null) spriteRenderer = GetComponent<SpriteRenderer>();
        updateSprite();
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.ControlSchemeChanged -= onControlSchemeChanged;
    }

    void onControlSchemeChanged(ControlScheme scheme)
    {
        // Freezes sprite and visibility after Start, which sets them without reading this flag.
        if (ignoreStateChanges) return;
        updateSprite();
        applyActiveState(scheme);
    }

    /// <summary>Whether the object shows for the scheme: sharing a bit with <see cref="Scheme"/> equals <see cref="ActiveForScheme"/>.</summary>
    public bool ShowsFor(ControlScheme scheme) => ((scheme & Scheme) != 0) == ActiveForScheme;

    void applyActiveState(ControlScheme scheme) => GameObject.SetActive(ShowsFor(scheme));

    void updateSprite()
    {
        if (!platformSpecificSprites.TryGetForCurrentPlatform(out var entry)) return;
        var sprite = entry.GetSprite();
        if (image != null)
        {
            image.Sprite = sprite;
            image.SetPixelsPerUnitAwareNativeSize();
        }
        if (spriteRenderer != null) spriteRenderer.Sprite = sprite;
    }
}
