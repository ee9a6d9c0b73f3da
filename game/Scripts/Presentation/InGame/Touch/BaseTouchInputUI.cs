using Engine;
using Tarnwick;
using Tarnwick.Controls;

namespace Vell;

/// <summary>
/// The visible side of a touch control: shown only in the in-game action map (and as <see cref="isShown"/> says),
/// its group at <see cref="alphaOnActive"/> while pressed and <see cref="alphaOnIdle"/> otherwise. Event-bus keys
/// of <see cref="alphaOverrideEvents"/> set another idle alpha and those of <see cref="alphaOverrideResetEvents"/>
/// restore the first one; a change while pressed applies on release.
/// </summary>
public class BaseTouchInputUI : Behaviour, IEventListener
{
    public List<AlphaOverrideDefinition> alphaOverrideEvents = new();
    public List<string> alphaOverrideResetEvents = new();
    public CanvasGroup? canvasGroup;
    public float alphaOnIdle = 0.3f;
    public float alphaOnActive = 1f;

    protected float defaultAlphaOnIdle;
    protected bool isDown, isDisabled;

    GameController? subscribedGame;
    InputController? subscribedInput;
    bool busRegistered;
    readonly Action<bool, PauseEventType> onPause;
    readonly Action onStop;
    readonly Action<ActionMap> onActionMap;

    public BaseTouchInputUI()
    {
        onPause = (paused, type) => OnPause(paused, type);
        onStop = () => OnStop();
        onActionMap = ApplyActionMap;
    }

    public bool IsDown => isDown;
    public bool IsDisabled => isDisabled;
    public float AlphaOnIdle => alphaOnIdle;

    /// <summary>Whether the graphic should be visible now; the base: whenever the in-game map is on.</summary>
    public virtual bool isShown => !isDisabled;

    protected override void Start()
    {
        var input = MainController.Instance.OrNull()?.InputController.OrNull();
        if (input != null) ApplyActionMap(input.CurrentActionMap);
        else ApplyShown();
        defaultAlphaOnIdle = alphaOnIdle;
        var game = MainController.Game;
        if (game != null)
        {
            subscribedGame = game;
            game.OnPauseGame.AddListener(onPause);
            game.OnStopGame.AddListener(onStop);
        }
        if (input != null)
        {
            subscribedInput = input;
            input.ActionMapChanged += onActionMap;
        }
        SetAlpha(alphaOnIdle);
        if (!EventManager.IsRunning) return;
        busRegistered = true;
        foreach (var definition in alphaOverrideEvents) EventManager.AddListener(definition.EventKey, this);
        foreach (var key in alphaOverrideResetEvents) EventManager.AddListener(key, this);
    }

    protected override void OnDestroy()
    {
        var game = subscribedGame.OrNull();
        if (game != null)
        {
            game.OnPauseGame.RemoveListener(onPause);
            game.OnStopGame.RemoveListener(onStop);
        }
        var input = subscribedInput.OrNull();
        if (input != null) input.ActionMapChanged -= onActionMap;
        if (!busRegistered) return;
        foreach (var definition in alphaOverrideEvents) EventManager.RemoveListener(definition.EventKey, this);
        foreach (var key in alphaOverrideResetEvents) EventManager.RemoveListener(key, this);
    }

    void ApplyActionMap(ActionMap map)
    {
        isDisabled = map != ActionMap.InGame;
        ApplyShown();
    }

    /// <summary>The object is active exactly when <see cref="isShown"/>.</summary>
    protected void ApplyShown()
    {
        bool shown = isShown;
        if (GameObject.ActiveSelf != shown) GameObject.SetActive(shown);
    }

    public virtual void onEventReceived<T>(T sender, string key)
    {
        if (alphaOverrideResetEvents.Contains(key)) alphaOnIdle = defaultAlphaOnIdle;
        else
        {
            int i = 0;
            while (i < alphaOverrideEvents.Count && !string.Equals(alphaOverrideEvents[i].EventKey, key, StringComparison.Ordinal)) i++;
            if (i == alphaOverrideEvents.Count) return;
            alphaOnIdle = alphaOverrideEvents[i].AlphaOverride;
        }
        if (!isDown) SetAlpha(alphaOnIdle);
    }

    public void OverrideAlphaOnIdle(float alpha)
    {
        alphaOnIdle = alpha;
        if (!isDown) SetAlpha(alphaOnIdle);
    }

    public void ResetOverrideAlphaOnIdle() => OverrideAlphaOnIdle(defaultAlphaOnIdle);

    /// <summary>Bound to a button's press.</summary>
    public void OnDown(UIButton button) => onDown();

    /// <summary>Bound to a button's release.</summary>
    public void OnUp(UIButton button) => onUp();

    protected virtual void onDown()
    {
        isDown = true;
        SetAlpha(alphaOnActive);
    }

    protected virtual void onUp()
    {
        isDown = false;
        SetAlpha(alphaOnIdle);
    }

    protected virtual void OnPause(bool paused, PauseEventType type)
    {
    }

    protected virtual void OnStop()
    {
    }

    void SetAlpha(float alpha)
    {
        if (canvasGroup != null) canvasGroup.Alpha = alpha;
    }

    /// <summary>Hides the graphic (pause, stop, no controls).</summary>
    protected void Hide()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    /// <summary>Shows the graphic where it may be shown.</summary>
    protected void Show()
    {
        if (isShown && !GameObject.ActiveSelf) GameObject.SetActive(true);
    }
}
