/*
 * Exercises the controls of the settings screens against a running VellHost, without loading a
 * settings screen. Each test builds a bare UI object, adds the control and the widget it drives,
 * and wires the two by hand. Where the control reads a stored value, that value is set first and
 * host.Step() then lets the control load it. The tests next call the control's handlers or change
 * the widget, and compare the result with Audio, host.Settings or the events sent through
 * EventManager.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.UI.Events;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>The controls settings screens are built from: volume sliders and mute toggles on the audio service, a
/// float-setting slider, a toggle of a game setting, the settings dialog's section button and a dropdown of terms.</summary>
public sealed class SettingsControlsTests : IDisposable
{
    readonly VellHost host = new();

    public void Dispose() => host.Dispose();

    static Audio Audio => Audio.Instance!;

    static GameObject Ui(string name) => new(name, typeof(RectTransform));

    /// <summary>
    /// The slider is attached after the control exists, so a test must call this before its first
    /// host.Step(), when the control first needs the slider to show its value.
    /// </summary>
    static T WithSlider<T>() where T : SliderUI
    {
        var go = Ui(typeof(T).Name);
        var control = go.AddComponent<T>();
        control.slider = go.AddComponent<Slider>();
        return control;
    }

    /// <summary>
    /// MoveDir is written by reflection, which also reaches a setter that is not public; the event
    /// gets its direction without any real key or stick input.
    /// </summary>
    static MoveEvent Move(MoveDirection direction)
    {
        var e = new MoveEvent(EventSystem.Current);
        typeof(MoveEvent).GetProperty(nameof(MoveEvent.MoveDir))!.SetValue(e, direction);
        return e;
    }

    /// <summary>
    /// A step is 0.1 and the result is held in 0 to 1: 0.95 to the right would be 1.05 and gives 1,
    /// 0.05 to the left would be -0.05 and gives 0. Up and Down leave the value as it was.
    /// </summary>
    [Theory]
    [InlineData(0.95f, MoveDirection.Right, 1f)]
    [InlineData(1f, MoveDirection.Right, 1f)]
    [InlineData(0.05f, MoveDirection.Left, 0f)]
    [InlineData(0.5f, MoveDirection.Left, 0.4f)]
    [InlineData(0.5f, MoveDirection.Up, 0.5f)]
    [InlineData(0.5f, MoveDirection.Down, 0.5f)]
    public void ASliderStepsLeftAndRightWithinZeroToOne(float from, MoveDirection direction, float stored)
    {
        var music = WithSlider<MusicSliderUI>();
        host.Step();
        Assert.Equal(stored, music.adjust(from, direction), 5);
        // OnLeftRightAdjust gets no starting value as an argument, so the slider itself must stand
        // at it first.
        music.slider!.SetValueSilently(from);
        music.OnLeftRightAdjust(null!, Move(direction));
        Assert.Equal(stored, Audio.MusicVolume, 5);
        Assert.Equal(stored, music.slider.Value, 5);
    }

    [Fact]
    public void TheVolumeSlidersStartAtTheStoredVolumesAndWriteEveryChange()
    {
        Audio.MusicVolume = 0.3f;
        Audio.SoundsVolume = 0.6f;
        var music = WithSlider<MusicSliderUI>();
        var effects = WithSlider<FXSliderUI>();
        int raised = 0;
        // The listener is added before the first step, so a change event raised while the stored
        // volume is loaded would be counted and fail the test.
        music.slider!.OnValueChanged.AddListener(_ => raised++);
        host.Step();
        Assert.Equal(0.3f, music.slider.Value, 5);
        Assert.Equal(0.6f, effects.slider!.Value, 5);
        Assert.Equal(0, raised);
        effects.slider.Value = 0.25f;
        // Calling the handler directly keeps the check of the stored volume independent of how the
        // slider's event is wired to it.
        effects.OnSliderChanged(0.25f);
        Assert.Equal(0.25f, Audio.SoundsVolume, 5);
        Assert.Equal(0.25f, host.Settings.SoundVolume, 5);
    }

    [Fact]
    public void AFloatSettingSliderReadsAndWritesItsSuffix()
    {
        var slider = WithSlider<SettingsSliderUI>();
        slider.settingsKeySuffix = "cameraShake";
        // Nothing is stored under the suffix yet, so the slider shows this default. One step right
        // then stores 0.8; the fallback of 0 passed to GetFloat below would expose a value that
        // was never written.
        slider.defaultValue = 0.7f;
        host.Step();
        Assert.Equal(0.7f, slider.slider!.Value, 5);
        slider.OnLeftRightAdjust(null!, Move(MoveDirection.Right));
        Assert.Equal(0.8f, host.Settings.GetFloat("cameraShake", 0f), 5);
        Assert.True(host.Settings.IsSet("cameraShake"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMuteToggleIsOnWhileAudibleAndMutingKeepsTheVolume(bool music)
    {
        Audio.MusicVolume = 0.4f;
        Audio.SoundsVolume = 0.4f;
        var go = Ui("Mute");
        var toggle = go.AddComponent<UIToggle>();
        ToggleUI control = music ? go.AddComponent<MusicToggleUI>() : go.AddComponent<FXToggleUI>();
        control.toggle = toggle;
        host.Step();
        Assert.True(toggle.IsOn);
        // The toggle means audible, the reverse of the stored flag: off sets mute to true. The
        // volume must stay 0.4, or unmuting would have no level to come back to.
        control.OnToggleChanged(false, toggle);
        Assert.True(music ? Audio.MusicMute : Audio.SoundsMute);
        Assert.Equal(0.4f, music ? Audio.MusicVolume : Audio.SoundsVolume, 5);
        Assert.True(music ? host.Settings.MusicMute : host.Settings.FXMute);
        control.OnToggleChanged(true, toggle);
        Assert.False(music ? Audio.MusicMute : Audio.SoundsMute);
    }

    sealed class SettingsListener : IEventListener
    {
        public readonly List<object?> Senders = new();

        /// <summary>
        /// Records the sender and ignores the key, so the test can check both how many events came
        /// and that the control itself sent them.
        /// </summary>
        public void onEventReceived<T>(T sender, string key) => Senders.Add(sender);
    }

    [Fact]
    public void ASettingToggleShowsTheStoredSettingStoresEachChangeAndAnnouncesIt()
    {
        host.Settings.InvertXAxis = true;
        var go = Ui("Invert");
        var toggle = go.AddComponent<UIToggle>();
        var control = go.AddComponent<SettingsToggleUI>();
        control.toggle = toggle;
        control.setting = GameSetting.InvertX;
        var listener = new SettingsListener();
        // Added after InvertXAxis was set but before the first step, so the empty list below shows
        // that loading the setting into the toggle announces nothing.
        EventManager.AddListener(Settings.EventKeyChanged, listener);
        host.Step();
        Assert.True(toggle.IsOn);
        Assert.Empty(listener.Senders);
        toggle.IsOn = false;
        Assert.False(host.Settings.InvertXAxis);
        Assert.Equal([control], listener.Senders);
        Assert.Equal(GameSetting.InvertX, control.Setting);
    }

    [Fact]
    public void ASettingToggleOfAnUnknownSettingFailsWithSettingNotFound()
    {
        var go = Ui("Unknown");
        var control = go.AddComponent<SettingsToggleUI>();
        control.toggle = go.AddComponent<UIToggle>();
        control.setting = GameSetting.DualStickPortrait;
        // The expected error has to be registered before the step in which the control looks its
        // setting up.
        host.Game.ExpectLog(LogLevel.Error, "Setting not found");
        host.Step();
    }

    [Fact]
    public void SelectingASectionButtonTwiceKeepsTheSameIndentFromItsRestingMargins()
    {
        var go = Ui("Section");
        var button = go.AddComponent<SettingsMainButton>();
        button.label = go.AddComponent<TextLabel>();
        button.label.Margin = new Vector4(2f, 1f, 3f, 4f);
        button.label.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        button.selectedIcon = Ui("Icon");
        button.SetSelected(true);
        // The second call must start from the resting margin again: the left side goes from 2 to
        // 12 and stays there, where adding to the current margin would give 22.
        button.SetSelected(true);
        Assert.Equal(new Vector4(12f, 1f, 3f, 4f), button.label.Margin);
        Assert.Equal(Color.White, button.label.Color);
        Assert.True(button.selectedIcon.ActiveSelf);
        button.SetSelected(false);
        Assert.Equal(new Vector4(2f, 1f, 3f, 4f), button.label.Margin);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), button.label.Color);
        Assert.False(button.selectedIcon.ActiveSelf);
    }

    [Fact]
    public void ADropdownOfTermsShowsTheirTranslationsEveryTimeItIsEnabled()
    {
        var go = Ui("Quality");
        // The object stays inactive until both the options and the localizer are in place, so that
        // enabling it is what triggers the translation.
        go.SetActive(false);
        var dropdown = go.AddComponent<Dropdown>();
        dropdown.AddOptions(["ui/settings/toggle_music", "no/such/term"]);
        var localizer = go.AddComponent<DropDownLocalizer>();
        go.SetActive(true);
        Assert.Equal(["Music", "no/such/term"], dropdown.Options.Select(o => o.Text));
        Assert.Equal(["ui/settings/toggle_music", "no/such/term"], localizer.Keys);
        go.SetActive(false);
        go.SetActive(true);
        // The keys must still be the terms after the options were overwritten with translations;
        // if they were read again from the options, the second enable would look up "Music" as a
        // term.
        Assert.Equal(["ui/settings/toggle_music", "no/such/term"], localizer.Keys);
        Assert.Equal("Music", dropdown.Options[0].Text);
    }
}
