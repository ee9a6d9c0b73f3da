/*
 * Keeps a picture in step with the hard mode setting: Start subscribes to the bool settings and
 * shows the current value, and later changes reach show through onSettingChanged.
 */
using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>The picture of the difficulty: the challenge picture in hard difficulty, else the casual one, following the setting.</summary>
public class DifficultyImage : Behaviour
{
    public Image? difficultyImage;
    public Sprite? imageChallenge;
    public Sprite? imageCasual;
    SettingsController? subscribed;
    /// <summary>
    /// Held in a field so that OnDestroy removes the very delegate that Start added.
    /// </summary>
    readonly Action<GameSetting, bool> changed;

    public DifficultyImage() => changed = onSettingChanged;

    protected override void Start()
    {
        subscribed = MainController.Settings;
        if (subscribed != null) subscribed.OnBoolSettingChanged.AddListener(changed);
        // With no settings controller the challenge picture is shown.
        show(MainController.Settings?.HardMode ?? true);
    }

    protected override void OnDestroy()
    {
        if (subscribed) subscribed!.OnBoolSettingChanged.RemoveListener(changed);
    }

    void onSettingChanged(GameSetting setting, bool value)
    {
        if (setting == GameSetting.HardMode) show(value);
    }

    void show(bool hard)
    {
        if (difficultyImage == null) return;
        difficultyImage.Sprite = hard ? imageChallenge : imageCasual;
        // Comes after the sprite is assigned, because the native size is taken from it.
        difficultyImage.SetPixelsPerUnitAwareNativeSize();
    }
}
