/*
 * Routes the actions of one player input to callbacks and on-screen controls, and decides which
 * action map is live. Awake creates the player input first, because switching maps and finding
 * actions both go through it. Callers then add listeners by action path, or by name and map, which
 * MapName turns into a path such as "Player/Jump". Each callback is hung on the action itself and
 * noted in a registry, which removal consults. Interface listeners share one handler per action,
 * which picks a single receiver per press.
 */
using Engine;

namespace Tarnwick.Controls;

/// <summary>
/// The one entry for input actions. It owns the player input (made from <see cref="playerInputPrefab"/>), keeps the
/// active map ("Player", "UI" or "Intro", named per platform), toggles the two event systems that belong to the maps,
/// and keeps a registry of the callbacks hung on actions so they can be removed symmetrically. A callback added twice
/// fires twice (the registry records it once). Interface actions such as "Submit" go to the newest interactable
/// on-screen listener. Unknown actions are ignored without a message.
/// </summary>
public class InputController : Behaviour
{
    /// <summary>
    /// The first controller to wake takes this slot; a later one leaves it alone but still creates
    /// its own player input.
    /// </summary>
    static InputController? instance;

    public event Action? OnDeviceLost;
    public event Action<ActionMap>? ActionMapChanged;

    public bool debugLogListeners;
    public PlayerInput? playerInputPrefab;
    public string defaultInGameMapName = "Player";
    public List<PlatformSpecificString>? platformSpecificInGameMapNames;
    public GameObject? inGameEventSystem;
    public string defaultUIMapName = "UI";
    public List<PlatformSpecificString>? platformSpecificUIMapNames;
    public GameObject? uiEventSystem;
    public string defaultMapNameIntro = "Intro";
    public List<PlatformSpecificString>? platformSpecificIntroMapNames;
    /// <summary>
    /// CurrentActionMap also begins as UI, so with this default the call in Awake returns early: no
    /// map switch and no ActionMapChanged. Other values go through the full switch.
    /// </summary>
    public ActionMap startActionMap = ActionMap.UI;
    PlayerInput? currentPlayerInput;
    /// <summary>
    /// Action path, then phase, then callbacks. The key is the path exactly as the caller passed
    /// it, compared with case, so add and remove must spell it alike.
    /// </summary>
    readonly Dictionary<string, Dictionary<InputActionPhase, List<Action<ActionContext>>>> actionCallbacks = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the bare action name, not the path, because onActionPerformed looks it up by the
    /// name in the context. The newest listener is last.
    /// </summary>
    readonly Dictionary<string, List<IInputPerformedListener>> uiListeners = new(StringComparer.Ordinal);

    public static InputController? Instance => instance.OrNull();

    public ActionMap CurrentActionMap { get; private set; } = ActionMap.UI;

    public PlayerInput? CurrentPlayerInput => currentPlayerInput.OrNull();

    protected override void Awake()
    {
        if (instance == null) instance = this;
        if (playerInputPrefab == null) return;
        var player = Instantiate(playerInputPrefab, Transform, false);
        player.GameObject.Name = "PlayerInput";
        // Must be set before SwitchToActionMap, which reaches the player through
        // CurrentPlayerInput.
        currentPlayerInput = player;
        player.DeviceLost += onDeviceLost;
        SwitchToActionMap(startActionMap);
    }

    protected override void OnDestroy()
    {
        var player = CurrentPlayerInput;
        if (player != null) player.DeviceLost -= onDeviceLost;
    }

    void onDeviceLost(PlayerInput player) => OnDeviceLost?.Invoke();

    /// <summary>The map's name on this platform: the first per-platform entry that names it, else the default.</summary>
    public string MapName(ActionMap map)
    {
        // Values other than InGame and Intro fall back to the interface map.
        var (list, fallback) = map switch
        {
            ActionMap.InGame => (platformSpecificInGameMapNames, defaultInGameMapName),
            ActionMap.Intro => (platformSpecificIntroMapNames, defaultMapNameIntro),
            _ => (platformSpecificUIMapNames, defaultUIMapName),
        };
        if (list == null) return fallback;
        var platform = PlatformSpecific.CurrentPlatform;
        // Platforms are bit flags, so an entry may cover several. One shared bit is enough, and
        // the order of the list decides between overlapping entries.
        foreach (var entry in list)
            if (entry != null && (entry.Platform & platform) != 0) return entry.String;
        return fallback;
    }

    public void SwitchToActionMap(ActionMap actionMap)
    {
        string name = MapName(actionMap);
        // Asking for the current map is a no-op, so ActionMapChanged reports real changes only.
        if (actionMap == CurrentActionMap) return;
        // Stored before the event is raised, so handlers read the new map and a repeated request
        // from inside one returns at once.
        CurrentActionMap = actionMap;
        CurrentPlayerInput?.SwitchActionMap(name);
        if (actionMap == ActionMap.InGame)
        {
            // The old event system is switched off only when there is one to take its place, and
            // before the new one goes on, so the two are not active together. Intro shares the
            // interface's event system.
            if (inGameEventSystem != null)
            {
                if (uiEventSystem != null) uiEventSystem.SetActive(false);
                inGameEventSystem.SetActive(true);
            }
        }
        else if (uiEventSystem != null)
        {
            if (inGameEventSystem != null) inGameEventSystem.SetActive(false);
            uiEventSystem.SetActive(true);
        }
        ActionMapChanged?.Invoke(actionMap);
    }

    /// <summary>
    /// Gives null when there is no player input, no action set or no match; callers treat all three
    /// as nothing to do.
    /// </summary>
    InputAction? FindAction(string path)
    {
        var player = CurrentPlayerInput;
        if (player == null) return null;
        return player.Actions?.FindAction(path);
    }

    // ---- listeners --------------------------------------------------------------------------------

    public void AddListener(string actionName, ActionMap actionMap, ActionState state, Action<ActionContext> callback) =>
        AddListener(MapName(actionMap) + "/" + actionName, state, callback);

    /// <summary>
    /// The path is resolved again at removal with the same MapName, so it matches the one used when
    /// adding as long as the map names stay unchanged.
    /// </summary>
    public void RemoveListener(string actionName, ActionMap actionMap, ActionState state, Action<ActionContext> callback) =>
        RemoveListener(MapName(actionMap) + "/" + actionName, state, callback);

    public void AddListener(string actionName, ActionState state, Action<ActionContext> callback)
    {
        var action = FindAction(actionName);
        // Leaves before the registry is touched, so it holds no entry for an unknown action; a
        // listener added too early is not kept for later.
        if (action == null) return;
        if (!actionCallbacks.TryGetValue(actionName, out var phases))
            actionCallbacks[actionName] = phases = new Dictionary<InputActionPhase, List<Action<ActionContext>>>();
        switch (state)
        {
            case ActionState.Started:
                action.Started += callback;
                Record(phases, InputActionPhase.Started, callback);
                break;
            case ActionState.Performed:
                action.Performed += callback;
                Record(phases, InputActionPhase.Performed, callback);
                break;
            case ActionState.Canceled:
                action.Canceled += callback;
                Record(phases, InputActionPhase.Canceled, callback);
                break;
            // PerformedCanceled hangs the callback on both phases, so a press and its release call
            // it twice. The registry notes it once under each phase.
            default:
                action.Performed += callback;
                Record(phases, InputActionPhase.Performed, callback);
                action.Canceled += callback;
                Record(phases, InputActionPhase.Canceled, callback);
                break;
        }
        if (debugLogListeners) Log.Debug($"Input listener added: {actionName} ({state})");
    }

    static void Record(Dictionary<InputActionPhase, List<Action<ActionContext>>> phases, InputActionPhase phase, Action<ActionContext> callback)
    {
        if (!phases.TryGetValue(phase, out var list)) phases[phase] = list = new List<Action<ActionContext>>();
        // Only the registry skips duplicates: after adding the same callback twice the action
        // calls it twice, while RecordedListeners still says 1.
        if (!list.Contains(callback)) list.Add(callback);
    }

    public void RemoveListener(string actionName, ActionState state, Action<ActionContext> callback)
    {
        var action = FindAction(actionName);
        // The registry gates removal: for a path with no recorded callbacks the action is left
        // untouched.
        if (action == null || !actionCallbacks.TryGetValue(actionName, out var phases)) return;
        switch (state)
        {
            case ActionState.Started:
                action.Started -= callback;
                Drop(phases, InputActionPhase.Started, callback);
                break;
            case ActionState.Performed:
                action.Performed -= callback;
                Drop(phases, InputActionPhase.Performed, callback);
                break;
            case ActionState.Canceled:
                action.Canceled -= callback;
                Drop(phases, InputActionPhase.Canceled, callback);
                break;
            default:
                action.Performed -= callback;
                Drop(phases, InputActionPhase.Performed, callback);
                action.Canceled -= callback;
                Drop(phases, InputActionPhase.Canceled, callback);
                break;
        }
        // Drop removes empty phases and this removes empty paths, so a path in the registry has at
        // least one callback.
        if (phases.Count == 0) actionCallbacks.Remove(actionName);
    }

    static void Drop(Dictionary<InputActionPhase, List<Action<ActionContext>>> phases, InputActionPhase phase, Action<ActionContext> callback)
    {
        if (!phases.TryGetValue(phase, out var list)) return;
        list.Remove(callback);
        if (list.Count == 0) phases.Remove(phase);
    }

    /// <summary>How many callbacks the registry holds for the action path and phase.</summary>
    public int RecordedListeners(string path, InputActionPhase phase) =>
        actionCallbacks.TryGetValue(path, out var phases) && phases.TryGetValue(phase, out var list) ? list.Count : 0;

    public Task WaitForInputAction(string actionName) => WaitForInputAction(actionName, ActionState.Performed);

    /// <summary>
    /// Completes at the first matching phase, then takes its own listener off. The delegate is kept
    /// in a variable because removal needs the same instance that was added.
    /// </summary>
    public async Task WaitForInputAction(string actionName, ActionState state)
    {
        var done = new TaskCompletionSource<bool>();
        // TrySetResult, because the action may fire again before the listener is gone, and
        // SetResult would throw the second time.
        Action<ActionContext> callback = _ => done.TrySetResult(true);
        AddListener(actionName, state, callback);
        await done.Task;
        RemoveListener(actionName, state, callback);
    }

    // ---- interface listeners ----------------------------------------------------------------------

    public void AddUIListener(string actionName, IInputPerformedListener listener)
    {
        if (CurrentPlayerInput == null) return;
        var action = FindAction(MapName(ActionMap.UI) + "/" + actionName);
        if (action == null) return;
        // The shared handler is hung on the action with the first listener only; hanging it per
        // listener would submit several times per press.
        if (!uiListeners.TryGetValue(actionName, out var list))
        {
            uiListeners[actionName] = list = new List<IInputPerformedListener>();
            action.Performed += onActionPerformed;
        }
        // Adding a listener again does not make it the newest; it keeps its place until removed.
        if (!list.Contains(listener)) list.Add(listener);
    }

    public void RemoveUIListener(string actionName, IInputPerformedListener listener)
    {
        if (!uiListeners.TryGetValue(actionName, out var list)) return;
        list.Remove(listener);
        // The handler stays while other listeners remain, and comes off the action with the last
        // one.
        if (list.Count > 0) return;
        uiListeners.Remove(actionName);
        var action = FindAction(MapName(ActionMap.UI) + "/" + actionName);
        if (action != null) action.Performed -= onActionPerformed;
    }

    void onActionPerformed(ActionContext context)
    {
        if (!uiListeners.TryGetValue(context.Action.Name, out var list)) return;
        // Walks from newest to oldest, so a control opened on top gets the press before those
        // beneath it. One that is not interactable is passed over.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!list[i].IsInteractable) continue;
            list[i].Submit();
            // One press reaches one control. Leaving right after Submit also means the loop is not
            // disturbed if Submit adds or removes listeners.
            return;
        }
    }

    // Unhooks everything; nothing in the framework calls it.
    void cleanup()
    {
        // Without a player input FindAction returns null, so there would be nothing to unhook. The
        // dictionaries are cleared after their loops because their keys are needed to find the
        // actions.
        if (CurrentPlayerInput != null)
        {
            foreach (var name in uiListeners.Keys)
            {
                var action = FindAction(MapName(ActionMap.UI) + "/" + name);
                if (action != null) action.Performed -= onActionPerformed;
            }
        }
        uiListeners.Clear();
        foreach (var (path, phases) in actionCallbacks)
        {
            var action = FindAction(path);
            if (action == null) continue;
            foreach (var (phase, list) in phases)
            {
                foreach (var callback in list)
                {
                    switch (phase)
                    {
                        case InputActionPhase.Started: action.Started -= callback; break;
                        case InputActionPhase.Performed: action.Performed -= callback; break;
                        // The registry holds three phases only, so what is left here is Canceled.
                        default: action.Canceled -= callback; break;
                    }
                }
            }
        }
        actionCallbacks.Clear();
    }

    /// <summary>
    /// The static field is not tied to a scene object, so the engine's startup phase clears it
    /// before a new controller claims it.
    /// </summary>
    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => instance = null;
}
