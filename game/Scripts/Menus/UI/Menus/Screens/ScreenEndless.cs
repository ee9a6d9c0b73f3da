using Engine;
using Engine.ContentSystem;
using Engine.UI.Events;
using Tarnwick;
using Tarnwick.Navigation;

namespace Vell;

/// <summary>
/// The endless-mode screen. Endless runs are strung from the level slices that the "SliceManager" asset lists; while
/// the content has none, the screen says what is missing and its start button stays off.
/// </summary>
public class ScreenEndless : NavigationScreen, ICancelHandler
{
    public const string SliceManagerAsset = "SliceManager";
    public const string MissingTerm = "ui/endless/missing";

    public TextLabel? messageLabel;
    public UIButton? startButton;

    /// <summary>The content holds what an endless run is made of.</summary>
    public static bool EndlessAvailable => Content.Exists(SliceManagerAsset);

    protected override void willShow(bool animated)
    {
        base.willShow(animated);
        bool available = EndlessAvailable;
        if (messageLabel != null)
        {
            messageLabel.GameObject.SetActive(!available);
            messageLabel.Text = LocalizationHelper.GetText(MissingTerm);
        }
        if (startButton != null) startButton.Interactable = available;
    }

    /// <summary>Starts an endless run: the loading screen replaces the menu (no transition as for a story stage).</summary>
    public void StartEndless()
    {
        if (!EndlessAvailable) return;
        var progress = MainController.Progress?.CurrentProgress;
        var scenes = MainController.Scene;
        if (progress == null || scenes == null) return;
        progress.VolatileData.EndlessMode = true;
        LoadingUI.LoadingType = LoadingUI.Type.Simple;
        scenes.LoadLoadingScene(LoadSceneMode.Single);
    }

    public void StartEndless(UIButton button) => StartEndless();

    /// <summary>Back (Esc, a gamepad's east button) from anywhere on the screen returns to the screen below.</summary>
    void ICancelHandler.OnCancel(UIEvent e)
    {
        e.Use();
        Back();
    }
}
