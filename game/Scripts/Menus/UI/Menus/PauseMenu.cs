using System.Collections;
using Engine;
using Engine.Rendering;
using Tarnwick;
using Tarnwick.Controls;
using Tarnwick.Navigation;

namespace Vell;

/// <summary>
/// The control settings of the pause: the inverted steering, steering side and touch-boost side toggles, and in
/// development builds the cheats (unlimited fuel, invulnerability, the psychedelic look, a dampened camera). Its
/// <see cref="Hide()"/> resumes the game through the screen's hide. In other builds the cheat toggles show their
/// state, changing them does nothing, and their objects are removed with the development objects.
/// </summary>
public class PauseMenu : NavigationScreen
{
    /// <summary>The build flag the cheats depend on; a development (debug) build has them.</summary>
#if DEBUG
    public const bool DevelopmentBuildFlag = true;
#else
    public const bool DevelopmentBuildFlag = false;
#endif

    public const float HideTime = 0.5f;

    public UIToggle? ToggleInvertXAxis;
    public UIToggle? toggleSteerLeft;
    public UIToggle? toggleBoostLeft;
    public UIToggle? UnlimitedFuel;
    public UIToggle? Undestructible;
    public bool resumeOnHide;

    /// <summary>Whether the cheat toggles act: the build flag unless a test stands in for another build.</summary>
    [NonSerialized] public bool DevelopmentBuild = DevelopmentBuildFlag;

    protected override void Start()
    {
        var settings = MainController.Settings;
        if (settings != null)
        {
            set(ToggleInvertXAxis, settings.InvertXAxis);
            set(toggleSteerLeft, settings.SteerLeft);
            set(toggleBoostLeft, settings.TouchBoostLeft);
        }
        set(UnlimitedFuel, Character.DebugUnlimitedFuel);
        set(Undestructible, DamageController.DebugUndestructible);
        if (State == MenuState.Hidden) base.Hide(false);
    }

    static void set(UIToggle? toggle, bool on)
    {
        if (toggle != null) toggle.SetIsOn(on, true);
    }

    /// <summary>Resumes the game, once the screen is fully shown; otherwise nothing.</summary>
    public void Hide()
    {
        if (State != MenuState.Shown) return;
        resumeOnHide = true;
        Hide(false);
    }

    protected override void playHideAnimation() => StartRoutine(hideAfterAWhile());

    IEnumerator hideAfterAWhile()
    {
        yield return Wait.RealSeconds(HideTime);
        GameObject.SetActive(false);
        didHide(true);
    }

    protected override void didHide(bool animated)
    {
        if (resumeOnHide)
        {
            resumeOnHide = false;
            InputController.Instance.OrNull()?.SwitchToActionMap(ActionMap.InGame);
            MainController.Game.OrNull()?.Unpause();
        }
        base.didHide(animated);
    }

    public void OnInvertedXChanged(bool value)
    {
        var settings = MainController.Settings;
        if (settings != null) settings.InvertXAxis = value;
    }

    public void OnSteerLeftChanged(bool value)
    {
        var settings = MainController.Settings;
        if (settings != null) settings.SteerLeft = value;
    }

    public void OnTouchBoostLeftChanged(bool value)
    {
        var settings = MainController.Settings;
        if (settings != null) settings.TouchBoostLeft = value;
    }

    public void OnUnlimitedFuelChanged(bool value)
    {
        if (DevelopmentBuild) Character.DebugUnlimitedFuel = value;
    }

    public void OnUndestructibleChanged(bool value)
    {
        if (DevelopmentBuild) DamageController.DebugUndestructible = value;
    }

    public void OnPsychadelicEffectChanged(bool value)
    {
        if (!DevelopmentBuild) return;
        var camera = Camera.Main;
        var effect = camera != null ? camera.GetComponent<PostPsychadelic>() : null;
        if (effect == null) return;
        if (value) effect.BlendIn();
        else effect.BlendOut();
    }

    public void OnDampenedCamChanged(bool value)
    {
        if (!DevelopmentBuild) return;
        var camera = Camera.Main;
        var follow = camera != null ? camera.GetComponentInParent<CharacterFollowCamera>() : null;
        if (follow != null) follow.FollowDampened(value);
    }

    // The framework toggle's change event passes the toggle too; scene data binds these.
    public void OnInvertedXChanged(bool value, UIToggle toggle) => OnInvertedXChanged(value);
    public void OnSteerLeftChanged(bool value, UIToggle toggle) => OnSteerLeftChanged(value);
    public void OnTouchBoostLeftChanged(bool value, UIToggle toggle) => OnTouchBoostLeftChanged(value);
    public void OnUnlimitedFuelChanged(bool value, UIToggle toggle) => OnUnlimitedFuelChanged(value);
    public void OnUndestructibleChanged(bool value, UIToggle toggle) => OnUndestructibleChanged(value);
    public void OnPsychadelicEffectChanged(bool value, UIToggle toggle) => OnPsychadelicEffectChanged(value);
    public void OnDampenedCamChanged(bool value, UIToggle toggle) => OnDampenedCamChanged(value);
}
