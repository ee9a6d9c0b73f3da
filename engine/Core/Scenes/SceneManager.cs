/*
 * Tracks the loaded scenes and turns load and unload requests into changes made at a fixed point
 * of the frame. Public calls only queue a LoadOperation; ProcessPending later takes it through
 * Stage, which builds the roots, and Activate, which puts them in a new scene, while FinishNow
 * runs the same steps at once. Finished operations wait in completions until RaiseCompletions
 * fires their events. The state is static and unlocked, so calls must not overlap across threads.
 * The persistent scene stays outside the loaded list, so counts, name lookups and single-mode
 * loads pass it by.
 */
namespace Engine;

/// <summary>
/// Loaded scenes, the active scene, and scene loading. Loads build inert staging objects, then activate
/// them as one batch in frame phase 4 of a later frame. Objects kept across loads live in "Persistent".
/// </summary>
public static class SceneManager
{
    public const string PersistentSceneName = "Persistent";

    static readonly List<SceneData> loaded = new();
    static SceneData? persistent;
    static SceneData? active;
    static readonly List<LoadOperation> pending = new();
    static readonly List<LoadOperation> completions = new();
    static long requestCounter;

    public static event Action<Scene, LoadSceneMode>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;
    public static event Action<Scene, Scene>? ActiveSceneChanged;

    public static int SceneCount => loaded.Count;

    public static Scene GetSceneAt(int index) => new(loaded[index]);

    public static Scene GetActiveScene() => active is null ? default : new Scene(active);

    public static bool SetActiveScene(Scene scene)
    {
        // An unloaded scene or the persistent one is refused with false, not with an exception.
        if (scene.Data is not { IsLoaded: true } d || ReferenceEquals(d, persistent)) return false;
        SetActive(d);
        return true;
    }

    static void SetActive(SceneData? d)
    {
        if (ReferenceEquals(d, active)) return;
        var old = GetActiveScene();
        // Assigned before the event is raised, so a handler asking for the active scene gets the
        // new one.
        active = d;
        var now = GetActiveScene();
        try
        {
            ActiveSceneChanged?.Invoke(old, now);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    public static Scene GetSceneByName(string name)
    {
        // The first match in load order wins, so of two loaded scenes with one name the older is
        // returned.
        foreach (var s in loaded)
            if (s.Name == name) return new Scene(s);
        return default;
    }

    public static Scene GetSceneByPath(string path)
    {
        foreach (var s in loaded)
            if (s.Path == path) return new Scene(s);
        return default;
    }

    /// <summary>The scene that survives single-mode loads (created on first use).</summary>
    public static Scene PersistentScene => new(EnsurePersistent());

    /// <summary>
    /// Marked as loaded from the start, so MoveGameObjectToScene accepts it as a target.
    /// </summary>
    static SceneData EnsurePersistent() => persistent ??= new SceneData(PersistentSceneName, PersistentSceneName, -1) { IsLoaded = true };

    // ---- loading --------------------------------------------------------------------------------

    public static LoadOperation LoadScene(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single) => LoadScene(Resolve(nameOrPath), mode);

    /// <summary>
    /// Only queues the load, just as the Async variants do; call FinishNow on the result to have
    /// the scene at once.
    /// </summary>
    public static LoadOperation LoadScene(SceneSource source, LoadSceneMode mode = LoadSceneMode.Single) => Enqueue(new LoadOperation(source, mode, default, false));

    public static LoadOperation LoadSceneAsync(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single) => LoadScene(nameOrPath, mode);

    public static LoadOperation LoadSceneAsync(SceneSource source, LoadSceneMode mode = LoadSceneMode.Single) => LoadScene(source, mode);

    public static LoadOperation UnloadSceneAsync(string name)
    {
        var s = GetSceneByName(name);
        if (!s.IsValid()) s = GetSceneByPath(name);
        if (!s.IsValid()) throw new ArgumentException($"Scene to unload is not loaded: {name}");
        return UnloadSceneAsync(s);
    }

    public static LoadOperation UnloadSceneAsync(Scene scene)
    {
        // Checked at request time only. If the scene is gone when its turn comes, Unload returns
        // early and the operation still completes.
        if (!scene.IsValid() || !scene.IsLoaded) throw new ArgumentException("Scene to unload is not loaded.");
        return Enqueue(new LoadOperation(null, LoadSceneMode.Additive, scene, true));
    }

    static SceneSource Resolve(string nameOrPath) =>
        SceneCatalog.Resolve(nameOrPath) ?? throw new ArgumentException($"Scene '{nameOrPath}' couldn't be loaded: no scene of that name or path exists.");

    static LoadOperation Enqueue(LoadOperation op)
    {
        op.RequestOrder = ++requestCounter;
        pending.Add(op);
        return op;
    }

    /// <summary>Frame phase 4: stage what was requested in earlier frames, activate what may activate.</summary>
    internal static void ProcessPending()
    {
        if (pending.Count == 0) return;
        var ready = new List<LoadOperation>();
        // A request made in frame 10 is first handled in frame 11. The separate list lets the loop
        // below remove operations, and handlers queue new ones, without breaking the iteration.
        foreach (var op in pending)
            if (op.RequestFrame < Time.FrameCount) ready.Add(op);
        // Higher priority goes first, then the older request: priorities 0, 5, 0 run as second,
        // first, third. List.Sort is not stable, so RequestOrder is needed to keep equal
        // priorities in order.
        ready.Sort(static (a, b) => a.Priority != b.Priority ? b.Priority.CompareTo(a.Priority) : a.RequestOrder.CompareTo(b.RequestOrder));
        foreach (var op in ready)
        {
            // A handler run earlier in this loop may already have completed this operation through
            // FinishNow.
            if (op.IsDone)
            {
                pending.Remove(op);
                continue;
            }
            if (op.IsUnload)
            {
                pending.Remove(op);
                Unload(op.UnloadTarget.Data!);
                op.MarkDone();
                continue;
            }
            Stage(op);
            // A held load stays pending at progress 0.9 and is looked at again next frame; it does
            // not block the operations after it.
            if (!op.AllowSceneActivation) continue;
            // Leaves the queue before activation, so an exception there cannot make it activate
            // again next frame.
            pending.Remove(op);
            Activate(op);
        }
    }

    internal static void FinishNow(LoadOperation op)
    {
        // Finishing twice does nothing. Unlike ProcessPending, this path ignores both
        // AllowSceneActivation and the one-frame wait.
        if (op.IsDone) return;
        pending.Remove(op);
        if (op.IsUnload)
        {
            Unload(op.UnloadTarget.Data!);
            op.MarkDone();
            return;
        }
        Stage(op);
        Activate(op);
    }

    static void Stage(LoadOperation op)
    {
        // Non-null means staging has run, even if it failed, so a held load builds its objects
        // only once.
        if (op.Staged is not null) return;
        try
        {
            op.Staged = op.Source!.CreateRoots();
        }
        catch (Exception ex)
        {
            // A content error names its file and place, and is logged once however many scenes use that file.
            if (EngineLog.IsOneLine(ex)) EngineLog.Exception(ex);
            else EngineLog.Error($"Scene '{op.Source!.Path}' failed to load: {ex.Message}");
            // An empty list instead of null lets Activate go on and produce a scene without roots.
            op.Staged = Array.Empty<GameObject>();
            op.Failed = true;
        }
        op.Progress = 0.9f;
    }

    static void Activate(LoadOperation op)
    {
        var source = op.Source!;
        // The new roots were staged before this point, so the old scenes are torn down only after
        // that work is over.
        if (op.Mode == LoadSceneMode.Single)
        {
            // The new scene takes over as active below, so listeners see one change from the old scene to it.
            foreach (var s in loaded.ToArray()) Unload(s, replacingActive: true);
        }
        // Gives the position in the project's scene list, or -1 if the name is not there: with
        // "Menu" and "Stage" listed, "Stage" gets 1.
        int buildIndex = ProjectSettings.Current.Scenes.IndexOf(source.Name);
        var data = new SceneData(source.Name, source.Path, buildIndex) { IsLoaded = true };
        // Roots join the scene before Lifecycle.Activate, so code run on activation already finds
        // them in it.
        foreach (var root in op.Staged!)
        {
            root.SceneData = data;
            data.Roots.Add(root);
        }
        loaded.Add(data);
        // An additive load becomes active only if no scene is active or the active one is
        // implicit.
        if (active is null || active.IsImplicit || op.Mode == LoadSceneMode.Single) SetActive(data);
        op.Scene = new Scene(data);
        Lifecycle.Activate(data.Roots.ToArray());
        // Marked done before SceneLoaded, so its handlers see a finished operation; the Completed
        // event waits for RaiseCompletions.
        op.MarkDone();
        try
        {
            SceneLoaded?.Invoke(op.Scene, op.Mode);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    static void Unload(SceneData s, bool replacingActive = false)
    {
        if (!s.IsLoaded) return;
        // OnDestroy may create objects in the scene being unloaded; those go too.
        for (int pass = 0; pass < 8 && s.Roots.Count > 0; pass++)
            foreach (var root in s.Roots.ToArray()) EngineObject.DestroyImmediate(root);
        // The cap of eight passes stops objects that keep creating others on destruction from
        // looping forever; what is left then is only dropped from the list.
        s.Roots.Clear();
        s.IsLoaded = false;
        loaded.Remove(s);
        // The oldest scene still loaded takes over, or none. With replacingActive set, the old
        // scene stays active until Activate installs the new one.
        if (ReferenceEquals(active, s) && !replacingActive) SetActive(loaded.Count > 0 ? loaded[0] : null);
        try
        {
            SceneUnloaded?.Invoke(new Scene(s));
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    internal static void QueueCompletion(LoadOperation op) => completions.Add(op);

    /// <summary>Frame phase 8: completion events of finished operations.</summary>
    internal static void RaiseCompletions()
    {
        if (completions.Count == 0) return;
        var batch = completions.ToArray();
        // Cleared before the events run, so an operation finished by a handler goes into the next
        // batch.
        completions.Clear();
        foreach (var op in batch) op.RaiseCompleted();
    }

    // ---- membership -----------------------------------------------------------------------------

    internal static void AddRootToActiveScene(GameObject go)
    {
        // Gives objects created before any load a scene to belong to.
        active ??= CreateEmptyScene("Untitled");
        go.SceneData = active;
        active.Roots.Add(go);
    }

    /// <summary>An empty loaded scene, made active when nothing else is.</summary>
    internal static SceneData CreateEmptyScene(string name)
    {
        var d = new SceneData(name, name, -1) { IsLoaded = true, IsImplicit = true };
        loaded.Add(d);
        // Sets the field directly, so ActiveSceneChanged is not raised for this scene.
        if (active is null) active = d;
        return d;
    }

    public static void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        if (go.Transform.Parent != null) throw new ArgumentException("Only root objects can move to another scene.");
        if (scene.Data is not { IsLoaded: true } target) throw new ArgumentException("The target scene is not loaded.");
        MoveRoot(go, target);
    }

    internal static void MoveToPersistent(GameObject root) => MoveRoot(root, EnsurePersistent());

    static void MoveRoot(GameObject root, SceneData target)
    {
        // An object without a scene, such as a staged root, is left where it is; a move within the
        // same scene does nothing.
        if (root.SceneData is null || ReferenceEquals(root.SceneData, target)) return;
        root.SceneData.Roots.Remove(root);
        root.SceneData = target;
        target.Roots.Add(root);
    }

    /// <summary>Every live object in every loaded scene, depth-first, persistent objects last.</summary>
    internal static IEnumerable<GameObject> AllLiveObjects()
    {
        foreach (var root in AllRoots())
            foreach (var go in Walk(root.Transform))
                yield return go;
    }

    internal static IEnumerable<GameObject> AllRoots()
    {
        // The copies let a caller create or destroy objects between steps. Roots are tested just
        // before they are returned, so one destroyed meanwhile is skipped.
        foreach (var s in loaded.ToArray())
            foreach (var r in s.Roots.ToArray())
                if (!r.IsDestroyed) yield return r;
        if (persistent is not null)
            foreach (var r in persistent.Roots.ToArray())
                if (!r.IsDestroyed) yield return r;
    }

    static IEnumerable<GameObject> Walk(Transform t)
    {
        if (t.IsDestroyed) yield break;
        yield return t.Owner;
        // Copied after the parent was returned, so children the caller adds to it in that step are
        // visited too.
        foreach (var c in t.ChildList.ToArray())
            foreach (var g in Walk(c))
                yield return g;
    }

    /// <summary>Destroys everything, for host shutdown.</summary>
    internal static void DestroyAll()
    {
        foreach (var s in loaded.ToArray()) Unload(s);
        // The persistent scene is not in the loaded list, so its roots are destroyed separately,
        // after the others.
        if (persistent is not null)
            foreach (var r in persistent.Roots.ToArray()) EngineObject.DestroyImmediate(r);
    }

    internal static void Reset()
    {
        // Only forgets: no object is destroyed, no event is raised, and queued operations are
        // dropped without completing. Call DestroyAll first if objects should be torn down.
        loaded.Clear();
        persistent = null;
        active = null;
        pending.Clear();
        completions.Clear();
        requestCounter = 0;
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
    }
}
