using System.Collections;
using Engine;
using Engine.UI.Events;
using Tarnwick;
using Tarnwick.Controls;

namespace Vell;

/// <summary>
/// A box that shows one text at a time: it takes the input on the interface map, plays its entrance, reveals the text,
/// and lets "Continue" first complete the text, then go on. <see cref="Remove"/> ends the box and gives the input
/// back to the map it had.
/// </summary>
public class DialogueBase : Behaviour
{
    static readonly object yielder = Wait.EndOfFrame;

    /// <summary>The component that reveals the text (an <see cref="ITMPAnimator"/>); none shows the text at once.</summary>
    public Behaviour? textAnimatorSource;

    static int open;

    ActionMap lastActionMap;
    bool didInit;
    bool removeAfter;
    bool canSkipOrContinue;
    EventSystem? heldNavigation;
    readonly Action<ActionContext> submit;

    public DialogueBase() => submit = _ => Submit();

    /// <summary>A box holds the input: whatever shows the stage leaves the controls to the box, which hands them on.</summary>
    public static bool AnyOpen => open > 0;

    public ITMPAnimator? textAnimator
    {
        get => textAnimatorSource.OrNull() as ITMPAnimator;
        set => textAnimatorSource = value as Behaviour;
    }

    /// <summary>The reader has gone on from the shown text.</summary>
    public bool Read { get; set; }

    public bool DidInit => didInit;

    public bool CanSkipOrContinue => canSkipOrContinue;

    public ActionMap LastActionMap => lastActionMap;

    public virtual bool RemoveAfter
    {
        get => removeAfter;
        set => removeAfter = value;
    }

    public virtual TextLabel? label => null;

    /// <summary>Shows the text and ends once it has been read (and the box removed when <see cref="RemoveAfter"/> holds).</summary>
    public IEnumerator Show(string text)
    {
        canSkipOrContinue = false;
        Read = false;
        var l = label;
        if (l != null) l.Text = "";
        if (!didInit) OnInit();
        yield return OnShow();
        canSkipOrContinue = true;
        yield return AnimateText(text);
    }

    protected virtual IEnumerator OnShow()
    {
        yield break;
    }

    protected virtual void OnSkipped()
    {
    }

    protected virtual void OnTextCompleted()
    {
    }

    protected virtual void OnInit()
    {
        if (!didInit) open++;
        didInit = true;
        GameObject.SetActive(true);
        var input = InputController.Instance;
        if (input == null) return;
        lastActionMap = input.CurrentActionMap;
        input.SwitchToActionMap(ActionMap.UI);
        input.AddListener(Actions.Continue, ActionMap.UI, ActionState.Performed, submit);
        holdNavigation();
    }

    // The press that goes on in the box must not also press a button of the interface behind it.
    void holdNavigation()
    {
        var system = EventSystem.Current;
        if (system == null || !system.NavigationEnabled) return;
        heldNavigation = system;
        system.SetSelected(null);
        system.NavigationEnabled = false;
    }

    void releaseNavigation()
    {
        var system = heldNavigation.OrNull();
        heldNavigation = null;
        if (system != null) system.NavigationEnabled = true;
    }

    /// <summary>"Continue": completes a text being revealed, else marks the text read; ignored during the entrance.</summary>
    public void Submit()
    {
        if (!canSkipOrContinue) return;
        var animator = textAnimator;
        if (animator != null && animator.Running)
        {
            animator.Skip();
            OnSkipped();
        }
        else Read = true;
    }

    public IEnumerator AnimateText(string text)
    {
        var animator = textAnimator;
        var l = label;
        if (animator != null && l != null) yield return animator.AnimateText(l, text);
        else if (l != null) l.Text = text;
        OnTextCompleted();
        yield return yielder;
        while (!Read) yield return yielder;
        if (RemoveAfter) yield return Remove();
    }

    public virtual IEnumerator Remove()
    {
        cleanup(true);
        GameObject.SetActive(false);
        yield break;
    }

    void cleanup(bool restoreMap)
    {
        if (didInit) open--;
        didInit = false;
        releaseNavigation();
        var input = InputController.Instance;
        if (input == null) return;
        input.RemoveListener(Actions.Continue, ActionMap.UI, ActionState.Performed, submit);
        if (restoreMap) input.SwitchToActionMap(lastActionMap);
    }

    protected override void OnDestroy()
    {
        if (didInit) cleanup(false);
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => open = 0;
}
