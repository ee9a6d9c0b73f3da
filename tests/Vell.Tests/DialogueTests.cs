/*
 * The constructor puts a dialogue box from its template under a canvas and adds a runner object,
 * because Show and the speech bubble's Execute return routines that something must run. A test
 * starts such a routine, lets time pass through the host, taps Enter and checks the box or the
 * routine's state. Tests that are not about typing clear the text animator source, so that one tap
 * finishes a line. The waits of 0.3 to 0.35 s after a start take the box past its entrance, during
 * which taps are ignored.
 */
using System.Numerics;
using Engine;
using Engine.ContentSystem;
using Engine.UI;
using Tarnwick.Controls;
using Xunit;

namespace Vell.Tests;

/// <summary>The dialogue box from its template: "Continue" through the entrance, the typing and the reading; the
/// portraits' places and colours; the input map it takes and gives back; and the speech bubble's own text.</summary>
public sealed class DialogueTests : IDisposable
{
    readonly VellHost host = new();
    readonly RoutineHost runner;
    readonly Dialogue box;

    public DialogueTests()
    {
        // xUnit does not call Dispose on a class whose constructor threw, so the host has to be
        // released here if the template or a component fails to load.
        try
        {
            var canvas = new GameObject("Canvas", typeof(RectTransform));
            canvas.AddComponent<Canvas>();
            box = EngineObject.Instantiate(Content.LoadTemplate("ui/DialogueBox"), canvas.Transform).GetComponent<Dialogue>()!;
            runner = new GameObject("runner").AddComponent<RoutineHost>();
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    public void Dispose() => host.Dispose();

    static InputController Input => InputController.Instance!;

    /// <summary>
    /// Two frames follow the tap so that the box has seen the press before the caller asserts.
    /// </summary>
    void Tap()
    {
        host.Game.Input.Key(Key.Enter).Tap();
        host.Step(2);
    }

    /// <summary>
    /// By default the left side speaks, both characters are present and the box stays up after the
    /// line.
    /// </summary>
    static DialogueOptions Line(string text, DialogueCharacter speaker = DialogueCharacter.Left, DialogueCharacter present = DialogueCharacter.Both, bool removeAfter = false) =>
        new() { Text = text, ActiveCharacter = speaker, Characters = present, RemoveAfter = removeAfter };

    [Fact]
    public void ContinueIsIgnoredInTheEntranceCompletesTheTypingAndThenGoesOn()
    {
        // The map is set to InGame first, so that the box's taking it and giving it back are two
        // visible changes.
        Input.SwitchToActionMap(ActionMap.InGame);
        const string text = "The shaft goes down further than any map shows.";
        var routine = runner.StartRoutine(box.Show(Line(text, removeAfter: true)))!;
        // No frame has passed yet: the routine runs up to its first wait inside StartRoutine,
        // which already shows the box and takes the input.
        Assert.True(box.GameObject.ActiveSelf);
        Assert.Equal(ActionMap.UI, Input.CurrentActionMap);
        Tap();
        // Still in the entrance: nothing happens.
        Assert.False(box.CanSkipOrContinue);
        host.StepSeconds(0.3f);
        Assert.True(box.CanSkipOrContinue);
        var label = box.leftText!;
        Assert.True(box.textAnimator!.Running);
        // The text has 47 characters, so at most 37 may be visible here. That leaves a clear rest
        // for the tap to complete.
        Assert.InRange(label.MaxVisibleCharacters, 0, text.Length - 10);
        Tap();
        Assert.False(box.textAnimator.Running);
        Assert.Equal(text, label.Text);
        // After the tap the limit is -1 instead of a count, and the whole text shows.
        Assert.Equal(-1, label.MaxVisibleCharacters);
        Assert.False(box.Read);
        // Completing the text does not end the line: five frames later the routine still waits for
        // the second tap.
        host.Step(5);
        Assert.True(routine.IsRunning);
        Tap();
        Assert.True(box.Read);
        // The routine ends only after the box has left the screen, which this wait covers.
        host.StepSeconds(0.4f);
        Assert.False(routine.IsRunning);
        Assert.False(box.GameObject.ActiveSelf);
        Assert.Equal(ActionMap.InGame, Input.CurrentActionMap);
    }

    [Fact]
    public void WithoutATextAnimatorTheTextShowsAtOnceAndOnePressGoesOn()
    {
        box.textAnimatorSource = null;
        var routine = runner.StartRoutine(box.Show(Line("All at once.")))!;
        host.StepSeconds(0.35f);
        Assert.Equal("All at once.", box.leftText!.Text);
        Tap();
        Assert.True(box.Read);
        host.Step(2);
        Assert.False(routine.IsRunning);
        // Not removed after the line: the box stays up for the next.
        Assert.True(box.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheListenerStepsBackDimmedWhenPresentAndLeavesWhenNot()
    {
        box.textAnimatorSource = null;
        runner.StartRoutine(box.Show(Line("Both here.")));
        host.StepSeconds(0.35f);
        var right = (RectTransform)box.rightPortrait!.Transform;
        var left = (RectTransform)box.leftPortrait!.Transform;
        Assert.Equal(box.LeftOnScreen, left.AnchoredPosition);
        // The listener on the right moves 10 units outward and is dimmed to half brightness at
        // full opacity.
        Assert.Equal(box.RightOnScreen + new Vector2(10f, 0f), right.AnchoredPosition);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), box.rightPortraitImage!.Color);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), box.leftPortraitImage!.Color);
        // Default text colour for a (0, 0, 0, 0) option: white.
        Assert.Equal(new Color(1f, 1f, 1f, 1f), box.leftText!.Color);
        // The first line has to be read to its end, so that its routine is done before the same
        // box shows another.
        Tap();
        host.Step(2);

        runner.StartRoutine(box.Show(Line("Alone now.", present: DialogueCharacter.Left)));
        host.StepSeconds(0.35f);
        Assert.Equal(box.RightOffScreen, right.AnchoredPosition);
        // The off-screen place lies at least the portrait's own width to the right.
        Assert.True(box.RightOffScreen.X >= right.Rect.Width);
    }

    [Fact]
    public void TheRightSideSpeaksInItsOwnTextAndTheLeftStepsOutward()
    {
        box.textAnimatorSource = null;
        runner.StartRoutine(box.Show(Line("Companion here.", DialogueCharacter.Right)));
        host.StepSeconds(0.35f);
        Assert.Equal("Companion here.", box.rightText!.Text);
        Assert.True(box.rightText.GameObject.ActiveSelf);
        Assert.False(box.leftText!.GameObject.ActiveSelf);
        // The step outward is mirrored: a listener on the left moves by -10 instead of +10.
        Assert.Equal(box.LeftOnScreen - new Vector2(10f, 0f), ((RectTransform)box.leftPortrait!.Transform).AnchoredPosition);
    }

    [Fact]
    public void AfterARemovalTheNextLineBringsThePortraitsBackOnScreen()
    {
        box.textAnimatorSource = null;
        // The place is noted before the first Show. If the box took its on-screen place anew from
        // wherever the removal left the portrait, the second line would show it there, and both
        // comparisons at the end would fail.
        var onScreen = ((RectTransform)box.leftPortrait!.Transform).AnchoredPosition;
        runner.StartRoutine(box.Show(Line("First.", removeAfter: true)));
        host.StepSeconds(0.35f);
        Tap();
        host.StepSeconds(0.4f);
        Assert.False(box.GameObject.ActiveSelf);
        runner.StartRoutine(box.Show(Line("Again.")));
        host.StepSeconds(0.35f);
        Assert.Equal(onScreen, ((RectTransform)box.leftPortrait.Transform).AnchoredPosition);
        Assert.Equal(onScreen, box.LeftOnScreen);
    }

    [Fact]
    public void ABoxNeverShownHasNoOptions()
    {
        // Both properties read the options of the current line, so before any Show they throw
        // instead of returning a default.
        Assert.Equal("No options set", Assert.Throws<InvalidOperationException>(() => box.RemoveAfter).Message);
        Assert.Equal("No options set", Assert.Throws<InvalidOperationException>(() => box.label).Message);
    }

    [Fact]
    public void ABoxDestroyedWhileUpLeavesTheInputOnTheInterface()
    {
        Input.SwitchToActionMap(ActionMap.InGame);
        box.textAnimatorSource = null;
        runner.StartRoutine(box.Show(Line("Gone.")));
        host.Step(2);
        // The box goes in mid-line, so its routine never gets to give the input back. The map
        // stays on UI, although it was InGame before the line.
        EngineObject.Destroy(box.GameObject);
        host.Step();
        Assert.Equal(ActionMap.UI, Input.CurrentActionMap);
    }

    [Fact]
    public void ASpeechBubbleWritesInItsOwnTextAtTheGivenPlace()
    {
        var bubble = EngineObject.Instantiate(Content.LoadTemplate("ui/SpeechBubble")).GetComponent<SpeechBubble>()!;
        var node = new SpeechBubbleNode { text = "Over here!", speechBubble = bubble, usePositionWorld = true, positionWorld = new Vector3(3f, 4f, 0f) };
        var routine = runner.StartRoutine(node.Execute())!;
        // Two seconds cover the bubble's entrance and its ten characters, so a single tap ends the
        // node and hides the bubble.
        host.StepSeconds(2f);
        Assert.Equal("Over here!", bubble.text!.Text);
        Assert.Equal(new Vector3(3f, 4f, 0f), bubble.Transform.Position);
        Tap();
        host.Step(3);
        Assert.False(routine.IsRunning);
        Assert.False(bubble.GameObject.ActiveSelf);
    }
}
