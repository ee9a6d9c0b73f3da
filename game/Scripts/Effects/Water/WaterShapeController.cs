using System.Collections;
using System.Numerics;
using Engine;
using Engine.Particles;

namespace Vell;

/// <summary>
/// The moving top edge of a liquid: one spring-coupled point per column of <see cref="mesh"/> (the last column stays at
/// rest), closed into a ring, pulled towards the rest height <see cref="height"/>. Each physics step runs the timed
/// splashes and <see cref="ITERATIONS"/> relaxation passes; each frame the heights go to the mesh.
/// </summary>
public class WaterShapeController : Behaviour
{
    public sealed class WavePoint
    {
        public float x, y;
        public Vector2 velocity;
        public float mass = 1f;
    }

    public readonly record struct Splash(int StartIndex, int IndexCount, float Timeout, float[] Values);

    public float width = 10f;
    public float height = 10f;
    public int horizontalSegmentCount = 20;
    public WaterMeshProcedural? mesh;
    public GameObject? wavePointPref;
    public ParticleSystem? particleSystem;
    public List<Splash> splashes = new();
    public float verticesPerUnit;
    public List<WavePoint> points = new();
    public float SPRING_CONSTANT = 0.005f;
    public float SPRING_CONSTANT_BASELINE = 0.005f;
    public float DAMPING = 0.98f;
    public int ITERATIONS = 5;
    public float mass = 1f;
    public Transform? splashPosition;
    public float splashForce;
    public float splashWidth;
    public float splashWidthFactor = 0.5f;

    bool setUp;

    /// <summary>Switches the splash particles' emission on or off.</summary>
    public bool Emit
    {
        set
        {
            if (particleSystem == null) return;
            particleSystem.Emission.Enabled = value;
            if (value && !particleSystem.IsPlaying) particleSystem.Play();
        }
    }

    public int vertexCountX => mesh != null ? mesh.HorizontalSegmentCount : 0;

    /// <summary>True once the points are built and the surface simulates.</summary>
    public bool IsSetUp => setUp;

    protected override void Start()
    {
        if (!setUp) Setup();
    }

    public void Setup()
    {
        if (width == 0f || height == 0f || horizontalSegmentCount <= 0 || mesh == null) return;
        Enabled = false;
        mesh.Width = width;
        mesh.Height = height;
        mesh.HorizontalSegmentCount = horizontalSegmentCount;
        mesh.SetDown();
        mesh.Setup();
        verticesPerUnit = horizontalSegmentCount / width;
        if (GameObject.ActiveInHierarchy) StartRoutine(buildPoints());
    }

    IEnumerator buildPoints()
    {
        yield return null;
        if (!setUp) BuildPoints();
    }

    /// <summary>One point at the top vertex of every column but the last; then the surface simulates.</summary>
    public void BuildPoints()
    {
        if (mesh == null) return;
        points.Clear();
        for (int c = 0; c < mesh.HorizontalSegmentCount; c++)
        {
            var p = mesh.GetSurfacePosition(c);
            points.Add(new WavePoint { x = p.X, y = p.Y, mass = mass });
        }
        setUp = true;
        Enabled = true;
    }

    protected override void FixedUpdate()
    {
        if (!setUp) return;
        UpdateSplashes();
        UpdateWaves(height);
    }

    protected override void Update()
    {
        if (!setUp || mesh == null) return;
        for (int i = 0; i < points.Count; i++) mesh.UpdateSurfacePosition(i, points[i].y);
    }

    public void UpdateSplashes()
    {
        float now = Time.GameTime;
        for (int s = splashes.Count - 1; s >= 0; s--)
        {
            var splash = splashes[s];
            if (now >= splash.Timeout)
            {
                splashes.RemoveAt(s);
                continue;
            }
            for (int i = 0; i < splash.IndexCount; i++)
            {
                int at = splash.StartIndex + i;
                if (at >= 0 && at < points.Count) points[at].velocity.Y += splash.Values[i];
            }
        }
    }

    /// <summary>The relaxation passes: each point is pulled by its ring neighbours and the baseline, in place, so it sees its
    /// left neighbour's new height and its right neighbour's old one; the step 0.5 does not depend on the physics step.</summary>
    public void UpdateWaves(float baseline)
    {
        int n = points.Count;
        if (n == 0) return;
        for (int pass = 0; pass < ITERATIONS; pass++)
            for (int i = 0; i < n; i++)
            {
                var p = points[i];
                var left = points[i == 0 ? n - 1 : i - 1];
                var right = points[i == n - 1 ? 0 : i + 1];
                float force = SPRING_CONSTANT * (left.y - p.y) + SPRING_CONSTANT * (right.y - p.y) + SPRING_CONSTANT_BASELINE * (baseline - p.y);
                p.velocity.Y = force * 0.5f / p.mass + p.velocity.Y * DAMPING;
                p.y += p.velocity.Y * 0.5f;
            }
    }

    /// <summary>The nearest whole number, halves to the even one.</summary>
    public static int Nearest(float x) => (int)MathF.Round(x, MidpointRounding.ToEven);

    /// <summary>Kicks the points under a bell <paramref name="splashWidth"/> wide around <paramref name="worldPosition"/>; the
    /// particles go to the centre point, or to the nearest point when the centre lies off the surface.</summary>
    public void ApplySplash(Vector3 worldPosition, float splashWidth, float force)
    {
        if (points.Count == 0 || splashWidth <= 0f) return;
        float a = Transform.InverseTransformPoint(worldPosition).X;
        float b = a + width / 2f;
        float c = b - splashWidth / 2f;
        int first = Nearest(c * verticesPerUnit);
        int centre = Math.Clamp(Nearest(b * verticesPerUnit), 0, points.Count - 1);
        int last = Nearest((c + splashWidth) * verticesPerUnit);
        if (particleSystem != null)
        {
            var at = points[centre];
            particleSystem.Transform.Position = Transform.TransformPoint(new Vector3(at.x, at.y - 0.7f, 0f));
        }
        int from = Math.Max(first, 0), to = Math.Min(last, points.Count - 1);
        for (int i = from; i <= to; i++)
        {
            var p = points[i];
            float h = splashWidthFactor / splashWidth * (p.x - a);
            p.velocity.Y += MathF.Exp(-h * h / 2f) * force;
        }
    }

    /// <summary>A splash that pushes for <paramref name="duration"/> seconds of game time, clipped to the surface.</summary>
    public void AddSplash(float waveMidPositionX, float splashWidth, float strength, float duration)
    {
        if (points.Count == 0 || splashWidth <= 0f) return;
        int start = Nearest(verticesPerUnit * (waveMidPositionX + width / 2f - splashWidth / 2f));
        int n = Nearest(verticesPerUnit * splashWidth);
        int first = Math.Clamp(start, 0, points.Count - 1);
        int last = Math.Clamp(start + n, 0, points.Count - 1);
        int count = last - first + 1;
        var values = new float[count];
        float step = Time.FixedDeltaTime;
        for (int i = 0; i < count; i++)
        {
            float h = splashWidthFactor / splashWidth * (points[first + i].x - waveMidPositionX);
            values[i] = step * MathF.Exp(-h * h / 2f) * strength;
        }
        splashes.Add(new Splash(first, count, Time.GameTime + duration, values));
    }

    public void AddRandomSplash(float splashWidth, float strength, float duration, int maxSplashes)
    {
        if (splashes.Count >= maxSplashes) return;
        float w = Rng.Range(splashWidth / 2f, splashWidth);
        float sign = Rng.Value < 0.5f ? -1f : 1f;
        float s = Rng.Range(strength / 2f, strength);
        float d = Rng.Range(duration / 2f, duration);
        float reach = splashWidth / 2f + width / 2f;
        float mid = Rng.Range(-reach, reach);
        AddSplash(mid, w, s * sign, d);
    }

    /// <summary>A splash at <see cref="splashPosition"/> with the scene's width and force.</summary>
    public void Splasher()
    {
        if (splashPosition != null) ApplySplash(splashPosition.Position, splashWidth, splashForce);
    }
}
