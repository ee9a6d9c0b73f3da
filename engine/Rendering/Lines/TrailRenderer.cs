using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A strip behind a moving object: while <see cref="Emitting"/>, a point is added each time the object has moved
/// <see cref="MinVertexDistance"/> from the last one, and points older than <see cref="Time"/> seconds (scaled time)
/// are dropped. Width and colour run from the object (0) to the oldest point (1). Points are taken after
/// LateUpdate; with <see cref="AutoDestruct"/> the object is destroyed once its trail has gone and it stands still.
/// </summary>
public sealed class TrailRenderer : StripRenderer
{
    internal static readonly List<TrailRenderer> Trails = new();

    [Serialize("Time")] float time = 5f;
    [Serialize("MinVertexDistance")] float minVertexDistance = 0.1f;
    [Serialize("Emitting")] bool emitting = true;
    [Serialize("AutoDestruct")] bool autoDestruct;

    // Points oldest first, from index start.
    Vector3[] points = new Vector3[16];
    float[] stamps = new float[16];
    int start, end;
    Vector3[] drawn = new Vector3[17];
    bool hadPoints;
    Vector3 lastHead;

    public float Time { get => time; set => time = value; }
    public float MinVertexDistance { get => minVertexDistance; set => minVertexDistance = value; }
    public bool Emitting { get => emitting; set => emitting = value; }
    public bool AutoDestruct { get => autoDestruct; set => autoDestruct = value; }

    /// <summary>The points the trail keeps (the object's own position, drawn at the head, not included).</summary>
    public int PositionCount => end - start;

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(index), $"index {index} is outside 0..{PositionCount - 1}");
        return points[start + index];
    }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        start = end = 0;
        Dirty = true;
    }

    /// <summary>Adds a point now, as if the object had passed there.</summary>
    public void AddPosition(Vector3 position) => Append(position, Engine.Time.GameTime);

    void Append(Vector3 position, float stamp)
    {
        if (end == points.Length)
        {
            if (start > 0)
            {
                Array.Copy(points, start, points, 0, end - start);
                Array.Copy(stamps, start, stamps, 0, end - start);
                end -= start;
                start = 0;
            }
            else
            {
                Array.Resize(ref points, points.Length * 2);
                Array.Resize(ref stamps, stamps.Length * 2);
            }
        }
        points[end] = position;
        stamps[end] = stamp;
        end++;
        hadPoints = true;
        Dirty = true;
    }

    /// <summary>Ages and adds points; once a frame after LateUpdate.</summary>
    internal void Sample()
    {
        float now = Engine.Time.GameTime;
        while (start < end && now - stamps[start] > time)
        {
            start++;
            Dirty = true;
        }
        if (start == end) start = end = 0;
        var head = Transform.Position;
        bool moved = head != lastHead;
        if (emitting)
        {
            // An empty trail starts where the object set off from.
            if (end == start && moved) Append(lastHead, now);
            if (end > start && Vector3.Distance(points[end - 1], head) >= minVertexDistance) Append(head, now);
        }
        if (moved) Dirty = true;
        lastHead = head;
        if (autoDestruct && hadPoints && end == start && !moved) Destroy(GameObject);
    }

    internal static void SampleAll()
    {
        for (int i = 0; i < Trails.Count; i++)
        {
            var t = Trails[i];
            try
            {
                if (t.IsActiveAndEnabled) t.Sample();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, t);
            }
        }
    }

    private protected override void Rebuild()
    {
        if (!Dirty) return;
        Dirty = false;
        int n = end - start;
        if (drawn.Length < n + 1) drawn = new Vector3[Math.Max(n + 1, drawn.Length * 2)];
        // The head first, so width and colour start at the object.
        int k = 0;
        var head = Transform.Position;
        if (n == 0 || points[end - 1] != head) drawn[k++] = head;
        for (int i = end - 1; i >= start; i--) drawn[k++] = points[i];
        BuildMesh(drawn.AsSpan(0, k), false);
    }

    public override Bounds Bounds
    {
        get
        {
            Rebuild();
            return Mesh.Bounds;
        }
    }

    internal override void WriteVertices(Span<Vertex> destination)
    {
        Rebuild();
        Mesh.Vertices.CopyTo(destination);
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        Trails.Add(this);
        lastHead = Transform.Position;
    }

    internal override void EngineDisable()
    {
        Trails.Remove(this);
        base.EngineDisable();
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetTrails() => Trails.Clear();
}
