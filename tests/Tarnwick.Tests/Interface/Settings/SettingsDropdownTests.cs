/*
 * Drives each settings dropdown handler against a virtual screen and stored settings, checking
 * what it lists, what it selects and what a choice changes. The constructor builds a canvas and a
 * pixel-perfect camera inside a ControllerHost, and Handler<T>() puts a dropdown with its handler
 * on that canvas and steps once so the list is filled. Setting dropdown.Value plays the part of
 * the user, while invoking OnValueChanged directly hands the handler an index the dropdown itself
 * is not showing. Screen and localization state is static, so a test sets it before creating the
 * handler it should affect.
 */
using Engine;
using Engine.Rendering;
using Engine.Rendering.Post;
using Engine.UI;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>The settings dropdowns: what they list and select, and what a choice changes.</summary>
public sealed class SettingsDropdownTests : IDisposable
{
    /// <summary>
    /// Created by the field initializer, which runs before the constructor body, so the host exists
    /// when the canvas and camera are made.
    /// </summary>
    readonly ControllerHost host = new();
    readonly Canvas canvas;

    public SettingsDropdownTests()
    {
        canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.GameObject.AddComponent<PixelPerfectCameraSize>().Camera = camera;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    T Handler<T>() where T : DropdownHandler
    {
        var go = new GameObject(typeof(T).Name, typeof(RectTransform));
        go.Transform.SetParent(canvas.Transform, false);
        var dropdown = go.AddComponent<Dropdown>();
        // Left over on purpose: the expected lists do not contain "stale", so a handler that
        // appended its entries instead of replacing them would fail.
        dropdown.AddOptions(["stale"]);
        var handler = dropdown.GameObject.AddComponent<T>();
        // Assigned before the step, since the handler fills this dropdown during its first frame.
        handler.dropdown = dropdown;
        host.Step();
        return handler;
    }

    static string[] Texts(DropdownHandler h) => h.dropdown!.Options.Select(o => o.Text).ToArray();

    [Fact]
    public void TheColourModeListShowsTheStoredModeAndAChoiceIsStoredAndMixed()
    {
        host.Settings.ColorBlindMode = ColorBlindMode.Tritanopia;
        var profile = new VolumeProfile { Name = "Global" };
        profile.Add<ChannelMixer>();
        var go = new GameObject("Global Volume");
        var volume = go.AddComponent<Volume>();
        volume.Profile = profile;
        go.AddComponent<RuntimeGlobalVolume>().volume = volume;
        var handler = Handler<DropdownColorModeHandler>();

        Assert.Equal(Enum.GetNames<ColorBlindMode>(), Texts(handler));
        // The list index is the enum's value: Tritanopia is 5 here, and choosing 3 below stores
        // Deuteranopia.
        Assert.Equal(5, handler.dropdown!.Value);
        handler.dropdown.Value = 3;
        Assert.Equal(ColorBlindMode.Deuteranopia, host.Settings.ColorBlindMode);
        // The key is pinned letter for letter, because a mode that players have already stored is
        // found only under this exact spelling.
        Assert.Equal(3, Engine.Storage.Prefs.GetInt("twi_settings_colorBlindenessMode"));
        Assert.Equal(62.5f, profile.Get<ChannelMixer>()!.RedOutRedIn.Value, 3);

        host.Restart();
        // Read through the controller that exists after the restart, so the mode must have come
        // back from storage and not from memory.
        Assert.Equal(ColorBlindMode.Deuteranopia, SettingsController.Instance!.ColorBlindMode);
    }

    [Fact]
    public void TheLanguageListShowsTheCurrentOneWithoutApplyingItAgainAndIgnoresStrayIndices()
    {
        string current = "Spanish";
        var applied = new List<string?>();
        LocalizationHelper.GetLanguages = () => ["English", "German", "Spanish"];
        LocalizationHelper.GetCurrentLanguage = () => current;
        // Records each applied language and makes it current, so `applied` shows both whether the
        // handler set a language and how often.
        LocalizationHelper.SetCurrentLanguage = l =>
        {
            applied.Add(l);
            current = l!;
        };
        var handler = Handler<DropdownLanguageSelector>();
        Assert.Equal(new[] { "English", "German", "Spanish" }, Texts(handler));
        Assert.Equal(2, handler.dropdown!.Value);
        // Showing Spanish at index 2 must not count as choosing it; otherwise opening the settings
        // would set the language again.
        Assert.Empty(applied);

        handler.dropdown.Value = 1;
        Assert.Equal(new[] { "German" }, applied);
        Assert.Equal("German", host.Settings.Language);
        // Invoked past the dropdown's own Value, so indices outside 0 to 2 really reach the
        // handler. It must neither throw nor apply anything, which leaves German as the single
        // entry.
        handler.dropdown.OnValueChanged.Invoke(7);
        handler.dropdown.OnValueChanged.Invoke(-1);
        Assert.Single(applied);
    }

    [Fact]
    public void TheFullScreenListFollowsTheScreenSilentlyAndAChoiceAppliesIt()
    {
        Screen.SetResolution(1280, 720, FullScreenMode.Windowed);
        Screen.SetVirtualDisplays([new DisplayInfo(1, 2560, 1440, 60, 1, new RectInt(0, 0, 2560, 1440), "Wide")]);
        var handler = Handler<DropdownFullScreenModeHandler>();
        var changes = new List<FullScreenMode>();
        handler.ModeChanged.AddListener(changes.Add);
        Assert.Equal(new[] { "Windowed", "FullScreenWindow" }, Texts(handler));
        Assert.Equal((0, FullScreenMode.Windowed), (handler.dropdown!.Value, handler.SelectedMode));

        handler.dropdown.Value = 1;
        // Going full screen takes the display's size, 2560 by 1440, in place of the window's 1280
        // by 720.
        Assert.Equal((FullScreenMode.FullScreenWindow, 2560, 1440), (Screen.FullScreenMode, Screen.Width, Screen.Height));
        Assert.Equal(new[] { FullScreenMode.FullScreenWindow }, changes);
        // Choosing the mode already in use announces nothing, so the count stays at one.
        handler.dropdown.OnValueChanged.Invoke(1);
        Assert.Single(changes);

        // Switched outside the game: shown on the next frame, not announced.
        Screen.SetResolution(1280, 720, FullScreenMode.Windowed);
        host.Step();
        Assert.Equal(0, handler.dropdown.Value);
        Assert.Single(changes);
        // Following the outside switch must not apply a mode in turn, which could undo the window
        // size just set.
        Assert.Equal((FullScreenMode.Windowed, 1280, 720), (Screen.FullScreenMode, Screen.Width, Screen.Height));
    }

    [Theory]
    [InlineData(1280, 720, "1920 x 1080|1280 x 720", 1, 1280, 720)]
    // Not on offer: the entry nearest the size chosen before (none yet, so the smallest) is chosen and applied.
    [InlineData(1600, 900, "1920 x 1080|1280 x 720", 1, 1280, 720)]
    public void ResolutionsAreListedOnceLargerFirstWithTheGameSizeSelected(int w, int h, string texts, int selected, int ew, int eh)
    {
        Screen.SetVirtual(w, h);
        // Three modes make two entries: 1920 x 1080 at 60 and at 144 differ only in refresh rate
        // and are listed once.
        Screen.SetVirtualResolutions([new Resolution(1280, 720, 60), new Resolution(1920, 1080, 60), new Resolution(1920, 1080, 144)]);
        host.Step();
        var handler = Handler<DropdownScreenResolutionHandler>();
        Assert.Equal(texts.Split('|'), Texts(handler));
        Assert.Equal(selected, handler.dropdown!.Value);
        Assert.Equal((ew, eh), (Screen.Width, Screen.Height));

        // With exactly two entries, 1 - selected is the other one, here index 0 and so 1920 x
        // 1080.
        handler.dropdown.Value = 1 - selected;
        var chosen = handler.Resolutions[1 - selected];
        Assert.Equal((chosen.Width, chosen.Height), (Screen.Width, Screen.Height));
        // The next refresh keeps the option records.
        host.StepSeconds(1.1f);
        Assert.Equal(2, handler.dropdown.Options.Count);
    }

    [Fact]
    public void TheComparerPutsWiderThenTallerFirst()
    {
        // The two 1920-wide entries tie on width, so only their heights, 1200 before 1080, can
        // order them.
        var list = new List<Resolution> { new(1280, 720, 60), new(1920, 1200, 60), new(1920, 1080, 60), new(2560, 1440, 60) };
        list.Sort(DropdownScreenResolutionHandler.resolutionComparer);
        Assert.Equal(new[] { (2560, 1440), (1920, 1200), (1920, 1080), (1280, 720) }, list.Select(r => (r.Width, r.Height)));
    }

    [Fact]
    public void WithoutDisplaysTheListShowsAFakeOneAndAChoiceMovesTheWindow()
    {
        var handler = Handler<DropdownDisplayHandler>();
        Assert.Equal(new[] { "Fake display" }, Texts(handler));

        var seen = new List<string>();
        handler.DisplayChanged.AddListener(d => seen.Add(d.Name));
        Screen.SetVirtualDisplays([
            new DisplayInfo(1, 1920, 1080, 60, 1, new RectInt(0, 0, 1920, 1080), "Left"),
            new DisplayInfo(2, 2560, 1440, 144, 1, new RectInt(1920, 0, 2560, 1440), "Right"),
        ]);
        // The handler picks up changed displays on a timed refresh, so the test waits a little
        // over a second instead of a single frame.
        host.StepSeconds(1.1f);
        Assert.Equal(new[] { "Left", "Right" }, Texts(handler));
        Assert.Equal(0, handler.dropdown!.Value);
        // Going from the fake display to a real one is announced, although the selected index
        // stays 0.
        Assert.Equal(new[] { "Left" }, seen);

        handler.dropdown.Value = 1;
        // Gives the window's move time to show before the asserts; afterwards the list must still
        // show index 1 and have announced "Right" just once.
        host.Step(2);
        Assert.Equal("Right", Screen.MainWindowDisplay.Name);
        Assert.Equal(new[] { "Left", "Right" }, seen);
        Assert.Equal(1, handler.dropdown.Value);
    }

    [Fact]
    public void ResizingKeepsSpareOptionRecords()
    {
        var handler = Handler<DropdownDisplayHandler>();
        var options = new List<DropdownOption>();
        handler.resize(options, 3);
        var third = options[2];
        handler.resize(options, 1);
        Assert.Equal(2, handler.CachedOptions);
        // Shrinking from 3 to 1 put two records aside, and the next request hands one of them back
        // instead of creating a new one.
        Assert.Same(third, handler.getNewOption());
        handler.moveOptionsToCache(options);
        Assert.Empty(options);
        // Two were spare, one was taken above and the last listed one came back: 2 - 1 + 1 = 2.
        Assert.Equal(2, handler.CachedOptions);
    }
}
