/*
 * Checks the clipboard, pause menu, settings page and psychedelic look on objects put together in
 * code instead of loaded from a scene. Ui makes the objects, the tests add components and assign
 * their references, and the first host step lets those components start, so whatever must be in
 * place at start comes before it. Settings are read and written through the host, while the cheat
 * flags and the time scale are static and have to be put back. Animations are checked once halfway
 * and once after their end.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tarnwick;
using Tarnwick.Navigation;
using Tarnwick.Notifications;
using Xunit;

namespace Vell.Tests;

/// <summary>The clipboard's pages and tabs, the pause menu's controls and cheats, the settings page and the psychedelic
/// look, each built in code over the game's hub.</summary>
public sealed class ClipboardTests : IDisposable
{
    readonly VellHost host = new();

    /// <summary>
    /// The time scale is static, so it goes back to normal here; otherwise a test that paused the
    /// game could leave a standing clock to the next one.
    /// </summary>
    public void Dispose()
    {
        Time.TimeScale = 1f;
        host.Dispose();
    }

    /// <summary>
    /// Without a parent the object becomes a root. With one it keeps its local placement, because
    /// SetParent is told not to preserve the world position.
    /// </summary>
    static GameObject Ui(string name, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    // ---- pages ---------------------------------------------------------------------------------------------

    [Fact]
    public void APageTearsOffOverItsShadowAndRestsHiddenAtThePlaceRecordedOnItsFirstTearOff()
    {
        var board = Ui("Board");
        var shadow = Ui("Shadow", board.Transform);
        var page = Ui("Page", board.Transform);
        // A sibling after the page, so that the page isn't last to begin with and the later index
        // check proves it was moved.
        Ui("Other", board.Transform);
        var sheet = page.AddComponent<ClipboardPage>();
        sheet.background = shadow;
        sheet.canvasGroup = page.AddComponent<CanvasGroup>();
        var rect = (RectTransform)page.Transform;
        // This place is replaced before the first tear-off, so the test can tell whether the page
        // records its place at start, (4, 6), or when it is first hidden, (7, 8).
        rect.AnchoredPosition = new Vector2(4f, 6f);
        host.Step();

        // Never torn off: a reset keeps the scene's place.
        rect.AnchoredPosition = new Vector2(7f, 8f);
        sheet.Reset(true);
        Assert.Equal(new Vector2(7f, 8f), rect.AnchoredPosition);
        Assert.Null(sheet.startAnchoredPosition);

        int hidden = 0;
        // The tear-off is given a behaviour on the board to run on, since the page is switched off
        // at the end of it.
        var host2 = board.AddComponent<Recorder>();
        sheet.Hide(host2, _ => hidden++);
        Assert.Equal(new Vector2(7f, 8f), sheet.startAnchoredPosition);
        // The page becomes the last child, index 2 of three, and so draws over its siblings while
        // it falls.
        Assert.Equal(page.Transform.Parent!.ChildCount - 1, page.Transform.GetSiblingIndex());
        Assert.True(shadow.ActiveSelf);
        // Partway through: the page is fading and dropping but hasn't finished. The next 0.2
        // seconds take it past the end, where the callback has run exactly once.
        host.StepSeconds(0.15f);
        Assert.InRange(sheet.canvasGroup.Alpha, 0.05f, 0.6f);
        Assert.True(rect.AnchoredPosition.Y < 8f);
        host.StepSeconds(0.2f);
        Assert.Equal(1, hidden);
        // At rest again: hidden, opaque, back at its place and rotation, no shadow.
        Assert.False(page.ActiveSelf);
        Assert.False(shadow.ActiveSelf);
        Assert.Equal(1f, sheet.canvasGroup.Alpha);
        Assert.Equal(new Vector2(7f, 8f), rect.AnchoredPosition);
        Assert.Equal(0f, page.Transform.LocalEulerAngles.Z, 3);

        // The recorded place stays the first one.
        sheet.Reset(true);
        // Moved away before the second hide. Recording again would make it rest at (50, 50); it
        // returns to (7, 8) because the first place is kept.
        rect.AnchoredPosition = new Vector2(50f, 50f);
        sheet.Hide(host2, null);
        host.StepSeconds(0.4f);
        Assert.Equal(new Vector2(7f, 8f), rect.AnchoredPosition);
    }

    /// <summary>A plain host for routines.</summary>
    sealed class Recorder : Behaviour;

    [Fact]
    public void ATabRisesAndGrowsWhenSelectedAndSnapsOnAnInactiveObject()
    {
        var tab = Ui("Tab");
        var body = (RectTransform)Ui("Body", tab.Transform).Transform;
        body.AnchoredPosition = new Vector2(10f, 0f);
        body.SizeDelta = new Vector2(100f, 40f);
        var button = tab.AddComponent<ClipboardPageButton>();
        // One rectangle serves as both body and text container, so a single object shows the whole
        // change.
        button.buttonBodyTransform = body;
        button.buttonTextContainerTransform = body;
        host.Step();

        button.SetSelected(true);
        host.StepSeconds(0.1f);
        Assert.True(body.AnchoredPosition.Y > 0f && body.AnchoredPosition.Y != 5f, "the tab is on its way up");
        host.StepSeconds(0.4f);
        // Selection adds 5 to the resting Y and 8 to the resting height: 0 becomes 5 and 40
        // becomes 48, while X and the width stay.
        Assert.Equal(new Vector2(10f, 5f), body.AnchoredPosition);
        Assert.Equal(new Vector2(100f, 48f), body.SizeDelta);
        // Selected again from there: the defaults stay the resting ones.
        button.SetSelected(true);
        // If the raised place were taken as the new resting one, Y would end at 10 here.
        host.StepSeconds(0.5f);
        Assert.Equal(new Vector2(10f, 5f), body.AnchoredPosition);

        // No step follows the deselection: on an inactive object the resting values must be there
        // as soon as the call returns.
        tab.SetActive(false);
        button.SetSelected(false);
        Assert.Equal(new Vector2(10f, 0f), body.AnchoredPosition);
        Assert.Equal(new Vector2(100f, 40f), body.SizeDelta);
    }

    [Fact]
    public void TheDifficultyPictureFollowsTheHardModeSetting()
    {
        var picture = Ui("Difficulty").AddComponent<DifficultyImage>();
        picture.difficultyImage = picture.GameObject.AddComponent<Image>();
        picture.imageChallenge = Engine.ContentSystem.Content.Load<Sprite>("clipboard/starHard");
        picture.imageCasual = Engine.ContentSystem.Content.Load<Sprite>("clipboard/star");
        // Set before the first frame, so this half checks the picture chosen at start. The change
        // below is checked without a step, so it has to reach the picture through the setting
        // itself.
        host.Settings.HardMode = true;
        host.Step();
        Assert.Same(picture.imageChallenge, picture.difficultyImage.Sprite);
        host.Settings.HardMode = false;
        Assert.Same(picture.imageCasual, picture.difficultyImage.Sprite);
    }

    // ---- the pause menu ------------------------------------------------------------------------------------

    PauseMenu PauseMenuWithToggles(bool shown)
    {
        // Builds a pause menu with its five toggles assigned and runs one frame. The stored
        // settings must be set before the call, because the toggles are filled from them by the
        // time it returns.
        var screen = Ui("Controls");
        var menu = screen.AddComponent<PauseMenu>();
        UIToggle Toggle(string name) => Ui(name, screen.Transform).AddComponent<UIToggle>();
        menu.ToggleInvertXAxis = Toggle("Invert");
        menu.toggleSteerLeft = Toggle("SteerLeft");
        menu.toggleBoostLeft = Toggle("BoostLeft");
        menu.UnlimitedFuel = Toggle("UnlimitedFuel");
        menu.Undestructible = Toggle("Undestructible");
        // Has to come before the first step, as a menu that isn't shown by then switches itself
        // off.
        if (shown) menu.Show(false);
        host.Step();
        return menu;
    }

    [Fact]
    public void ThePauseMenuShowsTheStoredControlsAndItsTogglesWriteThem()
    {
        // Mixed values, so that two toggles wired to each other's settings would be noticed. Each
        // one is then turned to its opposite through the handlers.
        host.Settings.InvertXAxis = true;
        host.Settings.SteerLeft = false;
        host.Settings.TouchBoostLeft = true;
        var menu = PauseMenuWithToggles(shown: true);
        Assert.Equal((true, false, true), (menu.ToggleInvertXAxis!.IsOn, menu.toggleSteerLeft!.IsOn, menu.toggleBoostLeft!.IsOn));
        menu.OnInvertedXChanged(false);
        menu.OnSteerLeftChanged(true);
        menu.OnTouchBoostLeftChanged(false);
        Assert.Equal((false, true, false), (host.Settings.InvertXAxis, host.Settings.SteerLeft, host.Settings.TouchBoostLeft));
    }

    [Fact]
    public void AHiddenPauseMenuHidesItselfOnItsFirstFrameAndItsHideResumesOnlyWhenShown()
    {
        var hidden = PauseMenuWithToggles(shown: false);
        Assert.False(hidden.GameObject.ActiveSelf);
        var game = new GameObject("GameController").AddComponent<GameController>();
        host.Step();
        // Ready, started, then paused, in that order, to have a paused game that a hide could
        // resume.
        game.SetGameReady();
        game.StartGame();
        game.Pause(PauseEventType.Default);
        Assert.True(GameControllerBase.Paused);
        // This menu is already hidden, so hiding it again must leave the pause alone; otherwise a
        // menu nobody sees could resume the game.
        hidden.Hide();
        Assert.True(GameControllerBase.Paused);

        var shown = PauseMenuWithToggles(shown: true);
        Assert.Equal(MenuState.Shown, shown.State);
        // Hiding a shown menu resumes the game, switches the object off and gives input back to
        // the in-game map, all within the call.
        shown.Hide();
        Assert.False(GameControllerBase.Paused);
        Assert.Equal(MenuState.Hidden, shown.State);
        Assert.False(shown.GameObject.ActiveSelf);
        Assert.Equal(Tarnwick.Controls.ActionMap.InGame, MainController.Input.CurrentActionMap);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCheatsActOnlyInADevelopmentBuild(bool development)
    {
        // Both flags are static, so they are cleared before the test and again at its end,
        // whichever way the build flag was set.
        Character.DebugUnlimitedFuel = false;
        DamageController.DebugUndestructible = false;
        // The tag makes this the main camera, which is where the menu's handler is expected to
        // find the look.
        var camera = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Camera>();
        var look = camera.AddComponent<PostPsychadelic>();
        look.Material = new Material(Shader.Find("Sprites/Default")!);
        look.Enabled = false;
        var menu = PauseMenuWithToggles(shown: true);
        // Overrides the build's own flag on this one menu, so both cases run in the same build.
        menu.DevelopmentBuild = development;
        menu.OnUnlimitedFuelChanged(true);
        menu.OnUndestructibleChanged(true);
        menu.OnPsychadelicEffectChanged(true);
        // Longer than the blend, so in a development build the strength has reached exactly 1.
        // Otherwise the look was never switched on and stays at 0.
        host.StepSeconds(0.6f);
        Assert.Equal(development, Character.DebugUnlimitedFuel);
        Assert.Equal(development, DamageController.DebugUndestructible);
        Assert.Equal(development, look.Enabled);
        Assert.Equal(development ? 1f : 0f, look.Strength);
        Character.DebugUnlimitedFuel = false;
        DamageController.DebugUndestructible = false;
    }

    /// <summary>
    /// Guards the assumption that the cheats are available in the build the tests run in.
    /// </summary>
    [Fact]
    public void TheTestsRunAsADevelopmentBuild() => Assert.True(PauseMenu.DevelopmentBuildFlag);

    // ---- the psychedelic look ------------------------------------------------------------------------------

    [Fact]
    public void ThePsychedelicLookBlendsInAndOutAndABlendOutRestartsFromFull()
    {
        var look = Ui("Camera").AddComponent<PostPsychadelic>();
        look.Enabled = false;
        look.BlendIn();
        Assert.False(look.Enabled, "without a material it switches itself off");

        look.Material = new Material(Shader.Find("Sprites/Default")!);
        look.BlendIn();
        Assert.True(look.Enabled);
        Assert.Equal(Shader.PropertyId("_Strength"), look.PropertyStrengthId);
        // A blend takes about half a second, so after a quarter the strength is near 0.5.
        host.StepSeconds(0.25f);
        Assert.InRange(look.Strength, 0.4f, 0.6f);
        look.BlendOut();
        host.Step();
        // The blend out began at about half strength, yet one frame later the value is close to 1:
        // it starts from full and not from where the blend in had got to.
        Assert.InRange(look.Strength, 0.9f, 1f);
        host.StepSeconds(0.6f);
        Assert.Equal(0f, look.Strength);
        Assert.False(look.Enabled);
    }

    // ---- the settings page ---------------------------------------------------------------------------------

    [Fact]
    public void CancellingTheHardModeConfirmationPutsTheToggleBackWithoutASecondChange()
    {
        new GameObject("GameController").AddComponent<GameController>();
        host.Settings.HardMode = true;
        var page = Ui("Settings");
        // The page is inactive while its toggle is assigned, so the settings component starts with
        // the reference in place once the page is switched on.
        page.SetActive(false);
        var settings = page.AddComponent<InGameSettings>();
        settings.hardModeToggle = Ui("HardMode", page.Transform).AddComponent<UIToggle>();
        int changes = 0;
        settings.hardModeToggle.OnToggleChanged.AddListener((_, _) => changes++);
        page.SetActive(true);
        host.Step();
        Assert.True(settings.IsInteractable);
        Assert.True(settings.hardModeToggle.IsOn);

        // Turning the toggle only asks for confirmation; the stored setting is still true while
        // the notification shows.
        settings.hardModeToggle.IsOn = false;
        Assert.True(host.Game.StepUntil(() => NotificationController.IsNotificationShown, 3f), "the confirmation shows");
        Assert.True(host.Settings.HardMode, "nothing changes before the confirmation");
        // Dismissing counts as cancelling. The frames after it let the page put the toggle back.
        NotificationController.Instance.DismissNotification();
        host.Step(3);
        Assert.True(settings.hardModeToggle.IsOn);
        Assert.True(host.Settings.HardMode);
        // The one change is the test's own. Putting the toggle back raises no event, which would
        // otherwise look like another change and could ask for confirmation again.
        Assert.Equal(1, changes);
    }

    [Fact]
    public void TheSettingsPageShowsTheControlsWhileShownAndHidesThemWhenItGoes()
    {
        var page = Ui("Settings");
        page.SetActive(false);
        var settings = page.AddComponent<InGameSettings>();
        // The controls sit under the page and are never shown by the test itself, so their Shown
        // state comes from the settings page.
        var controls = Ui("Controls", page.Transform).AddComponent<PauseMenu>();
        page.SetActive(true);
        host.Step(2);
        Assert.Equal(MenuState.Shown, controls.State);
        Assert.True(controls.GameObject.ActiveInHierarchy);
        // The controls hide within the call, while the page stays until its tear-off has finished,
        // covered by the 0.4 seconds below.
        settings.Hide(settings, null);
        Assert.Equal(MenuState.Hidden, controls.State);
        host.StepSeconds(0.4f);
        Assert.False(page.ActiveSelf);
        // Bringing the page back is enough to show the controls again a frame later, so a page can
        // be torn off and reused.
        settings.Reset(true);
        host.Step();
        Assert.Equal(MenuState.Shown, controls.State);
    }
}
