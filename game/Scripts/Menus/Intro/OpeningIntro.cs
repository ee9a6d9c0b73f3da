using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Tarnwick;
using Tarnwick.Controls;

namespace Vell;

/// <summary>
/// The opening sequence a new player starts in: the pilot walks in; holding "Shoot" swings the power gauge and
/// releasing it fires the cannon; the falling scene fades in over the intro and plays its fall; then the first stage
/// of the first world loads through the loading screen's intro cross-fade. The mixes are snapshots of the intro's mixer.
/// </summary>
public class OpeningIntro : Behaviour
{
    public const string ShootAction = "Shoot";

    public Camera? camera;
    public Animator? dudeAnimator;
    public Animator? mainAnimator;
    public IntroGauge? gauge;
    public GameObject? cannon;
    public AudioSource? sounds;
    public Music? music;
    public AudioMixer? mixer;
    public string defaultMix = "Default", reverbMix = "Reverb", reverbMix2 = "Reverb2", muteMix = "Mute";
    public FallingScene? fallingScene;

    bool shootStarted, shootCancelled;
    readonly Action<ActionContext> onShootStarted, onShootCancelled;

    public OpeningIntro()
    {
        onShootStarted = _ => shootStarted = true;
        onShootCancelled = _ => shootCancelled = true;
    }

    /// <summary>Where the sequence stands, for a look from outside.</summary>
    public enum Phase
    {
        Starting,
        Entering,
        WaitingForShoot,
        Aiming,
        Shooting,
        Falling,
        Loading,
    }

    public Phase Current { get; private set; }

    protected override void Start() => StartRoutine(play());

    public void PlaySound(AudioClip audioClip) => sounds.OrNull()?.PlayOneShot(audioClip);

    void mix(string snapshot, float seconds) => mixer.OrNull()?.FindSnapshot(snapshot)?.TransitionTo(seconds);

    IEnumerator play()
    {
        var audio = Audio.Instance;
        if (audio != null)
        {
            audio.Music.OrNull()?.Stop();
            audio.StopAmbient();
        }
        var input = InputController.Instance;
        input.OrNull()?.SwitchToActionMap(ActionMap.Intro);
        input.OrNull()?.AddListener(ShootAction, ActionMap.Intro, ActionState.Started, onShootStarted);
        input.OrNull()?.AddListener(ShootAction, ActionMap.Intro, ActionState.Canceled, onShootCancelled);
        mix(defaultMix, 0f);
        for (int i = 0; i < 5; i++) yield return null;
        yield return Wait.Seconds(0.5f);

        Current = Phase.Entering;
        dudeAnimator.OrNull()?.Play("Walk");
        if (mainAnimator != null) yield return AnimatorHelper.PlayAndWaitForStateToFinish(mainAnimator, "Enter", 0);

        Current = Phase.WaitingForShoot;
        shootStarted = false;
        while (!shootStarted) yield return null;
        Current = Phase.Aiming;
        shootCancelled = false;
        gauge.OrNull()?.Animate();
        while (!shootCancelled) yield return null;
        gauge.OrNull()?.StopAnimate();
        removeListeners();

        Current = Phase.Shooting;
        ActivityHelper.StartCompletionActivity().Forget();
        cannon.OrNull()?.SetActive(true);
        dudeAnimator.OrNull()?.Play("Fly");
        if (mainAnimator != null) yield return AnimatorHelper.PlayAndWaitForStateToFinish(mainAnimator, "Shoot", 0);
        mix(reverbMix, 0f);

        Current = Phase.Falling;
        var blend = StartRoutine(blendIn());
        var fall = fallingScene != null ? StartRoutine(fallingScene.Run()) : null;
        while ((blend != null && blend.IsRunning) || (fall != null && fall.IsRunning)) yield return null;

        Current = Phase.Loading;
        yield return loadFirstLevel();
    }

    IEnumerator blendIn()
    {
        if (fallingScene != null) yield return fallingScene.Blend(0.5f);
        mix(reverbMix2, 4f);
        if (camera != null) camera.Enabled = false;
    }

    IEnumerator loadFirstLevel()
    {
        var capture = ScreenCaptureController.Instance.CaptureScreen(true);
        while (!capture.IsCompleted) yield return null;
        var progress = MainController.Progress?.CurrentProgress;
        var stages = StageManager.Instance.StagesForWorld(0);
        if (progress != null && stages.Count > 0)
        {
            progress.LastSelectedWorldIndex = 0;
            progress.LastSelectedLevelId = stages[0].Id;
        }
        LoadingUI.LoadingType = LoadingUI.Type.CrossFadeIntro;
        // The intro's cross-fade leaves the input as it is: the pilot is flown on the game's map from here on.
        InputController.Instance.OrNull()?.SwitchToActionMap(ActionMap.InGame);
        // The intro's music goes with its scene; it fades to silence while the loading screen comes.
        mix(muteMix, 0.5f);
        var scenes = MainController.Scene;
        if (scenes == null)
        {
            Log.Error("The opening sequence needs the game's scene controller; start-up made none.");
            yield break;
        }
        var load = scenes.LoadLoadingSceneAsync(LoadSceneMode.Single);
        while (!load.IsCompleted) yield return null;
    }

    void removeListeners()
    {
        var input = InputController.Instance;
        input.OrNull()?.RemoveListener(ShootAction, ActionMap.Intro, ActionState.Started, onShootStarted);
        input.OrNull()?.RemoveListener(ShootAction, ActionMap.Intro, ActionState.Canceled, onShootCancelled);
    }

    protected override void OnDestroy() => removeListeners();
}
