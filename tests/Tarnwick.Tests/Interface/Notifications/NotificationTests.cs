/*
 * Drives the notification controller in a stepped game and checks which dialog is up, what its
 * callbacks report and where the selection ends. Show asks for a dialog whose callbacks append
 * strings such as "A other 0" to answers; ShownTitle then steps the game until a view has finished
 * appearing, and the test presses a button or the mask on it. View and Mask search the scene
 * afresh on each read, so a test that follows one object through its closing keeps it in a local.
 * Opening and closing take frames, so the game has to be stepped between a request and a check of
 * its effect on screen.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Tarnwick.Notifications;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>The notification centre with the project's definitions, canvas, mask and dialog templates.</summary>
public class NotificationTests : MenuFixture
{
    /// <summary>
    /// Answers in the order the callbacks ran. The number at the end is the index of the pressed
    /// button, or -1 when the dialog was dismissed without one.
    /// </summary>
    readonly List<string> answers = new();

    static NotificationController Centre => NotificationController.Instance;

    /// <summary>
    /// The label tags the answers and, unless a payload is given, is also the title that ShownTitle
    /// returns. With a payload of its own a test gets the payload's title, while the answers still
    /// carry the label.
    /// </summary>
    void Show(string label, string id = "DualButton", bool dismissCurrent = false, NotificationPayload? payload = null) =>
        Centre.ShowNotification(id, i => answers.Add($"{label} cancel {i}"), i => answers.Add($"{label} other {i}"),
            payload ?? NotificationPayload.Create(label, "content", null, null), dismissCurrent);

    /// <summary>
    /// Matches a view that is Showing, Shown or Hiding, so a dialog just answered is still found
    /// here until its fade ends. Null means that no dialog is up.
    /// </summary>
    NotificationViewBehaviour? View => Game.FindAll<NotificationViewBehaviour>().FirstOrDefault(v => v.status != NotificationBaseBehaviour.State.Hidden);

    /// <summary>
    /// Waiting for Shown, and not just for a view, skips over the previous dialog while it is still
    /// Hiding. The title is the first content object's label; the wait fails the test after 3 s.
    /// </summary>
    string ShownTitle()
    {
        Assert.True(Game.StepUntil(() => View is { status: NotificationBaseBehaviour.State.Shown }, 3f));
        return View!.ContentGameObjects[0].GetComponentInChildren<Engine.UI.Drawing.TextLabel>()!.Text;
    }

    /// <summary>
    /// Goes back to null once closing is complete, which is what the tests wait for before they
    /// check the restored selection or the empty scene.
    /// </summary>
    NotificationMaskBehaviour? Mask => Game.FindAll<NotificationMaskBehaviour>().FirstOrDefault();

    /// <summary>
    /// A is taken up first, and B and C wait behind it. The waiting ones come off newest first, so
    /// the order is A, C, B and not A, B, C.
    /// </summary>
    [Fact]
    public void QueuedNotificationsShowTheFirstThenNewestFirstAndReportThePressedButton()
    {
        Assert.True(NotificationController.AllowNotifications);
        Show("A");
        Show("B");
        Show("C");
        var order = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            order.Add(ShownTitle());
            Assert.True(NotificationController.IsNotificationShown);
            View!.OnOther(View.OtherButtons[0]);
            // The second press hits the same view, which is already on its way out. The answers
            // below hold one entry for each dialog, so a repeated press must not report again.
            View!.OnOther(View.OtherButtons[0]);
        }
        Assert.Equal(new[] { "A", "C", "B" }, order);
        Assert.Equal(new[] { "A other 0", "C other 0", "B other 0" }, answers);
        Assert.True(Game.StepUntil(() => Mask == null, 3f));
        Assert.False(NotificationController.IsNotificationShown);
        Assert.Null(GameObject.Find("NotificationCanvas(Clone)"));
    }

    [Theory]
    [InlineData("SingleButton")]
    [InlineData("DualButton")]
    public void BothDialogsPopUpFromHalfSizePastTheirSizeAndFadeAwayWhenAnswered(string id)
    {
        Show("A", id);
        Assert.True(Game.StepUntil(() => View is { status: NotificationBaseBehaviour.State.Showing }, 3f));
        var view = View!;
        // The pop starts after the mask's fade-in delay.
        Assert.True(Game.StepUntil(() => view.CanvasGroup!.Alpha > 0f, 1f));
        var scales = new List<float> { view.Transform.LocalScale.X };
        var alphas = new List<float> { view.CanvasGroup!.Alpha };
        // The cap of 120 frames makes a pop that never finishes fail at the status check instead
        // of looping forever.
        for (int i = 0; i < 120 && view.status != NotificationBaseBehaviour.State.Shown; i++)
        {
            Game.Step();
            scales.Add(view.Transform.LocalScale.X);
            alphas.Add(view.CanvasGroup!.Alpha);
        }
        Assert.Equal(NotificationBaseBehaviour.State.Shown, view.status);
        // 0.6 s of the back-out curve: from half size, a little past the full size, and back to it.
        Assert.InRange(scales.Count, 30, 40);
        // The first sample is taken once the alpha has left zero, so the scale may already have
        // grown a little beyond one half.
        Assert.InRange(scales[0], 0.5f, 0.7f);
        Assert.InRange(scales.Max(), 1.02f, 1.2f);
        Assert.Equal(1f, scales[^1], 0.001f);
        // The fade is done in the first 60 % of the pop.
        Assert.Equal(1f, alphas[(int)(scales.Count * 0.7f)], 0.001f);

        view.OnCancel(view.CancelButtons[0]);
        Assert.Equal(NotificationBaseBehaviour.State.Hiding, view.status);
        // They go away by a fade at their full size.
        Game.StepSeconds(0.15f);
        Assert.Equal(1f, view.Transform.LocalScale.X, 0.001f);
        Assert.InRange(view.CanvasGroup!.Alpha, 0.01f, 0.99f);
        // The local is never reassigned, so the null test covers a view that was destroyed, and
        // the status test covers one that was only hidden.
        Assert.True(Game.StepUntil(() => view == null || view.status == NotificationBaseBehaviour.State.Hidden, 1f));
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void AMaskAskedNotToDimStaysClearButStillTakesTheClick(bool suppressDim, float alpha)
    {
        var payload = NotificationPayload.Create("A", "content", null, null);
        payload.SuppressDim = suppressDim;
        Show("A", payload: payload);
        ShownTitle();
        var mask = Mask!;
        Assert.Equal(NotificationBaseBehaviour.State.Shown, mask.status);
        Assert.Equal(alpha, mask.CanvasGroup!.Alpha, 0.001f);
        // Only the dimming is dropped. The mask still has to catch the pointer, or clicks would
        // reach what lies beneath the dialog.
        Assert.True(mask.Image!.RaycastTarget);
        mask.OnClick();
        Assert.Equal(new[] { "A cancel -1" }, answers);
        Assert.True(Game.StepUntil(() => Mask == null, 3f));
    }

    /// <summary>
    /// The two definitions differ here: SingleButton ignores a mask click, while DualButton takes
    /// it as a cancel with index -1.
    /// </summary>
    [Fact]
    public void AMaskClickCancelsWithMinusOneUnlessTheDefinitionForbidsIt()
    {
        Show("A", "SingleButton");
        ShownTitle();
        Mask!.OnClick();
        // Waits a full second so that an answer arriving late would also be caught by the empty
        // check.
        Game.StepSeconds(1f);
        Assert.Empty(answers);
        View!.OnCancel(View.CancelButtons[0]);
        // B is requested while A is still fading out, so ShownTitle has to wait through the end of
        // A first.
        Show("B");
        ShownTitle();
        Mask!.OnClick();
        Assert.Equal(new[] { "A cancel 0", "B cancel -1" }, answers);
    }

    [Fact]
    public void DismissingTheCurrentOneCancelsItAndShowsTheNextUnderTheSameMask()
    {
        Show("A");
        ShownTitle();
        var mask = Mask;
        Show("B", dismissCurrent: true);
        // No frame is stepped after Show, so the cancel callback of A must run inside the call
        // that requests B.
        Assert.Equal(new[] { "A cancel -1" }, answers);
        Assert.Equal("B", ShownTitle());
        // Same instance, so the mask stays up between the two dialogs and is not closed and built
        // again.
        Assert.Same(mask, Mask);
    }

    /// <summary>
    /// No frame passes between the two requests, so A never gets a view. It is dropped without an
    /// answer, unlike a dialog already on screen, which is cancelled with -1.
    /// </summary>
    [Fact]
    public void ADismissWhileTheCanvasIsBeingMadeDropsTheFirstUnseen()
    {
        Show("A");
        Show("B", dismissCurrent: true);
        Assert.Equal("B", ShownTitle());
        Assert.Empty(answers);
    }

    /// <summary>
    /// Three ways to fail: the id has no definition, the definition names a template that does not
    /// exist, or the template loads but carries no view. Each must answer -1, so that a caller
    /// waiting for its callback is not left hanging.
    /// </summary>
    [Theory]
    [InlineData("NoSuchDialog", "", "No notification is defined")]
    [InlineData("Missing", "NoSuchTemplate", "does not exist")]
    [InlineData("Viewless", "NotificationCanvas", "has no notification view")]
    public void AnIdThatCannotShowIsAnsweredAsDismissedAtOnce(string id, string resource, string warning)
    {
        if (resource != "")
            NotificationController.NotificationEditor!.Notifications.Add(new NotificationType { NotificationId = id, ResourceName = resource });
        Show("A", id);
        Game.Step(2);
        Assert.Equal(new[] { "A cancel -1" }, answers);
        Assert.Contains(Logs, l => l.level == LogLevel.Warning && l.message.Contains(warning));
        // Gives a mask left behind by the failed attempt time to appear; none may exist
        // afterwards, and the controller must not count as showing.
        Game.StepSeconds(1f);
        Assert.Null(Mask);
        Assert.False(NotificationController.IsNotificationShown);
    }

    [Fact]
    public void TheEarlierSelectionReturnsWithoutItsSelectSound()
    {
        var play = NewButton<UIButton>("Play", new Vector2(0, -300));
        // The button needs a select clip, or the empty one-shot log at the end would prove
        // nothing.
        play.audioClipSelect = AudioClip.Create("select", 2400, 1, AudioClock.SampleRate, new float[2400]);
        Game.Step();
        // Selected silently here as well, so that a sound in the log could only come from the
        // dialog or from the return of the selection.
        play.SelectNoSound();
        Show("A");
        ShownTitle();
        // The dialog takes the selection for the keyboard: its first other button.
        Assert.Same(View!.OtherButtons[0].GameObject, Game.Ui.Selected);
        View!.OnCancel(View.CancelButtons[0]);
        Assert.True(Game.StepUntil(() => Mask == null, 3f));
        Assert.Same(play.GameObject, Game.Ui.Selected);
        Assert.Empty(Game.Audio.Log.OneShots);
    }

    [Theory]
    [InlineData("DualButton")]
    [InlineData("SingleButton")]
    public void TheDialogHoldsTheSelectionFromItsFirstFrameAndBackDismissesIt(string id)
    {
        var play = NewButton<UIButton>("Play", new Vector2(0, -300));
        Game.Step();
        play.SelectNoSound();
        Show("A", id);
        // Waits only for the view to exist, not for Shown as ShownTitle does, so the checks that
        // follow run during the pop.
        Assert.True(Game.StepUntil(() => View != null, 1f));
        // Still popping up, and already a keyboard or gamepad can act in it.
        Assert.Equal(NotificationBaseBehaviour.State.Showing, View!.status);
        // With DualButton the first other button takes the selection, with SingleButton the first
        // cancel button.
        var first = id == "DualButton" ? View.OtherButtons[0] : View.CancelButtons[0];
        Assert.Same(first.GameObject, Game.Ui.Selected);
        // A move stays inside the dialog, whatever lies under its mask.
        Input.Navigate = -Vector2.UnitY;
        Game.Step();
        Input.Navigate = Vector2.Zero;
        Assert.Same(first.GameObject, Game.Ui.Selected);
        ShownTitle();
        // Back reports -1 for SingleButton too, although a mask click does nothing there, so the
        // two ways of dismissing follow separate rules.
        Input.Cancel();
        Game.Step();
        Assert.Equal(new[] { "A cancel -1" }, answers);
        Assert.True(Game.StepUntil(() => Mask == null, 3f));
        Assert.Same(play.GameObject, Game.Ui.Selected);
    }

    [Fact]
    public void PayloadTitlesFillOnlyTheButtonsThereAre()
    {
        // Gives two cancel titles where the dialog has fewer buttons; the surplus "Extra" must be
        // passed over without an error.
        Show("A", payload: NotificationPayload.Create(new[] { "Title", "" }, new[] { "No", "Extra" }, new[] { "" }));
        Assert.Equal("Title", ShownTitle());
        var view = View!;
        Assert.Equal("No", view.CancelButtons[0].GetComponentInChildren<Engine.UI.Drawing.TextLabel>()!.Text);
        Assert.Equal("OK", view.OtherButtons[0].GetComponentInChildren<Engine.UI.Drawing.TextLabel>()!.Text);
        Assert.Equal("", view.ContentGameObjects[1].GetComponentInChildren<Engine.UI.Drawing.TextLabel>()!.Text);
    }

    [Fact]
    public void AViewShowsAfterItsDelayAndAHideDuringTheDelayCancelsTheShow()
    {
        // Instantiates the template straight onto the test canvas, so the view is driven without
        // the controller, its queue or its mask.
        var view = EngineObject.Instantiate(Engine.ContentSystem.Content.LoadTemplate("DualButton"), Canvas.Transform).GetComponent<NotificationViewBehaviour>()!;
        view.ShowAnimationStyle = NotificationBaseBehaviour.NotificationAnimationStyle.Fade;
        var seen = new List<string>();
        view.DidShow.AddListener(_ => seen.Add("did show"));
        view.WillHide.AddListener(_ => seen.Add("will hide"));
        view.DidHide.AddListener(_ => seen.Add("did hide"));
        view.Show(null, 0.3f);
        // Still inside the 0.3 s delay, so the view must not have begun to fade in.
        Game.StepSeconds(0.25f);
        Assert.Equal(0f, view.CanvasGroup!.Alpha);
        view.Hide();
        Assert.Equal(new[] { "will hide" }, seen);
        // Runs to 0.75 s in total, well past the delay. A show that had survived the hide would
        // have added "did show" by now.
        Game.StepSeconds(0.5f);
        Assert.Equal(new[] { "will hide", "did hide" }, seen);
        Assert.Equal(NotificationBaseBehaviour.State.Hidden, view.status);
    }

    [Fact]
    public void ASceneButtonOpensItsNotificationAndNamesWhatToSelectAfterwards()
    {
        var open = NewButton<UIButton>("Open", new Vector2(0, -300));
        var shower = open.GameObject.AddComponent<ShowNotificationButton>();
        shower.notificationId = "DualButton";
        var after = NewButton<UIButton>("After", new Vector2(300, -300));
        // Overrides the usual return of the selection: afterwards it goes to this object and not
        // to the pressed Open button.
        shower.selectOnDismiss = after.GameObject;
        Game.Step();
        Game.Ui.Click("Canvas/Open");
        ShownTitle();
        Assert.Same(after.GameObject, Centre.SelectedGameBeforeNotificationWasShown);

        // A button that is not interactable ignores the press; the view stays up.
        var ok = View!.OtherButtons[0];
        // Clicked is called directly, without the pointer, so the check of Interactable has to lie
        // on the path behind Clicked.
        ok.Interactable = false;
        ok.Clicked();
        Assert.Equal(NotificationBaseBehaviour.State.Shown, View!.status);
        ok.Interactable = true;
        ok.Clicked();
        Assert.True(Game.StepUntil(() => Mask == null, 3f));
        Assert.Same(after.GameObject, Game.Ui.Selected);
    }

    /// <summary>
    /// Blank differs from unknown: an unknown id logs a warning and answers -1, whereas a blank one
    /// is ignored without a warning.
    /// </summary>
    [Fact]
    public void ABlankIdentifierOpensNothing()
    {
        var open = NewButton<UIButton>("Open", Vector2.Zero);
        open.GameObject.AddComponent<ShowNotificationButton>().notificationId = "  ";
        Game.Step();
        Game.Ui.Click("Canvas/Open");
        Game.StepSeconds(1f);
        Assert.Null(Mask);
        Assert.DoesNotContain(Logs, l => l.level == LogLevel.Warning);
    }
}
