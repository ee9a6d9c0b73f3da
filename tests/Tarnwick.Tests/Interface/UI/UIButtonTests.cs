/*
 * Drives buttons and toggles with touch, keyboard submit, navigation and direct handler calls, and
 * checks which events, sounds and haptics come out and in what order. Watched creates a button
 * whose listeners write to the shared events list, while Sounds and Haptics read what the game
 * recorded. Input is queued on the scripted input and takes effect in the next Game.Step, so press
 * and release are separated by a step. An assert on the whole list therefore also proves that
 * nothing else was raised.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI.Events;
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>The framework button and toggle through the event system of the booted game.</summary>
public class UIButtonTests : MenuFixture
{
    /// <summary>
    /// The clips hold silence; the tests tell them apart by the names \"click\" and \"select\" in
    /// the one-shot log.
    /// </summary>
    readonly AudioClip click = AudioClip.Create("click", 2400, 1, AudioClock.SampleRate, new float[2400]);
    readonly AudioClip select = AudioClip.Create("select", 2400, 1, AudioClock.SampleRate, new float[2400]);
    readonly List<string> events = new();

    static RecordedHaptics Haptics => ((VibrationServiceBase)PlatformServices.Vibration).Haptics;

    UIButton Watched(string name, Vector2 position)
    {
        var button = NewButton<UIButton>(name, position);
        button.audioClipClick = click;
        button.audioClipSelect = select;
        button.OnClick.AddListener(b => events.Add("click " + b.Name));
        button.OnDown.AddListener(b => events.Add("down " + b.Name));
        button.OnUp.AddListener(b => events.Add("up " + b.Name));
        button.OnSelected.AddListener(b => events.Add("selected " + b.Name));
        return button;
    }

    List<string> Sounds => Game.Audio.Log.OneShots.Select(e => e.Clip).ToList();

    /// <summary>
    /// The select clip is assigned too, so a lone \"click\" in the log proves that touching did not
    /// sound a selection, and nothing is left selected afterwards. Haptics are cleared before the
    /// touch so that earlier calls do not count.
    /// </summary>
    [Fact]
    public void ATouchPressAndReleaseClicksOnceWithTheClickSoundAndHapticOnly()
    {
        var button = Watched("Play", Vector2.Zero);
        Game.Step();
        Haptics.Clear();
        Input.MovePointer(Screen(button), id: 3);
        Input.PressPointer(3);
        Game.Step();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Input.ReleasePointer(3);
        Game.Step();
        Input.RemovePointer(3);
        Game.Step();
        Assert.Equal(new[] { "down Play", "up Play", "click Play" }, events);
        Assert.Equal(new[] { "click" }, Sounds);
        // Press and release ask for the None preset, which the vibration service drops.
        Assert.Equal(new[] { HapticTypes.Selection },
            Haptics.Calls.Where(c => c.Operation == "Haptic").Select(c => c.Preset));
        Assert.Null(Game.Ui.Selected);
    }

    // The window loses focus while the finger is down: the release never arrives, so the button lets go itself.
    [Fact]
    public void AButtonHeldWhenTheWindowLosesFocusIsReleasedOnceWithoutAClick()
    {
        var button = Watched("Play", Vector2.Zero);
        var idle = Watched("Idle", new Vector2(0, -200));
        Game.Step();
        Input.MovePointer(Screen(button), id: 3);
        Input.PressPointer(3);
        Game.Step();
        Assert.Equal(new[] { "down Play" }, events);
        Application.SimulateFocus(false);
        Game.Step();
        Assert.Equal(new[] { "down Play", "up Play" }, events);
        Assert.NotEqual(SelectionState.Pressed, button.CurrentState);
        Assert.NotEqual(SelectionState.Pressed, idle.CurrentState);
        Application.SimulateFocus(true);
        Game.Step();
        // The second loss of focus finds nothing held, so it must not add another up. The idle
        // button was never pressed and must stay out of the list both times.
        Application.SimulateFocus(false);
        Game.Step();
        Assert.Equal(new[] { "down Play", "up Play" }, events);
        Assert.Empty(Sounds);
    }

    /// <summary>
    /// The handlers are called directly with a prepared event. Down and up are raised for these
    /// buttons too, but OnPointerClick must ignore them, so neither a click event nor its sound
    /// appears.
    /// </summary>
    [Theory]
    [InlineData(PointerButton.Right)]
    [InlineData(PointerButton.Middle)]
    public void OtherMouseButtonsOnlyPressAndRelease(PointerButton which)
    {
        var button = Watched("Play", Vector2.Zero);
        Game.Step();
        var e = new PointerEvent(System);
        // The event's button is the module's to set; the scripted input only presses the primary one.
        typeof(PointerEvent).GetProperty(nameof(PointerEvent.Button))!.SetValue(e, which);
        button.OnPointerDown(e);
        button.OnPointerUp(e);
        button.OnPointerClick(e);
        Assert.Equal(new[] { "down Play", "up Play" }, events);
        Assert.Empty(Sounds);
    }

    /// <summary>
    /// A submit waits for the colour fade before it clicks. Frames last 1/64 s, so five frames make
    /// about 0.078 s, short of the 0.1 s fade, and eight make 0.125 s, past it. With TimeScale at 0
    /// the wait can only end if it counts real time.
    /// </summary>
    [Fact]
    public void AKeyboardSubmitClicksAfterTheFadeEvenWhenTimeStands()
    {
        var button = Watched("Play", Vector2.Zero);
        var colors = button.Colors;
        colors.FadeDuration = 0.1f;
        button.Colors = colors;
        Game.Step();
        button.SelectNoSound();
        Assert.Equal("selected Play", Assert.Single(events));
        Assert.Empty(Sounds);
        Time.TimeScale = 0f;
        Input.Submit();
        Game.Step();
        Assert.DoesNotContain("click Play", events);
        Game.Step(4);
        Assert.DoesNotContain("click Play", events);
        Game.Step(3);
        Assert.Equal(new[] { "selected Play", "click Play" }, events);
        Assert.Equal(new[] { "click" }, Sounds);
    }

    [Fact]
    public void ASubmitWhoseButtonTurnsOffDuringTheFadeDoesNotClick()
    {
        var button = Watched("Play", Vector2.Zero);
        Game.Step();
        button.SelectNoSound();
        Input.Submit();
        Game.Step();
        // The submit has already been accepted here, so the button has to check again when the
        // fade ends. The 0.3 s step leaves time for a click that should not come.
        button.Interactable = false;
        Game.StepSeconds(0.3f);
        Assert.DoesNotContain("click Play", events);
    }

    /// <summary>
    /// Up passes over the inactive and the non-interactable entry and lands on Above. Left has no
    /// usable entry, but its fallback flag lets the button at (-200, -100) be found by position.
    /// Right has no usable entry and no flag, so the selection stays and onNavigationMove is
    /// raised.
    /// </summary>
    [Fact]
    public void ExplicitListsSkipUnusableTargetsAndFallBackOnlyWhenFlagged()
    {
        var from = Watched("From", new Vector2(0, -100));
        var off = Watched("Off", new Vector2(0, 100));
        var mute = Watched("Mute", new Vector2(200, 100));
        var above = Watched("Above", new Vector2(0, 0));
        var left = Watched("Left", new Vector2(-200, -100));
        off.GameObject.SetActive(false);
        mute.Interactable = false;
        from.SelectOnUp = new List<GameObject?> { off.GameObject, mute.GameObject, above.GameObject };
        from.SelectOnRight = new List<GameObject?> { mute.GameObject };
        from.SelectOnLeft = new List<GameObject?> { off.GameObject };
        from.horizontalFallbackOnLeft = true;
        int unhandled = 0;
        from.onNavigationMove.AddListener((_, _) => unhandled++);
        Game.Step();

        var cases = new (Vector2 Move, UIButton Expected, int Unhandled)[]
        {
            (new Vector2(0, 1), above, 0),
            (new Vector2(-1, 0), left, 0),
            (new Vector2(1, 0), from, 1),
        };
        // The unhandled count runs on across the cases, so the move that raises it has to come
        // last. Returning Navigate to zero for a frame makes the next direction a fresh move.
        foreach (var (move, expected, count) in cases)
        {
            from.SelectNoSound();
            Input.Navigate = move;
            Game.Step();
            Input.Navigate = Vector2.Zero;
            Game.Step();
            Assert.Same(expected.GameObject, Game.Ui.Selected);
            Assert.Equal(count, unhandled);
        }
    }

    /// <summary>
    /// Both selections reach the throwing listener, hence two expected errors. Clearing the
    /// selection in between makes Select a real change. The single \"select\" sound belongs to the
    /// second call; had the mute flag survived the exception, there would be none.
    /// </summary>
    [Fact]
    public void SelectNoSoundClearsItsFlagWhenAListenerThrows()
    {
        var button = Watched("Play", Vector2.Zero);
        button.OnSelected.AddListener(_ => throw new InvalidOperationException("listener"));
        Game.ExpectLog(LogLevel.Error, "listener");
        Game.ExpectLog(LogLevel.Error, "listener");
        Game.Step();
        button.SelectNoSound();
        System.SetSelected(null);
        button.Select();
        Assert.Equal(new[] { "select" }, Sounds);
    }

    /// <summary>
    /// The first downward move only picks Play, because nothing was selected, and stays silent.
    /// After a frame at zero, the second one moves on to Options and sounds.
    /// </summary>
    [Fact]
    public void ThePickTheEventSystemMakesWithNothingSelectedPlaysNoSelectSoundButAMoveFromItDoes()
    {
        var play = Watched("Play", new Vector2(0, 60));
        var options = Watched("Options", new Vector2(0, -60));
        Game.Step();
        Input.Navigate = -Vector2.UnitY;
        Game.Step();
        Assert.Same(play.GameObject, Game.Ui.Selected);
        Assert.Empty(Sounds);
        Input.Navigate = Vector2.Zero;
        Game.Step();
        Input.Navigate = -Vector2.UnitY;
        Game.Step();
        Assert.Same(options.GameObject, Game.Ui.Selected);
        Assert.Equal(new[] { "select" }, Sounds);
    }

    [Fact]
    public void AToggleFlipsAndReportsBeforeItsClick()
    {
        var toggle = NewButton<UIToggle>("Music", Vector2.Zero);
        var mark = new GameObject("Mark");
        mark.Transform.SetParent(toggle.Transform, false);
        toggle.Toggle = mark;
        toggle.OnToggleChanged.AddListener((on, _) => events.Add("toggle " + on));
        toggle.OnClick.AddListener(_ => events.Add("click"));
        Game.Step();
        Assert.False(mark.ActiveSelf);

        // The second argument keeps the change quiet: the mark follows, but no event is raised.
        // Setting IsOn to the value it already has is quiet as well. The click then flips the
        // toggle from off to on, and the change is reported before the click.
        toggle.SetIsOn(true, true);
        Assert.True(mark.ActiveSelf);
        toggle.IsOn = true;
        Assert.Empty(events);

        toggle.SetIsOn(false, true);
        Game.Ui.Click("Canvas/Music");
        Assert.Equal(new[] { "toggle True", "click" }, events);
        Assert.True(toggle.IsOn);
        Assert.True(mark.ActiveSelf);
    }
}
