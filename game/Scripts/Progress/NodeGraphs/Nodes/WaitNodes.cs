using System.Collections;
using Engine;
using Engine.Animation;
using Tarnwick;
using Tarnwick.Controls;

namespace Vell;

/// <summary>Waits a span of game time, or of real time.</summary>
public class WaitNode : BaseNode
{
    public float Duration;
    public bool UnscaledTime;

    public override IEnumerator Execute()
    {
        yield return UnscaledTime ? Wait.RealSeconds(Duration) : Wait.Seconds(Duration);
    }
}

/// <summary>Waits on the interface controls until the named action is performed, then gives the input back to the map it had.</summary>
public class WaitForInput : BaseNode
{
    public string InputAction = Actions.Continue;
    public ActionMap lastActionMap;
    public bool waitingForInput = true;

    readonly Action<ActionContext> submit;

    public WaitForInput() => submit = _ => waitingForInput = false;

    public override IEnumerator Execute()
    {
        var input = InputController.Instance;
        if (input == null) yield break;
        lastActionMap = input.CurrentActionMap;
        input.SwitchToActionMap(ActionMap.UI);
        waitingForInput = true;
        input.AddListener(InputAction, ActionState.Performed, submit);
        while (waitingForInput) yield return null;
        input.RemoveListener(InputAction, ActionState.Performed, submit);
        input.SwitchToActionMap(lastActionMap);
    }
}

/// <summary>Waits for the game to be ready or shown, or for a named event on the event bus.</summary>
public class WaitForGameEventNode : BaseNode, IEventListener
{
    public enum GameEvent
    {
        Ready = 0,
        Shown = 1,
        EventManager = 2,
    }

    public GameEvent gameEvent;
    public string namedEvent = "";
    public bool eventReceived;

    readonly Action received;

    public WaitForGameEventNode() => received = () => eventReceived = true;

    public void onEventReceived<T>(T sender, string key) => eventReceived = true;

    public override IEnumerator Execute()
    {
        eventReceived = false;
        switch (gameEvent)
        {
            case GameEvent.Ready: GameControllerBase.RunOnGameReady(received); break;
            case GameEvent.Shown: GameControllerBase.RunOnGameShown(received); break;
            default: EventManager.AddListener(namedEvent, this); break;
        }
        while (!eventReceived) yield return null;
        Stop();
    }

    public override void Stop()
    {
        if (gameEvent == GameEvent.EventManager) EventManager.RemoveListener(namedEvent, this);
    }
}

/// <summary>Waits until the stage has its game controller, its pilot and the pilot's companion.</summary>
public class WaitForSetupNode : BaseNode
{
    public override IEnumerator Execute()
    {
        while (!ready()) yield return null;
    }

    static bool ready()
    {
        var character = MainController.Game.OrNull()?.PlayerCharacter.OrNull();
        return character != null && character.Companion != null;
    }
}

/// <summary>Plays an animator state, and optionally waits until it has finished.</summary>
public class AnimationNode : BaseNode
{
    public Animator? Animator;
    public string StateName = "";
    public string LayerName = "";
    public bool WaitForStateToFinish;
    public bool dontPlayOnlyWait;
    public int layer;

    public override IEnumerator Execute()
    {
        var animator = Animator;
        if (animator == null) yield break;
        if (!string.IsNullOrEmpty(LayerName)) layer = Math.Max(0, animator.GetLayerIndex(LayerName));
        if (!dontPlayOnlyWait)
        {
            animator.Enabled = true;
            animator.Play(StateName, layer, 0f);
        }
        if (WaitForStateToFinish) yield return AnimatorHelper.WaitForStateToFinish(animator, StateName, layer);
    }
}

/// <summary>Asks the scene for a routine and runs it to its end (without one, a frame passes).</summary>
public class CoroutineNode : BaseNode
{
    public CoroutineRequest enumeratorRequest = new();
    public IEnumerator? enumerator;

    public void setEnumerator(IEnumerator routine) => enumerator = routine;

    public override IEnumerator Execute()
    {
        enumerator = null;
        enumeratorRequest.Invoke(setEnumerator);
        if (enumerator == null) yield return null;
        else yield return enumerator;
    }
}

/// <summary>A scene event whose listeners receive the callback that takes their routine.</summary>
public class CoroutineRequest
{
    readonly List<Action<Action<IEnumerator>>> listeners = new();

    public void AddListener(Action<Action<IEnumerator>> listener) => listeners.Add(listener);

    public void RemoveListener(Action<Action<IEnumerator>> listener) => listeners.Remove(listener);

    public void Invoke(Action<IEnumerator> callback)
    {
        foreach (var listener in listeners) listener(callback);
    }
}
