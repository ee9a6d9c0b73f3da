namespace Engine.Animation;

/// <summary>
/// Plays a controller's state machines on its object and the children its clips name. Timing rules:
/// - Normal and UnscaledTime animators update once a frame, after Update and the routines, before LateUpdate;
///   AnimatePhysics ones in each fixed step, after FixedUpdate and before the physics step.
/// - Play, CrossFade and parameter sets take effect at the next animator update, never inside the call:
///   the state infos report the old state until then.
/// - In an update, each layer first applies what was asked, then advances its states (firing their events in
///   time order, every crossing, across loops), then takes at most one transition, then the pose is written.
/// - Normalised time grows past 1 in every state (its whole part counts loops); a state that does not loop
///   holds its last pose. A trigger stays set until a transition that tests it fires, or ResetTrigger.
/// </summary>
public sealed class Animator : Behaviour
{
    // A frame that jumps over more loops than this fires the events of the last few only.
    const int MaxLoopsPerUpdate = 8;

    [Serialize("Controller")] AnimatorController? controller;
    [Serialize("Speed")] float speed = 1f;
    [Serialize("UpdateMode")] AnimatorUpdateMode updateMode;

    AnimatorController? bound;
    bool isBound;
    bool curvesBound;
    float[] floatValues = [];
    int[] intValues = [];
    bool[] boolValues = [];
    LayerPlayback[] layers = [];
    int[][] stateClips = [];
    FloatBinding[] floatBindings = [];
    ObjectBinding[] objectBindings = [];
    int[][] clipFloatMap = [];
    int[][] clipObjectMap = [];
    int[] touchedFloats = [];
    int[] touchedObjects = [];
    int stamp;
    HashSet<string>? unreceived;

    /// <summary>Assigning another controller rebinds at the next update and starts its default states.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            isBound = false;
        }
    }

    /// <summary>Multiplies the time every state and cross-fade advances by; 0 pauses.</summary>
    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    public AnimatorUpdateMode UpdateMode
    {
        get => updateMode;
        set => updateMode = value;
    }

    public bool HasController => controller is not null;

    /// <summary>A stable FNV-1a hash of a state or parameter name.</summary>
    public static int Hash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h = (h ^ (byte)c) * 16777619;
                if (c > 0xff) h = (h ^ (byte)(c >> 8)) * 16777619;
            }
            return (int)h;
        }
    }

    internal override void EngineEnable() => AnimationSystem.Register(this);

    internal override void EngineDisable() => AnimationSystem.Unregister(this);

    // ---- layers ---------------------------------------------------------------------------------

    public int LayerCount => controller is null ? 0 : controller.Layers.Length;

    public int GetLayerIndex(string layerName)
    {
        if (controller is null) return -1;
        var ls = controller.Layers;
        for (int i = 0; i < ls.Length; i++)
            if (ls[i].Name == layerName) return i;
        return -1;
    }

    public string GetLayerName(int layer) => controller!.Layers[layer].Name;

    public float GetLayerWeight(int layer)
    {
        EnsureBound();
        return layer == 0 ? 1f : layers[layer].Weight;
    }

    /// <summary>The base layer always counts fully; the others blend over the layers below by their weight.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        EnsureBound();
        layers[layer].Weight = GameMath.Clamp01(weight);
    }

    // ---- playing --------------------------------------------------------------------------------

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Request(Hash(stateName), layer, normalizedTime, false, 0f, false, stateName);

    /// <summary>Jumps to the state at the next update. Without a time, a state already playing goes on and another starts at 0.</summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Request(stateNameHash, layer, normalizedTime, false, 0f, false);

    /// <summary>Cross-fades over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedOffset = float.NegativeInfinity) =>
        Request(Hash(stateName), layer, normalizedOffset, true, normalizedDuration, false, stateName);

    public void CrossFade(int stateNameHash, float normalizedDuration, int layer = -1, float normalizedOffset = float.NegativeInfinity) =>
        Request(stateNameHash, layer, normalizedOffset, true, normalizedDuration, false);

    public void CrossFadeSeconds(string stateName, float seconds, int layer = -1, float normalizedOffset = float.NegativeInfinity) =>
        Request(Hash(stateName), layer, normalizedOffset, true, seconds, true, stateName);

    public void CrossFadeSeconds(int stateNameHash, float seconds, int layer = -1, float normalizedOffset = float.NegativeInfinity) =>
        Request(stateNameHash, layer, normalizedOffset, true, seconds, true);

    public bool HasState(int layer, int stateNameHash) =>
        controller is not null && layer >= 0 && layer < controller.Layers.Length && controller.Layers[layer].FindState(stateNameHash) >= 0;

    void Request(int hash, int layer, float time, bool fade, float duration, bool fixedDuration, string? name = null)
    {
        EnsureBound();
        if (controller is null)
        {
            EngineLog.Warning($"Animator on '{Name}' has no controller; nothing to play.", this);
            return;
        }
        int state = -1;
        if (layer < 0)
        {
            for (int i = 0; i < controller.Layers.Length && state < 0; i++)
            {
                state = controller.Layers[i].FindState(hash);
                if (state >= 0) layer = i;
            }
        }
        else if (layer < controller.Layers.Length) state = controller.Layers[layer].FindState(hash);
        if (state < 0)
        {
            EngineLog.Warning($"Animator on '{Name}': no state {(name is null ? $"with hash {hash}" : $"'{name}'")} in controller '{controller.Name}'" +
                (layer >= 0 ? $" layer {layer}." : "."), this);
            return;
        }
        ref var l = ref layers[layer];
        l.PendingState = state;
        l.PendingTime = time;
        l.PendingIsFade = fade;
        l.PendingFade = duration;
        l.PendingFadeFixed = fixedDuration;
    }

    // ---- parameters -----------------------------------------------------------------------------

    public void SetFloat(string name, float value) => SetFloatAt(Parameter(Hash(name), AnimatorControllerParameterType.Float, name), value);
    public void SetFloat(int id, float value) => SetFloatAt(Parameter(id, AnimatorControllerParameterType.Float), value);
    public float GetFloat(string name) => GetFloatAt(Parameter(Hash(name), AnimatorControllerParameterType.Float, name));
    public float GetFloat(int id) => GetFloatAt(Parameter(id, AnimatorControllerParameterType.Float));

    public void SetInteger(string name, int value) => SetIntegerAt(Parameter(Hash(name), AnimatorControllerParameterType.Int, name), value);
    public void SetInteger(int id, int value) => SetIntegerAt(Parameter(id, AnimatorControllerParameterType.Int), value);
    public int GetInteger(string name) => GetIntegerAt(Parameter(Hash(name), AnimatorControllerParameterType.Int, name));
    public int GetInteger(int id) => GetIntegerAt(Parameter(id, AnimatorControllerParameterType.Int));

    public void SetBool(string name, bool value) => SetFlagAt(Parameter(Hash(name), AnimatorControllerParameterType.Bool, name), value);
    public void SetBool(int id, bool value) => SetFlagAt(Parameter(id, AnimatorControllerParameterType.Bool), value);
    public bool GetBool(string name) => GetFlagAt(Parameter(Hash(name), AnimatorControllerParameterType.Bool, name));
    public bool GetBool(int id) => GetFlagAt(Parameter(id, AnimatorControllerParameterType.Bool));

    public void SetTrigger(string name) => SetFlagAt(Parameter(Hash(name), AnimatorControllerParameterType.Trigger, name), true);
    public void SetTrigger(int id) => SetFlagAt(Parameter(id, AnimatorControllerParameterType.Trigger), true);
    public void ResetTrigger(string name) => SetFlagAt(Parameter(Hash(name), AnimatorControllerParameterType.Trigger, name), false);
    public void ResetTrigger(int id) => SetFlagAt(Parameter(id, AnimatorControllerParameterType.Trigger), false);

    /// <summary>True while a trigger waits for a transition to consume it.</summary>
    public bool IsTriggerSet(string name) => GetFlagAt(Parameter(Hash(name), AnimatorControllerParameterType.Trigger, name));

    void SetFloatAt(int i, float value)
    {
        if (i >= 0) floatValues[i] = value;
    }

    float GetFloatAt(int i) => i >= 0 ? floatValues[i] : 0f;

    void SetIntegerAt(int i, int value)
    {
        if (i >= 0) intValues[i] = value;
    }

    int GetIntegerAt(int i) => i >= 0 ? intValues[i] : 0;

    void SetFlagAt(int i, bool value)
    {
        if (i >= 0) boolValues[i] = value;
    }

    bool GetFlagAt(int i) => i >= 0 && boolValues[i];

    /// <summary>The parameter's index, or -1 with a warning when the controller has none of that name and type.</summary>
    int Parameter(int id, AnimatorControllerParameterType type, string? name = null)
    {
        EnsureBound();
        if (controller is null) return -1;
        int i = controller.FindParameter(id);
        if (i < 0)
        {
            EngineLog.Warning($"Animator on '{Name}': controller '{controller.Name}' has no parameter " +
                (name is null ? $"with hash {id}." : $"'{name}'."), this);
            return -1;
        }
        var p = controller.Parameters[i];
        if (p.Type != type)
        {
            EngineLog.Warning($"Animator on '{Name}': parameter '{p.Name}' is a {p.Type}, not a {type}.", this);
            return -1;
        }
        return i;
    }

    // ---- state ----------------------------------------------------------------------------------

    /// <summary>An empty info (hash 0) without a controller.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        EnsureBound();
        if (controller is null) return default;
        ref var l = ref layers[layer];
        return Info(layer, l.Current, l.CurrentTime);
    }

    /// <summary>The destination during a cross-fade; otherwise an empty info (hash 0).</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        EnsureBound();
        if (controller is null) return default;
        ref var l = ref layers[layer];
        return l.Next < 0 ? default : Info(layer, l.Next, l.NextTime);
    }

    public bool IsInTransition(int layer)
    {
        EnsureBound();
        return controller is not null && layers[layer].Next >= 0;
    }

    AnimatorStateInfo Info(int layer, int stateIndex, float time)
    {
        if (stateIndex < 0) return default;
        var state = controller!.Layers[layer].States[stateIndex];
        var clip = state.Clip;
        return new AnimatorStateInfo(state.NameHash, state.FullPathHash, time, clip is null ? 1f : clip.TimingLength,
            state.Speed, clip is not null && clip.Loop);
    }

    /// <summary>Finds the animated members again (after children changed) and starts over from the default states and parameters.</summary>
    public void Rebind()
    {
        isBound = false;
        EnsureBound();
    }

    /// <summary>Binds now what its first update would: the states, the parameters and the members its clips drive.
    /// For copies made ahead and kept inactive (a pool's), so that their first frame in play builds nothing.</summary>
    public void Prepare()
    {
        EnsureBound();
        if (controller is not null && !curvesBound) BindCurves();
    }

    /// <summary>Runs one animator update now, by the given seconds.</summary>
    public void Advance(float deltaTime)
    {
        ThrowIfDestroyed();
        Tick(deltaTime);
    }

    // ---- the update -----------------------------------------------------------------------------

    internal void Tick(float dt)
    {
        EnsureBound();
        if (controller is null) return;
        if (!curvesBound) BindCurves();
        float scaled = dt * speed;
        for (int i = 0; i < layers.Length; i++) UpdateLayer(i, scaled);
        WritePose();
    }

    void UpdateLayer(int li, float dt)
    {
        var layer = controller!.Layers[li];
        ref var l = ref layers[li];
        if (l.PendingState >= 0) ApplyPending(li, ref l);
        if (l.Current < 0) return;

        float previous = l.CurrentTime;
        Advance(li, l.Current, ref l.CurrentTime, ref l.CurrentEntered, dt);
        if (l.Next >= 0)
        {
            Advance(li, l.Next, ref l.NextTime, ref l.NextEntered, dt);
            l.FadeElapsed += MathF.Abs(dt);
            if (l.FadeElapsed >= l.FadeDuration) FinishFade(ref l);
        }
        CheckTransitions(layer, ref l, previous);
    }

    void ApplyPending(int li, ref LayerPlayback l)
    {
        int state = l.PendingState;
        l.PendingState = -1;
        float time = l.PendingTime;
        if (!l.PendingIsFade || l.Current < 0)
        {
            if (float.IsNegativeInfinity(time) && state == l.Current && l.Next < 0) return;
            l.Current = state;
            l.CurrentTime = float.IsNegativeInfinity(time) ? 0f : time;
            l.CurrentEntered = true;
            l.Next = -1;
            return;
        }
        float seconds = l.PendingFadeFixed ? l.PendingFade : l.PendingFade * StateLength(li, l.Current);
        StartTransition(ref l, state, seconds, float.IsNegativeInfinity(time) ? 0f : time);
    }

    float StateLength(int li, int state) => controller!.Layers[li].States[state].Clip is { } c ? c.TimingLength : 1f;

    void Advance(int li, int stateIndex, ref float time, ref bool entered, float dt)
    {
        var state = controller!.Layers[li].States[stateIndex];
        var clip = state.Clip;
        float length = clip is null ? 1f : clip.TimingLength;
        float stateSpeed = state.Speed;
        if (state.SpeedParameterIndex >= 0) stateSpeed *= floatValues[state.SpeedParameterIndex];
        float from = time;
        if (state.TimeParameterIndex >= 0) time = floatValues[state.TimeParameterIndex];
        else time += dt * stateSpeed / length;
        bool inclusive = entered;
        entered = false;
        if (clip is not null && clip.Events.Count > 0 && (time > from || inclusive)) FireEvents(clip, from * length, time * length, inclusive);
    }

    /// <summary>Fires the events in (from, to] of clip time ([from, to] just after entering), in time order, loop by loop.</summary>
    void FireEvents(AnimationClip clip, float from, float to, bool inclusive)
    {
        var events = clip.Events;
        if (!clip.Loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if ((e.Time > from || (inclusive && e.Time >= from)) && e.Time <= to) Fire(e);
            }
            return;
        }
        float length = clip.TimingLength;
        int first = (int)MathF.Floor(from / length), last = (int)MathF.Floor(to / length);
        if (last - first > MaxLoopsPerUpdate) first = last - MaxLoopsPerUpdate;
        for (int k = first; k <= last; k++)
        {
            float start = k * length;
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                float at = start + e.Time;
                if ((at > from || (inclusive && at >= from)) && at <= to) Fire(e);
            }
        }
    }

    void Fire(AnimationEvent e)
    {
        var go = Owner;
        var components = go.ComponentList;
        bool received = false;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            var receiver = EventReceiver.Find(b.GetType(), e.FunctionName);
            if (receiver is null) continue;
            received = true;
            try
            {
                receiver.Invoke(b, e);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, b);
            }
        }
        if (!received && (unreceived ??= new HashSet<string>(StringComparer.Ordinal)).Add(e.FunctionName))
            EngineLog.Warning($"Animation event '{e.FunctionName}' on '{go.Name}' has no receiver: no behaviour there has a method of that name taking nothing, a string, float, int or object.", this);
    }

    void CheckTransitions(AnimatorControllerLayer layer, ref LayerPlayback l, float previous)
    {
        var any = layer.AnyStateTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            int dest = t.IsExit ? layer.DefaultStateIndex : t.DestinationIndex;
            if (dest == (l.Next >= 0 ? l.Next : l.Current)) continue;
            if (!ConditionsHold(t)) continue;
            Take(layer, ref l, t, dest);
            return;
        }
        if (l.Next >= 0) return;
        var state = layer.States[l.Current];
        bool loop = state.Clip is { Loop: true };
        var own = state.Transitions;
        for (int i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (t.HasExitTime && !ExitReached(previous, l.CurrentTime, t.ExitTime, loop)) continue;
            if (!ConditionsHold(t)) continue;
            Take(layer, ref l, t, t.IsExit ? layer.DefaultStateIndex : t.DestinationIndex);
            return;
        }
    }

    /// <summary>
    /// From the exit time on. An exit time below 1 in a looping state comes round every loop: from that point
    /// to the loop's end (or when this update stepped over it).
    /// </summary>
    static bool ExitReached(float previous, float now, float exit, bool loop)
    {
        if (now < exit) return false;
        if (!loop || exit >= 1f) return true;
        return now - MathF.Floor(now) >= exit || MathF.Floor(now - exit) > MathF.Floor(previous - exit);
    }

    bool ConditionsHold(AnimatorStateTransition t)
    {
        var cs = t.Conditions;
        var ps = controller!.Parameters;
        for (int i = 0; i < cs.Length; i++)
        {
            var c = cs[i];
            int p = c.ParameterIndex;
            bool ok = ps[p].Type switch
            {
                AnimatorControllerParameterType.Float => c.Mode == AnimatorConditionMode.Greater ? floatValues[p] > c.Threshold : floatValues[p] < c.Threshold,
                AnimatorControllerParameterType.Int => c.Mode switch
                {
                    AnimatorConditionMode.Greater => intValues[p] > c.Threshold,
                    AnimatorConditionMode.Less => intValues[p] < c.Threshold,
                    AnimatorConditionMode.Equals => intValues[p] == c.Threshold,
                    _ => intValues[p] != c.Threshold,
                },
                _ => c.Mode == AnimatorConditionMode.If ? boolValues[p] : !boolValues[p],
            };
            if (!ok) return false;
        }
        return true;
    }

    void Take(AnimatorControllerLayer layer, ref LayerPlayback l, AnimatorStateTransition t, int dest)
    {
        var ps = controller!.Parameters;
        foreach (var c in t.Conditions)
            if (ps[c.ParameterIndex].Type == AnimatorControllerParameterType.Trigger) boolValues[c.ParameterIndex] = false;
        int source = l.Next >= 0 ? l.Next : l.Current;
        float length = layer.States[source].Clip is { } clip ? clip.TimingLength : 1f;
        StartTransition(ref l, dest, t.HasFixedDuration ? t.Duration : t.Duration * length, t.Offset);
    }

    static void StartTransition(ref LayerPlayback l, int dest, float seconds, float offset)
    {
        // A new cross-fade during one starts from where the first was going.
        if (l.Next >= 0) FinishFade(ref l);
        if (seconds <= 0f)
        {
            l.Current = dest;
            l.CurrentTime = offset;
            l.CurrentEntered = true;
            return;
        }
        l.Next = dest;
        l.NextTime = offset;
        l.NextEntered = true;
        l.FadeElapsed = 0f;
        l.FadeDuration = seconds;
    }

    static void FinishFade(ref LayerPlayback l)
    {
        l.Current = l.Next;
        l.CurrentTime = l.NextTime;
        l.CurrentEntered = l.NextEntered;
        l.Next = -1;
    }

    // ---- the pose -------------------------------------------------------------------------------

    void WritePose()
    {
        for (int i = 0; i < floatBindings.Length; i++) floatBindings[i].Has = false;
        for (int i = 0; i < objectBindings.Length; i++) objectBindings[i].Has = false;
        for (int li = 0; li < layers.Length; li++)
        {
            ref var l = ref layers[li];
            if (l.Current < 0) continue;
            float weight = li == 0 ? 1f : l.Weight;
            if (weight <= 0f) continue;
            stamp++;
            int floats = 0, objects = 0;
            float blend = l.Next >= 0 ? GameMath.Clamp01(l.FadeElapsed / l.FadeDuration) : 0f;
            Accumulate(li, l.Current, l.CurrentTime, 1f - blend, ref floats, ref objects);
            if (l.Next >= 0) Accumulate(li, l.Next, l.NextTime, blend, ref floats, ref objects);
            for (int k = 0; k < floats; k++)
            {
                ref var b = ref floatBindings[touchedFloats[k]];
                float layerValue = b.LayerSum + (1f - b.LayerWeight) * b.Default;
                float under = b.Has ? b.Value : b.Default;
                b.Value = under + (layerValue - under) * weight;
                b.Has = true;
            }
            for (int k = 0; k < objects; k++)
            {
                ref var b = ref objectBindings[touchedObjects[k]];
                if (b.LayerWeight * weight < 0.5f) continue;
                b.Value = b.LayerValue;
                b.Has = true;
            }
        }
        // What no playing state animates goes back to its value from before animation.
        for (int i = 0; i < floatBindings.Length; i++)
        {
            ref var b = ref floatBindings[i];
            if (b.Target.IsAlive) b.Member.Set(b.Target, b.Has ? b.Value : b.Default);
        }
        for (int i = 0; i < objectBindings.Length; i++)
        {
            ref var b = ref objectBindings[i];
            if (b.Target.IsAlive) b.Member.Set(b.Target, b.Has ? b.Value : b.Default);
        }
    }

    void Accumulate(int li, int stateIndex, float normalizedTime, float weight, ref int floats, ref int objects)
    {
        int ci = stateClips[li][stateIndex];
        if (ci < 0) return;
        var clip = bound!.AnimationClips[ci];
        float length = clip.TimingLength;
        float t = clip.Loop ? GameMath.Repeat(normalizedTime, 1f) * length : GameMath.Clamp01(normalizedTime) * length;
        var curves = clip.FloatCurves;
        var map = clipFloatMap[ci];
        for (int i = 0; i < map.Length; i++)
        {
            int bi = map[i];
            if (bi < 0) continue;
            ref var b = ref floatBindings[bi];
            if (b.LayerStamp != stamp)
            {
                b.LayerStamp = stamp;
                b.LayerSum = 0f;
                b.LayerWeight = 0f;
                touchedFloats[floats++] = bi;
            }
            b.LayerSum += curves[i].Curve.Evaluate(t) * weight;
            b.LayerWeight += weight;
        }
        var refs = clip.ObjectReferenceCurves;
        var omap = clipObjectMap[ci];
        for (int i = 0; i < omap.Length; i++)
        {
            int bi = omap[i];
            if (bi < 0) continue;
            ref var b = ref objectBindings[bi];
            if (b.LayerStamp != stamp)
            {
                b.LayerStamp = stamp;
                b.LayerWeight = 0f;
                b.LayerBest = -1f;
                touchedObjects[objects++] = bi;
            }
            b.LayerWeight += weight;
            if (weight > b.LayerBest)
            {
                b.LayerBest = weight;
                b.LayerValue = refs[i].Evaluate(t);
            }
        }
    }

    // ---- binding --------------------------------------------------------------------------------

    void EnsureBound()
    {
        ThrowIfDestroyed();
        if (isBound && ReferenceEquals(bound, controller)) return;
        Bind();
    }

    void Bind()
    {
        isBound = true;
        bound = controller;
        unreceived = null;
        var c = controller;
        if (c is null)
        {
            layers = [];
            floatBindings = [];
            objectBindings = [];
            return;
        }
        int n = c.Parameters.Length;
        floatValues = new float[n];
        intValues = new int[n];
        boolValues = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var p = c.Parameters[i];
            floatValues[i] = p.DefaultFloat;
            intValues[i] = p.DefaultInt;
            boolValues[i] = p.Type == AnimatorControllerParameterType.Bool && p.DefaultBool;
        }

        var clips = c.AnimationClips;
        layers = new LayerPlayback[c.Layers.Length];
        stateClips = new int[c.Layers.Length][];
        for (int li = 0; li < layers.Length; li++)
        {
            var layer = c.Layers[li];
            layers[li] = new LayerPlayback
            {
                Current = layer.States.Length > 0 ? layer.DefaultStateIndex : -1,
                CurrentEntered = true,
                Next = -1,
                PendingState = -1,
                Weight = layer.DefaultWeight,
            };
            stateClips[li] = layer.States.Select(s => s.Clip is null ? -1 : Array.IndexOf(clips, s.Clip)).ToArray();
        }

        curvesBound = false;
        floatBindings = [];
        objectBindings = [];
    }

    /// <summary>
    /// Finds the members the clips drive. Done at the first update rather than with the states, so parameters
    /// may be set while an object is still being built, before the children its clips name exist.
    /// </summary>
    void BindCurves()
    {
        curvesBound = true;
        var clips = controller!.AnimationClips;
        var floats = new List<FloatBinding>();
        var objects = new List<ObjectBinding>();
        var floatIndex = new Dictionary<(EngineObject, FloatMember), int>();
        var objectIndex = new Dictionary<(EngineObject, ObjectMember), int>();
        clipFloatMap = new int[clips.Length][];
        clipObjectMap = new int[clips.Length][];
        for (int ci = 0; ci < clips.Length; ci++)
        {
            var clip = clips[ci];
            clipFloatMap[ci] = clip.FloatCurves.Select(curve =>
            {
                var target = Resolve(curve.Path, curve.ComponentType);
                if (target is null)
                {
                    ReportMissing(curve.Source, clip, curve.Path, curve.ComponentType);
                    return -1;
                }
                if (floatIndex.TryGetValue((target, curve.Member), out int existing)) return existing;
                floats.Add(new FloatBinding { Target = target, Member = curve.Member, Default = curve.Member.Get(target) });
                return floatIndex[(target, curve.Member)] = floats.Count - 1;
            }).ToArray();
            clipObjectMap[ci] = clip.ObjectReferenceCurves.Select(curve =>
            {
                var target = Resolve(curve.Path, curve.ComponentType);
                if (target is null)
                {
                    ReportMissing(curve.Source, clip, curve.Path, curve.ComponentType);
                    return -1;
                }
                if (objectIndex.TryGetValue((target, curve.Member), out int existing)) return existing;
                objects.Add(new ObjectBinding { Target = target, Member = curve.Member, Default = curve.Member.Get(target) });
                return objectIndex[(target, curve.Member)] = objects.Count - 1;
            }).ToArray();
        }
        floatBindings = floats.ToArray();
        objectBindings = objects.ToArray();
        touchedFloats = new int[floatBindings.Length];
        touchedObjects = new int[objectBindings.Length];
        FindReceivers(clips);
    }

    /// <summary>Looks up (and compiles) the receivers of the clips' events on this object's behaviours now, with the
    /// curves, so that the first event fired later in play (a chest opening) builds nothing.</summary>
    void FindReceivers(AnimationClip[] clips)
    {
        var components = Owner.ComponentList;
        foreach (var clip in clips)
        {
            var events = clip.Events;
            for (int i = 0; i < events.Count; i++)
                for (int k = 0; k < components.Count; k++)
                    if (components[k] is Behaviour b && !b.IsDestroyed) EventReceiver.Find(b.GetType(), events[i].FunctionName);
        }
    }

    // Targets (clip, child path, component) an animator did not have, reported once each.
    static readonly HashSet<(AnimationClip, string, Type)> reportedMissing = new();

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetReported() => reportedMissing.Clear();

    /// <summary>
    /// A curve names a child or component the animator's object lacks: a warning naming the clip's file and the
    /// (first such) curve, once per clip and target.
    /// </summary>
    void ReportMissing(string source, AnimationClip clip, string path, Type type)
    {
        if (!reportedMissing.Add((clip, path, type))) return;
        bool child = path.Length > 0 && Transform.Find(path) is null;
        string where = source.Length > 0 ? source : $"clip '{clip.Name}'";
        string what = child ? $"the child '{path}'" : $"{type.Name} on {(path.Length == 0 ? "the object itself" : $"'{path}'")}";
        EngineLog.Warning($"{where}: the curve drives {what}, which '{Name}' does not have; the curve is skipped.", this);
    }

    /// <summary>The object or component a curve drives; none when the child or component is missing (that curve is skipped).</summary>
    EngineObject? Resolve(string path, Type type)
    {
        var t = path.Length == 0 ? Transform : Transform.Find(path);
        if (t is null) return null;
        if (type == typeof(GameObject)) return t.GameObject;
        if (type == typeof(Transform)) return t;
        return t.GetComponent(type);
    }
}
