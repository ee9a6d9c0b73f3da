/*
 * Clicks framework buttons with a simulated pointer and checks what the components beside them do:
 * play haptics or a sound, store the vibration setting, open a link or highlight a controller
 * diagram. Button() and LinkButton() build the targets, Click() sends the pointer through whole
 * frames, and the results are read from recorders: the haptics log, the audio log and the `opened`
 * list that stands in for the browser. The second class skips the pointer: it raises a button's
 * events directly and reads which animator state follows.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.ContentSystem;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>Companions beside a framework button in the booted game: haptics, sounds, the vibration toggle and link buttons.</summary>
public sealed class ButtonCompanionTests : MenuFixture
{
    readonly List<string> opened = new();

    /// <summary>
    /// Replaces the static opener, so a clicked link lands in `opened` and no browser starts.
    /// </summary>
    public ButtonCompanionTests() => WebLink.Opener = opened.Add;

    static RecordedHaptics Haptics => ((VibrationServiceBase)PlatformServices.Vibration).Haptics;

    /// <summary>
    /// Builds a new list from the log at each read, in call order and with nothing but the "Haptic"
    /// calls; Haptics.Clear() is what starts a test from an empty one.
    /// </summary>
    static List<HapticTypes> Presets => Haptics.Calls.Where(c => c.Operation == "Haptic").Select(c => c.Preset).ToList();

    UIButton Button(string name)
    {
        var button = NewButton<UIButton>(name, Vector2.Zero);
        // The button's own click preset is left out, so only the companion's are seen.
        button.hapticFeedback.OnSubmit = HapticTypes.None;
        return button;
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the button sees a down and then an up.
    /// Removing the pointer in a third frame keeps it from resting on the button when the next
    /// click begins.
    /// </summary>
    void Click(Component target)
    {
        Input.MovePointer(Screen(target), id: 1);
        Input.PressPointer(1);
        Game.Step();
        Input.ReleasePointer(1);
        Game.Step();
        Input.RemovePointer(1);
        Game.Step();
    }

    /// <summary>
    /// Default means that hapticType is left untouched, which HapticTypes alone could not express,
    /// since None is itself a value to set. The type is public because a public test method takes
    /// it as a parameter.
    /// </summary>
    public enum Preset { Default, HeavyImpact, None }

    [Theory]
    [InlineData(Preset.Default, new[] { HapticTypes.Selection })]
    [InlineData(Preset.HeavyImpact, new[] { HapticTypes.HeavyImpact })]
    [InlineData(Preset.None, new HapticTypes[0])]
    public void AButtonActionPlaysItsPresetOnClick(Preset preset, HapticTypes[] played)
    {
        var button = Button("Play");
        var action = button.GameObject.AddComponent<ButtonAction>();
        if (preset == Preset.HeavyImpact) action.hapticType = HapticTypes.HeavyImpact;
        if (preset == Preset.None) action.hapticType = HapticTypes.None;
        Game.Step();
        // Drops whatever was played while the button was set up, so the comparison covers the
        // click alone.
        Haptics.Clear();
        Click(button);
        Assert.Equal(played, Presets);
    }

    [Fact]
    public void AButtonSoundOnAPlainToolkitButtonPlaysThroughItsGroup()
    {
        // This uses the toolkit's Button and not UIButton, and brings its own AudioSource, the one
        // whose mixer group is checked at the end.
        var go = new GameObject("Plain", typeof(RectTransform), typeof(Image), typeof(Button), typeof(AudioSource));
        go.Transform.SetParent(Canvas.Transform, false);
        ((RectTransform)go.Transform).SizeDelta = new Vector2(120, 50);
        var sound = go.AddComponent<ButtonSound>();
        // 2400 silent samples are enough, because the one-shot is recognised by the clip's name
        // and not by its sound.
        sound.Sound = AudioClip.Create("beep", 2400, 1, AudioClock.SampleRate, new float[2400]);
        var mixer = Content.Load<AudioMixer>("Sounds");
        sound.AudioMixerGroup = mixer.FindGroups("")[0];
        Game.Step();
        Click(go.Transform);
        Assert.Contains("beep", Game.Audio.Log.OneShots.Select(e => e.Clip));
        Assert.Same(sound.AudioMixerGroup, go.GetComponent<AudioSource>()!.MixerGroup);
    }

    [Fact]
    public void PressAndReleasePlayTheirPresetsWhenSet()
    {
        var button = Button("Play");
        var trigger = button.GameObject.AddComponent<UIHapticFeedbackTrigger>();
        trigger.feedbackOnDown = HapticTypes.LightImpact;
        Game.Step();
        Haptics.Clear();
        Click(button);
        // The log is not cleared between the clicks, so the expected three entries are the press
        // of the first click, whose release had no preset yet, followed by the press and release
        // of the second.
        trigger.feedbackOnUp = HapticTypes.RigidImpact;
        Click(button);
        Assert.Equal([HapticTypes.LightImpact, HapticTypes.LightImpact, HapticTypes.RigidImpact], Presets);
    }

    [Fact]
    public void TheVibrationToggleShowsAndStoresTheSetting()
    {
        MainControllerBase.Settings.Vibration = false;
        var toggle = NewButton<UIToggle>("Vibration", Vector2.Zero);
        // Starts opposite to the stored setting, so the toggle can only read false after the steps
        // if the companion copied the setting onto it.
        toggle.isOn = true;
        toggle.GameObject.AddComponent<UIVibrationSettingsToggle>();
        Game.Step(2);
        Assert.False(toggle.IsOn);
        Click(toggle);
        Assert.True(toggle.IsOn);
        Assert.True(MainControllerBase.Settings.Vibration);
    }

    UILinkButton LinkButton<T>(string link) where T : UILinkButton
    {
        var button = Button("Link");
        var go = button.GameObject;
        // The object is inactive while the component is added and wired, so `link` and `button`
        // are already set when it becomes active.
        go.SetActive(false);
        var linkButton = go.AddComponent<T>();
        linkButton.link = link;
        linkButton.button = button;
        go.SetActive(true);
        Game.Step();
        return linkButton;
    }

    [Fact]
    public void ALinkButtonOpensItsWebAddressOnlyWhileEnabled()
    {
        var link = LinkButton<UILinkButton>("https://example.org/vell");
        Click(link.button!);
        link.Enabled = false;
        Click(link.button!);
        // Two clicks but one address: the second click came while the component was disabled.
        Assert.Equal(["https://example.org/vell"], opened);

        link.link = "vell://settings";
        // Enabled again before the click, so that the address being refused is down to its scheme
        // and not to the disabled component. The refusal is logged as a warning naming the link.
        link.Enabled = true;
        Click(link.button!);
        Assert.Single(opened);
        Assert.Contains(Logs, l => l.level == LogLevel.Warning && l.message.Contains("vell://settings", StringComparison.Ordinal));
    }

    [Fact]
    public void TheStorePageButtonOpensNothingUntilAnAddressIsConfigured()
    {
        // The component's own `link` is set to show that it is not used: the address comes from
        // the StorePage setting alone.
        var store = LinkButton<UISteamPageButton>("https://ignored.example");
        Click(store.button!);
        Assert.Empty(opened);
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, LocalSettings.FileName), """{ "StorePage": "https://store.example/vell" }""");
        // The file is read again only on Reload(); the existing button then opens the new address
        // without being rebuilt.
        LocalSettings.Reload();
        Click(store.button!);
        Assert.Equal(["https://store.example/vell"], opened);
    }

    [Fact]
    public void TheControllerDiagramHighlightsTheNamedButtons()
    {
        var layout = new GameObject("layout").AddComponent<ControllerButtonLayoutUI>();
        Image Face(string name) => new GameObject(name, typeof(RectTransform), typeof(Image)).GetComponent<Image>()!;
        layout.topImage = Face("top");
        layout.rightImage = Face("right");
        layout.bottomImage = Face("bottom");
        layout.leftImage = Face("left");
        layout.selectedSprite = Sprite.Create(Texture2D.CreateSolid(1, 1, Color.White));
        layout.position = ControllerButtonPosition.BottomLeft;
        // Called directly, so the diagram is checked without stepping a frame.
        layout.updateButtonImages();

        Image[] faces = [layout.topImage, layout.rightImage, layout.bottomImage, layout.leftImage];
        // Order is top, right, bottom, left. BottomLeft names the last two, which get full scale
        // and the selected sprite, while the others shrink to half and keep theirs.
        Assert.Equal([0.5f, 0.5f, 1f, 1f], faces.Select(f => f.Transform.LocalScale.X));
        Assert.Equal([0.5f, 0.5f, 1f, 1f], faces.Select(f => f.Transform.LocalScale.Y));
        Assert.Equal([false, false, true, true], faces.Select(f => f.Sprite == layout.selectedSprite));
    }
}

/// <summary>The animator states a framework button's events play.</summary>
public sealed class ButtonAnimationTriggerTests : EngineFixture
{
    public ButtonAnimationTriggerTests() : base(new TestGameOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "toolkit-content") }) { }

    (UIButton Button, Animator Animator) Spawn(bool checkInteractable)
    {
        var go = new GameObject("button", typeof(RectTransform));
        var animator = go.AddComponent<Animator>();
        animator.Controller = Content.Load<AnimatorController>("button");
        var button = go.AddComponent<UIButton>();
        // Set before the first step, so the trigger starts with the wanted mode.
        go.AddComponent<ButtonAnimationTrigger>().checkInteractable = checkInteractable;
        Game.Step();
        return (button, animator);
    }

    string Playing(Animator animator)
    {
        // Two frames pass before the state is read, so a state requested by an event has become
        // the current one. "?" means none of the six is playing on layer 0.
        Game.Step(2);
        foreach (string state in new[] { "Normal", "Down", "Up", "Select", "Deselect", "Inactive" })
            if (animator.GetCurrentStateInfo(0).IsName(state)) return state;
        return "?";
    }

    [Fact]
    public void EachButtonEventPlaysItsState()
    {
        var (button, animator) = Spawn(checkInteractable: false);
        // The order matters: two steps in a row never expect the same state, so one that played
        // nothing would be noticed. OnClick and OnDown both lead to "Down" and are kept apart by
        // "Deselect". The last step shows that, without the check, a non-interactable button still
        // plays "Select".
        var steps = new (Action Raise, string State)[]
        {
            (() => button.OnSelected.Invoke(button), "Select"),
            (() => button.OnUp.Invoke(button), "Up"),
            (() => button.OnClick.Invoke(button), "Down"),
            (() => button.OnDeselected.Invoke(button), "Deselect"),
            (() => button.OnDown.Invoke(button), "Down"),
            (() => button.Interactable = false, "Inactive"),
            (() => button.OnSelected.Invoke(button), "Select"),
        };
        foreach (var (raise, state) in steps)
        {
            raise();
            Assert.Equal(state, Playing(animator));
        }
        // Becoming interactable again plays nothing.
        button.Interactable = true;
        Assert.Equal("Select", Playing(animator));
    }

    [Fact]
    public void CheckingInteractabilityKeepsANonInteractableButtonStill()
    {
        var (button, animator) = Spawn(checkInteractable: true);
        button.Interactable = false;
        button.OnSelected.Invoke(button);
        // Neither the loss of interactability nor the selection may play anything here, so
        // "Inactive" is left out as well.
        Assert.Equal("Normal", Playing(animator));
        button.Interactable = true;
        button.OnSelected.Invoke(button);
        Assert.Equal("Select", Playing(animator));
    }
}
