using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI.Events;
using Tarnwick.Platforms;

namespace Tarnwick;

/// <summary>
/// The framework's button: the toolkit's selectable with explicit per-direction navigation lists (and an optional
/// spatial fallback), select and click sounds with framework defaults, haptics on press, release and click, and
/// events for click, press, release, selection and interactability. Only a left click or a submit clicks; a
/// submit clicks after the colour fade, counted on unscaled time.
/// </summary>
public class UIButton : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Serializable]
    public class HapticFeedback
    {
        public HapticTypes OnDown = HapticTypes.None;
        public HapticTypes OnUp = HapticTypes.None;
        public HapticTypes OnSubmit = HapticTypes.Selection;
    }

    [Serializable]
    public class UIButtonEvent : SceneEvent<UIButton>;

    [Serializable]
    public class NavigationMoveEvent : SceneEvent<UIButton, MoveEvent>;

    public NavigationMoveEvent onNavigationMove = new();
    public bool verticalFallbackOnUp;
    public List<GameObject?> SelectOnUp = new();
    public bool horizontalFallbackOnRight;
    public List<GameObject?> SelectOnRight = new();
    public bool verticalFallbackOnDown;
    public List<GameObject?> SelectOnDown = new();
    public bool horizontalFallbackOnLeft;
    public List<GameObject?> SelectOnLeft = new();
    public UIButtonEvent OnClick = new();
    public UIButtonEvent OnDown = new();
    public UIButtonEvent OnUp = new();
    public UIButtonEvent OnSelected = new();
    public UIButtonEvent OnDeselected = new();
    public UIButtonEvent OnInteractableChanged = new();
    [NonSerialized] protected bool isDown;
    public HapticFeedback hapticFeedback = new();
    public bool playSounds = true;
    public AudioClip? audioClipSelect;
    public AudioClip? audioClipClick;
    [NonSerialized] protected bool noSound;

    int submitsRunning;

    public new bool Interactable
    {
        get => base.Interactable;
        set
        {
            base.Interactable = value;
            OnInteractableChanged?.Invoke(this);
        }
    }

    public bool VerticalFallbackOnUp { get => verticalFallbackOnUp; set => verticalFallbackOnUp = value; }
    public bool HorizontalFallBackOnRight { get => horizontalFallbackOnRight; set => horizontalFallbackOnRight = value; }
    public bool VerticalFallbackOnDown { get => verticalFallbackOnDown; set => verticalFallbackOnDown = value; }
    public bool HorizontalFallBackOnLeft { get => horizontalFallbackOnLeft; set => horizontalFallbackOnLeft = value; }

    /// <summary>Held by a pointer, or flashing the pressed state of a submit.</summary>
    protected override SelectionState State
    {
        get
        {
            var s = base.State;
            return s != SelectionState.Disabled && (isDown || submitsRunning > 0) ? SelectionState.Pressed : s;
        }
    }

    bool activeAndInteractable => IsActiveAndEnabled && IsInteractable();

    /// <summary>A programmatic click, with the click's guards.</summary>
    public void Submit() => submit();

    /// <summary>Selects the button without its select sound; for selections the code makes for the user.</summary>
    public virtual void SelectNoSound()
    {
        noSound = true;
        try
        {
            Select();
        }
        finally
        {
            noSound = false;
        }
    }

    /// <summary>The event system's own pick is a selection made for the user: without the select sound.</summary>
    public override void SelectAsDefault() => SelectNoSound();

    /// <summary>Runs during every click, before <see cref="OnClick"/>.</summary>
    protected virtual void didSubmit() { }

    public override void OnPointerDown(PointerEvent e)
    {
        if (!activeAndInteractable) return;
        isDown = true;
        playHapticFeedback(hapticFeedback.OnDown);
        OnDown.Invoke(this);
    }

    public override void OnPointerUp(PointerEvent e)
    {
        if (!activeAndInteractable) return;
        isDown = false;
        playHapticFeedback(hapticFeedback.OnUp);
        OnUp.Invoke(this);
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.Button == PointerButton.Left) submit();
    }

    public virtual void OnSubmit(UIEvent e)
    {
        if (!activeAndInteractable) return;
        StartRoutine(submitAfterFade());
    }

    IEnumerator submitAfterFade()
    {
        submitsRunning++;
        try
        {
            float duration = Colors.FadeDuration, elapsed = 0f;
            while (elapsed < duration)
            {
                yield return null;
                elapsed += Time.UnscaledDeltaTime;
            }
        }
        finally
        {
            submitsRunning--;
        }
        submit();
    }

    void submit()
    {
        if (!activeAndInteractable) return;
        playSound(audioClipClick ? audioClipClick : defaults?.AudioClipClick);
        playHapticFeedback(hapticFeedback.OnSubmit);
        didSubmit();
        OnClick.Invoke(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        submitsRunning = 0;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused || !activeAndInteractable || !isDown) return;
        isDown = false;
        OnUp.Invoke(this);
    }

    public override void OnSelect(UIEvent e)
    {
        playSound(audioClipSelect ? audioClipSelect : defaults?.AudioClipSelect);
        OnSelected?.Invoke(this);
        base.OnSelect(e);
    }

    public override void OnDeselect(UIEvent e)
    {
        OnDeselected?.Invoke(this);
        base.OnDeselect(e);
    }

    /// <summary>The framework settings' interface block; none where the project ships no settings asset.</summary>
    static UISettings? defaults =>
        Engine.ContentSystem.Content.Exists(CoreSettingsService.SettingsAssetName) ? CoreSettings.Instance.UISettings : null;

    void playSound(AudioClip? clip)
    {
        if (noSound || !playSounds || clip == null) return;
        AudioSourceCache.OneShotSound(clip!, 1f, 1f, AudioSourceCache.Mixer.UI);
    }

    /// <summary>Without a platform service locator (a bare scene) there is no vibration service to ask.</summary>
    static void playHapticFeedback(HapticTypes type)
    {
        if (PlatformServices.Instance == null) return;
        PlatformServices.Vibration.Haptic(type, false);
    }

    // ---- explicit navigation ----------------------------------------------------------------------

    public override void OnMove(MoveEvent e)
    {
        var (list, fallback, direction) = e.MoveDir switch
        {
            MoveDirection.Left => (SelectOnLeft, horizontalFallbackOnLeft, -Vector3.UnitX),
            MoveDirection.Up => (SelectOnUp, verticalFallbackOnUp, Vector3.UnitY),
            MoveDirection.Right => (SelectOnRight, horizontalFallbackOnRight, Vector3.UnitX),
            MoveDirection.Down => (SelectOnDown, verticalFallbackOnDown, -Vector3.UnitY),
            _ => (null, false, Vector3.Zero),
        };
        if (list != null)
        {
            var spatial = fallback ? FindSelectable(Vector3.Transform(direction, Transform.Rotation)) : null;
            if (selectNextInCollection(list, spatial))
            {
                e.Use();
                return;
            }
        }
        onNavigationMove?.Invoke(this, e);
        base.OnMove(e);
    }

    /// <summary>Selects the first usable entry of the list, else the fallback; true when something was selected.</summary>
    protected bool selectNextInCollection(List<GameObject?>? list, Selectable? fallback)
    {
        if (list != null)
        {
            foreach (var go in list)
            {
                if (go == null) continue;
                var selectable = go.GetComponent<Selectable>();
                if (selectable != null && selectable.IsActiveAndEnabled && selectable.IsInteractable())
                {
                    selectable.Select();
                    return true;
                }
                if (go.GetComponent<ISelectable>() is { } other && other.isActiveAndEnabled && other.IsInteractable())
                {
                    other.Select();
                    return true;
                }
            }
        }
        if (fallback != null && fallback.IsActiveAndEnabled && fallback.IsInteractable())
        {
            fallback.Select();
            return true;
        }
        return false;
    }
}
