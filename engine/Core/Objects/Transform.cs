using System.Collections;
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale in a hierarchy. The local pose is stored; the world pose is cached and
/// recomputed lazily. A dirty transform always has dirty descendants, so marking can stop early.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    Transform? parent;
    readonly List<Transform> children = new();

    bool worldDirty = true;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;

    /// <summary>Set on every pose change; cleared by whoever watches it (physics sync, renderers).</summary>
    public bool HasChanged { get; set; } = true;

    internal Transform? ParentInternal => parent;
    internal List<Transform> ChildList => children;

    // ---- hierarchy ------------------------------------------------------------------------------

    public Transform? Parent
    {
        get { ThrowIfDestroyed(); return parent; }
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            ThrowIfDestroyed();
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount
    {
        get { ThrowIfDestroyed(); return children.Count; }
    }

    public Transform GetChild(int index)
    {
        ThrowIfDestroyed();
        return children[index];
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        ThrowIfDestroyed();
        if (ReferenceEquals(newParent, parent)) return;
        if (newParent is not null)
        {
            if (newParent.IsDestroyed) throw new MissingObjectException(typeof(Transform));
            if (newParent.IsChildOf(this)) throw new InvalidOperationException($"Cannot parent {Name} under its own descendant {newParent.Name}.");
        }

        var go = GameObject;
        bool wasActive = go.ActiveInHierarchy;
        var oldScene = Root.GameObject.SceneData;
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays)
        {
            wp = Position;
            wr = Rotation;
            ws = LossyScale;
        }

        if (parent is not null) parent.children.Remove(this);
        else oldScene?.Roots.Remove(go);
        go.SceneData = null;

        parent = newParent;
        if (newParent is not null) newParent.children.Add(this);
        else if (oldScene is not null)
        {
            go.SceneData = oldScene;
            oldScene.Roots.Add(go);
        }

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPosition = wp;
                localRotation = wr;
                localScale = ws;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(wp);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * wr);
                var ps = newParent.LossyScale;
                localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        ParentChanged(worldPositionStays);

        NotifyEngineParentChanged(this);
        bool isActive = go.ActiveInHierarchy;
        if (!wasActive && isActive) Lifecycle.Activate(go);
        else if (wasActive && !isActive) Lifecycle.Deactivate(go);
        if (isActive) Lifecycle.NotifyParentChanged(this);
    }

    // The engine hooks only mark state for later (physics re-attaches before its next step), so they change no
    // list walked here; no copies, because pools reparent objects every frame.
    static void NotifyEngineParentChanged(Transform t)
    {
        var components = t.Owner.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (!components[i].IsDestroyed) components[i].EngineParentChanged();
        for (int i = 0; i < t.children.Count; i++) NotifyEngineParentChanged(t.children[i]);
    }

    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        ThrowIfDestroyed();
        if (parent is not null) return parent.children.IndexOf(this);
        return GameObject.SceneData?.Roots.IndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        ThrowIfDestroyed();
        if (parent is not null) Move(parent.children, this, index);
        else if (GameObject.SceneData is { } s) Move(s.Roots, GameObject, index);
    }

    static void Move<T>(List<T> list, T item, int index)
    {
        list.Remove(item);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of child names ("Arm/Hand").</summary>
    public Transform? Find(string path)
    {
        ThrowIfDestroyed();
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Like <see cref="Find"/>, but the path's first name is this object's own.</summary>
    internal Transform? FindFromSelf(string path)
    {
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        if (GameObject.Name != first) return null;
        return slash < 0 ? this : Find(path[(slash + 1)..]);
    }

    public void DetachChildren()
    {
        ThrowIfDestroyed();
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    public IEnumerator<Transform> GetEnumerator() => children.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // ---- pose -----------------------------------------------------------------------------------

    // The destroyed mark again, beside the pose, so reading or writing a pose touches fewer cache lines.
    bool gone;

    private protected override void OnMarkedDestroyed() => gone = true;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void ThrowIfGone()
    {
        if (gone) ThrowGone();
    }

    /// <summary>Asks for the cache lines of the pose and its marks (a hint, for long update passes).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal unsafe void PrefetchPose()
    {
        System.Runtime.Intrinsics.X86.Sse.Prefetch0(System.Runtime.CompilerServices.Unsafe.AsPointer(ref poseVersion));
        System.Runtime.Intrinsics.X86.Sse.Prefetch0(System.Runtime.CompilerServices.Unsafe.AsPointer(ref localPosition));
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    void ThrowGone() => throw new MissingObjectException(GetType());

    public Vector3 LocalPosition
    {
        get { ThrowIfGone(); return localPosition; }
        set
        {
            ThrowIfGone();
            if (!FiniteGuard.Ok(value))
            {
                FiniteGuard.Refuse(this, "Transform.LocalPosition", value, localPosition);
                return;
            }
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get { ThrowIfGone(); return localRotation; }
        set
        {
            ThrowIfGone();
            // A zero rotation normalises to NaN.
            var normalized = Quaternion.Normalize(value);
            if (!FiniteGuard.Ok(normalized))
            {
                FiniteGuard.Refuse(this, "Transform.LocalRotation", value, localRotation);
                return;
            }
            localRotation = normalized;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get { ThrowIfGone(); return localScale; }
        set
        {
            ThrowIfGone();
            if (!FiniteGuard.Ok(value))
            {
                FiniteGuard.Refuse(this, "Transform.LocalScale", value, localScale);
                return;
            }
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => localRotation.EulerAngles();
        set => LocalRotation = Quat.Euler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return localToWorld.Translation; }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles();
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            ThrowIfDestroyed();
            return parent is null ? localScale : parent.LossyScale * localScale;
        }
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quat.LookRotation(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { UpdateWorld(); return localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix => LocalToWorldMatrix.Inverse();

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    public void Translate(Vector3 delta, bool relativeToSelf = true) =>
        Position += relativeToSelf ? TransformDirection(delta) : delta;

    public void Translate(float x, float y, float z = 0, bool relativeToSelf = true) => Translate(new Vector3(x, y, z), relativeToSelf);

    /// <summary>Rotates by euler degrees, about the local axes or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = Quat.Euler(eulerDegrees);
        if (relativeToSelf) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, bool relativeToSelf = true) => Rotate(new Vector3(x, y, z), relativeToSelf);

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quat.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint, Vector3? worldUp = null) => Rotation = Quat.LookRotation(worldPoint - Position, worldUp ?? Vector3.UnitY);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        ThrowIfGone();
        var normalized = Quaternion.Normalize(rotation);
        if (!FiniteGuard.Ok(position)) FiniteGuard.Refuse(this, "Transform.LocalPosition", position, localPosition);
        else localPosition = position;
        if (!FiniteGuard.Ok(normalized)) FiniteGuard.Refuse(this, "Transform.LocalRotation", rotation, localRotation);
        else localRotation = normalized;
        MarkDirty();
    }

    /// <summary>Sets the local pose without events; used when copying objects.</summary>
    internal void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        MarkDirty();
    }

    // Pose stamps: every change takes a new number from one counter, so the largest number along the parent chain
    // changes whenever this transform or an ancestor moves. Physics tells code moves from its own write-back by it.
    static ulong poseCounter;
    ulong poseVersion;

    /// <summary>Changes with every change of this transform or an ancestor (reparenting included).</summary>
    internal ulong PoseStamp
    {
        get
        {
            ulong stamp = 0;
            for (var t = this; t is not null; t = t.parent)
                if (t.poseVersion > stamp) stamp = t.poseVersion;
            return stamp;
        }
    }

    /// <summary>Changes with every pose change of any transform.</summary>
    internal static ulong GlobalPoseStamp => poseCounter;

    // The common case (already dirty since the last read) stays small enough to inline into the setters.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void MarkDirty()
    {
        poseVersion = ++poseCounter;
        if (!worldDirty || !HasChanged) MarkDirtyAndChildren();
    }

    void MarkDirtyAndChildren()
    {
        worldDirty = true;
        HasChanged = true;
        if (WatchTag != 0 && !MoveListed) ListMove();
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void UpdateWorld()
    {
        ThrowIfGone();
        if (!worldDirty) return;
        var local = MatrixExt.TRS(localPosition, localRotation, localScale);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }

    /// <summary>Set by a watcher (rendering's kept sprite state) on transforms whose pose it copies, to a number of its
    /// own (0: not watched). Once read clean, the next pose change of this transform or an ancestor puts it in
    /// <see cref="MovedWatched"/>, once until the watcher takes it out and clears <see cref="MoveListed"/>. A watcher
    /// reads the pose after taking it, so the next change finds it clean again and lists it again.</summary>
    internal int WatchTag;

    internal bool MoveListed;

    /// <summary>Watched transforms that moved since their watcher last looked.</summary>
    internal static readonly List<Transform> MovedWatched = new();

    void ListMove()
    {
        MoveListed = true;
        MovedWatched.Add(this);
    }

    /// <summary>After a new parent was set, before callbacks: layout transforms re-anchor here.</summary>
    internal virtual void ParentChanged(bool worldPositionStays) { }

    /// <summary>Takes the place of another transform of the same object: its pose, parent slot and children.</summary>
    internal void TakeOver(Transform old)
    {
        localPosition = old.localPosition;
        localRotation = old.localRotation;
        localScale = old.localScale;
        parent = old.parent;
        if (parent is not null) parent.children[parent.children.IndexOf(old)] = this;
        foreach (var c in old.children)
        {
            c.parent = this;
            children.Add(c);
        }
        old.children.Clear();
        old.parent = null;
        WatchTag = old.WatchTag;
        worldDirty = false;
        MarkDirty();
        ParentChanged(true);
    }

    /// <summary>Detaches from the parent or scene as part of destruction.</summary>
    internal void Unlink()
    {
        if (parent is not null) parent.children.Remove(this);
        else Owner.SceneData?.Roots.Remove(Owner);
        parent = null;
    }

    /// <summary>Adds a freshly built child at the end without events.</summary>
    internal void AttachChildInert(Transform child)
    {
        child.parent = this;
        children.Add(child);
        child.MarkDirty();
        child.ParentChanged(false);
    }
}
