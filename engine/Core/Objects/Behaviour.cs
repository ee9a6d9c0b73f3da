using System.Collections;

namespace Engine;

/// <summary>
/// A component with a lifecycle. The engine calls, in this order:
/// Awake (once, when first active), OnEnable, Start (once, before the first update),
/// then each frame EarlyUpdate (after input, before the physics steps), FixedUpdate (per physics step), Update, LateUpdate;
/// OnDisable on disable or deactivation, OnDestroy last (only after Awake).
/// Update-type methods are called only when a type overrides them.
/// </summary>
public abstract partial class Behaviour : Component
{
    bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsDestroyed || !Owner.ActiveInHierarchy) return;
            if (value) Lifecycle.EnableBehaviour(this);
            else Lifecycle.DisableBehaviour(this);
        }
    }

    internal void SetEnabledFlag(bool value) => enabled = value;

    public bool IsActiveAndEnabled
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => !IsDestroyed && enabled && EnabledRegistered;
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    /// <summary>Once a frame after the input phase and before the frame's physics steps: where input becomes what the steps act on.</summary>
    protected virtual void EarlyUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnTransformParentChanged() { }
    protected virtual void OnBecameVisible() { }
    protected virtual void OnBecameInvisible() { }
    protected virtual void OnRectTransformDimensionsChange() { }

    // The engine calls the protected callbacks through these.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallEarlyUpdate() => EarlyUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnTransformParentChanged() => OnTransformParentChanged();
    internal void CallOnBecameVisible() => OnBecameVisible();
    internal void CallOnBecameInvisible() => OnBecameInvisible();
    internal void CallOnRectTransformDimensionsChange() => OnRectTransformDimensionsChange();

    // ---- routines -------------------------------------------------------------------------------

    /// <summary>Starts a routine hosted by this behaviour; its first step runs inside this call.</summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ThrowIfDestroyed();
        if (!Owner.ActiveInHierarchy)
        {
            EngineLog.Error($"Routine couldn't be started because the object '{Name}' is inactive.", this);
            return null;
        }
        return Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Host, this)) routine.Stop();
    }

    public void StopRoutine(IEnumerator? routine)
    {
        if (routine is not null) Routines.Stop(this, routine);
    }

    public void StopAllRoutines() => Routines.StopAll(this);
}
