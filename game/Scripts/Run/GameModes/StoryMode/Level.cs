/*
 * Wires a story stage into the running game: on its first frame it applies the world's background
 * and sound, listens to the finish platforms and records the current stage. The stage controller
 * activates the root and waits one frame, so that Ready is queued before the game is made ready.
 * Both landing handlers end in the game controller's Landed.
 */
using System.Numerics;
using Engine;
using Tarnwick;
using Tarnwick.Platforms;

namespace Vell;

/// <summary>
/// The level root of a story stage: inactive in its scene until the stage controller moves it to
/// <see cref="PositionOffset"/> and activates it. Landing on the finish platform (or the hidden one) ends the run.
/// </summary>
public class Level : LevelBase
{
    /// <summary>
    /// Required: the pilot is placed above it, and readying the stage throws when it is null.
    /// </summary>
    public LandingPlatform? StartPlatform;
    public LandingPlatform? FinishPlatform;
    public LandingPlatform? HiddenPlatform;
    public StageInfo? StageInfo;
    public bool TestMode;
    public bool ShowUIOnReady = true;
    public bool GraphHandlesMusic;
    /// <summary>
    /// Assigned as the root's whole position, not added to it, so the placement in the scene is
    /// overwritten.
    /// </summary>
    public Vector3 PositionOffset;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        var world = StageInfo != null ? StageManager.Instance.WorldForStage(StageInfo) : null;
        if (world != null) StageBackground.Attach(this, world);
        var audio = Audio.Instance;
        if (world != null && audio != null)
        {
            // GraphHandlesMusic holds back only the music; ambience and reverb still come from the
            // world.
            if (!GraphHandlesMusic && world.MusicSettings is { AudioClip: not null } music) audio.Music.OrNull()?.PlayMusic(music, false);
            if (world.AmbientLoop != null) audio.PlayAmbient(world.AmbientLoop);
            audio.SetFXReverb(world.ReverbLevel);
        }
        if (FinishPlatform != null) FinishPlatform.Landed += LandedOnFinish;
        if (HiddenPlatform != null) HiddenPlatform.Landed += LandedOnHidden;
        var record = MainController.Progress?.CurrentProgress;
        if (record != null) record.VolatileData.CurrentStage = StageInfo;
        GameControllerBase.RunOnGameReady(Ready);
    }

    void Ready()
    {
        if (PlatformServices.Instance != null) PlatformServices.Vibration.EnableTriggerEffect();
        if (StageInfo != null && StageInfo.IsHidden) AchievementHelper.UnlockHIDDEN_STAGE().Forget();
    }

    protected override void OnDestroy()
    {
        if (FinishPlatform != null) FinishPlatform.Landed -= LandedOnFinish;
        if (HiddenPlatform != null) HiddenPlatform.Landed -= LandedOnHidden;
    }

    void LandedOnFinish() => MainController.Game.OrNull()?.Landed();

    void LandedOnHidden()
    {
        var session = MainController.Progress?.CurrentProgress?.CurrentSession;
        // Set before Landed, so the flag is already there while the landing is handled.
        if (session != null) session.LandedOnHiddenPlatform = true;
        MainController.Game.OrNull()?.Landed();
    }
}
