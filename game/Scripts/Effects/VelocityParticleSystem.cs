using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// Shoots pooled physical bodies (its children) as particles: <see cref="ParticlesPerSecond"/> a second, each pushed
/// by <see cref="Force"/> along the emitter's down axis turned by up to <see cref="SpreadAngle"/> degrees, and taken back
/// after <see cref="LifeTime"/> s. An emission while every body is out is lost, not delayed.
/// </summary>
public class VelocityParticleSystem : Behaviour
{
    public bool Emitting = true;
    public float ParticlesPerSecond = 4f;
    public float Force = 4f;
    public float LifeTime = 1f;
    public float SpreadAngle = 10f;
    public bool WorldSpace = true;

    readonly List<Rigidbody2D> particlesCache = new();
    List<(Rigidbody2D Body, float EmitTime)> particlesSimulating = new();
    float timeElapsedSinceLastParticle;

    /// <summary>Bodies out in the world now.</summary>
    public int Simulating => particlesSimulating.Count;

    /// <summary>Bodies ready to be shot.</summary>
    public int Cached => particlesCache.Count;

    protected override void Awake()
    {
        GetComponentsInChildren(true, particlesCache);
        particlesSimulating = new(particlesCache.Count);
    }

    protected override void OnEnable() => timeElapsedSinceLastParticle = 0f;

    protected override void Update()
    {
        if (!Emitting) return;
        timeElapsedSinceLastParticle += Time.DeltaTime;
        float now = Time.GameTime;
        for (int i = particlesSimulating.Count - 1; i >= 0; i--)
        {
            var (body, at) = particlesSimulating[i];
            if (now - at <= LifeTime) continue;
            particlesSimulating.RemoveAt(i);
            if (body == null) continue;
            particlesCache.Add(body);
            body.GameObject.SetActive(false);
        }
        if (ParticlesPerSecond <= 0f) return;
        int n = (int)(timeElapsedSinceLastParticle * ParticlesPerSecond);
        if (n <= 0) return;
        for (int i = 0; i < n; i++) emit(now);
        timeElapsedSinceLastParticle -= n / ParticlesPerSecond;
    }

    void emit(float now)
    {
        if (particlesCache.Count == 0) return;
        float spread = Rng.Range(-SpreadAngle, SpreadAngle);
        var rotation = Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spread * (MathF.PI / 180f));
        var body = particlesCache[0];
        particlesCache.RemoveAt(0);
        if (body == null) return;
        particlesSimulating.Add((body, now));
        var go = body.GameObject;
        go.SetActive(true);
        go.Transform.SetParent(LevelBase.SpawnsContainer, worldPositionStays: true);
        var at = Transform.Position;
        go.Transform.SetPositionAndRotation(at, rotation);
        body.Position = new Vector2(at.X, at.Y);
        body.LinearVelocity = Vector2.Zero;
        body.AngularVelocity = 0f;
        var push = Vector3.Transform(-Vector3.UnitY, rotation) * Force;
        body.AddForce(new Vector2(push.X, push.Y), ForceMode2D.Impulse);
    }
}
