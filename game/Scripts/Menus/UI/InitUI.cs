using Engine;
using Tarnwick;
using Tarnwick.Platforms;

namespace Vell;

/// <summary>
/// The boot screen of the init scene: waits for the platform set-up, logs the default user in, sets up the
/// services and the game, stays on screen at least <see cref="minDelay"/> ms, then opens the opening sequence
/// (no scene graph played yet) or the main menu. A failed login offers the login button, which retries. Entered
/// again after a sign-out or a reset, it only sets the game up again and moves on.
/// </summary>
public class InitUI : Behaviour
{
    public GameObject? login;
    public BlendOut? loading;
    public bool loggingIn;
    /// <summary>Minimum time on screen in milliseconds, from the start of the boot sequence.</summary>
    public int minDelay = 1500;
    /// <summary>Real time since the application started at which the boot sequence began, in seconds.</summary>
    public float initTimeStamp;

    /// <summary>The boot sequence, for tests to await; none before the first frame.</summary>
    public Task? BootTask { get; private set; }

    protected override void Start() => BootTask = ScreenTask.Logged(boot());

    async Task boot()
    {
        var main = MainController.Instance ?? throw new InvalidOperationException("The boot screen needs the game's main controller.");
        if (PlatformServices.SetupComplete)
        {
            await main.Setup();
            continueToFirstScene();
            return;
        }
        initTimeStamp = (float)Time.RealtimeSinceStartup;
        showLoading(true);
        await PlatformServices.WaitForSetup();
        bool success = await PlatformServices.User.LoginDefaultUser();
        await userSignedIn(success);
    }

    /// <summary>The login button's handler.</summary>
    public void Login(UIButton button) => ScreenTask.Logged(onLogin()).Forget();

    /// <summary>Retries the login interactively; nothing while a login is under way.</summary>
    public async Task onLogin()
    {
        if (loggingIn) return;
        showLoading(true);
        bool success = await PlatformServices.User.LoginUser();
        await userSignedIn(success);
    }

    /// <summary>After a login: on failure the login button; on success the set-up chain, the minimum delay and the first scene.</summary>
    public async Task userSignedIn(bool success)
    {
        if (!success)
        {
            showLoading(false);
            return;
        }
        var main = MainController.Instance ?? throw new InvalidOperationException("The boot screen needs the game's main controller.");
        // The screen with its indicator is drawn first; the set-up (saved progress, equipment) follows from the next frame.
        await FrameTask.NextFrame();
        await PlatformServices.Instance!.SetupAfterUserLogin();
        await main.Setup();
        var achievements = main.AchievementController.OrNull() ?? throw new InvalidOperationException("The game's hub has no achievement controller.");
        await achievements.SyncAchievementsToPlatform();
        var progress = MainController.Progress?.CurrentProgress;
        if (progress != null) MainControllerBase.Changes.OrNull()?.UpdateLastVersion(progress);
        ActivityHelper.Init().Forget();
        await PlatformServices.Activity.GetIntent();
        int elapsed = (int)((Time.RealtimeSinceStartup - initTimeStamp) * 1000.0);
        if (elapsed < minDelay) await FrameTask.Delay((minDelay - elapsed) / 1000f, unscaled: true);
        continueToFirstScene();
    }

    /// <summary>Opens the opening sequence for a player who has played no scene graph, otherwise the main menu.</summary>
    public void continueToFirstScene()
    {
        var scenes = MainController.Scene ?? throw new InvalidOperationException("The boot screen needs the game's scene controller.");
        var progress = MainController.Progress?.CurrentProgress;
        var reference = progress == null || progress.SkipGraphs.Count == 0 ? scenes.Intro : scenes.MainMenu;
        ScreenTask.Logged(scenes.LoadSceneAsync(reference, LoadSceneMode.Single)).Forget();
    }

    /// <summary>While loading: the indicator, not the button; otherwise the other way round. Nothing once destroyed.</summary>
    public void showLoading(bool show)
    {
        if (!this) return;
        loggingIn = show;
        if (login != null) login.SetActive(!show);
        if (loading != null) loading.GameObject.SetActive(show);
    }
}
