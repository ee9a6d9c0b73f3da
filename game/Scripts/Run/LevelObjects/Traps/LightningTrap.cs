using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Particles;
using Engine.PhysicsSystem;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// A periodic area trap whose area is an electric arc: while on, the arc, its glow and sparks show and the buzz plays;
/// whatever damageable thing is in the arc is hurt, shown electrocuted, and the arc's end jumps onto it. When the arc
/// is empty again its end goes back to rest.
/// </summary>
/// <remarks>Something hurt without an electrocution look is still hurt; the look is skipped.</remarks>
public class LightningTrap : PeriodicAreaTrap
{
    public LightningWithCollider? Lightning;
    public AudioSource? AudioSource;
    public ParticleSystem? Particles;
    public Vector3 lightningDefaultTarget;
    public LayerMask EnemiesLayerMask;
    public float maxLength;
    public Electrocuter? electrocuter;
    public SpriteRenderer? Light;

    protected override void Start()
    {
        base.Start();
        if (Lightning == null || Lightning.Destination == null || Lightning.Source == null) return;
        lightningDefaultTarget = Lightning.Destination.LocalPosition;
        maxLength = Vector3.Distance(Lightning.Destination.LocalPosition, Lightning.Source.LocalPosition);
        Lightning.Enabled = triggerOn;
        if (Light != null) Light.GameObject.SetActive(triggerOn);
    }

    protected override void Update()
    {
        base.Update();
        if (Light == null || Lightning == null || Lightning.Source == null || Lightning.Destination == null) return;
        var from = Lightning.Source.Position;
        var d = Lightning.Destination.Position - from;
        Light.Transform.Position = from + d / 2f;
        // The glow's negative x axis points along the arc.
        float angle = MathF.Atan2(-d.Y, -d.X);
        Light.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }

    protected override void OnPeriodicTrigger(bool on)
    {
        if (Lightning != null) Lightning.Enabled = on;
        if (Light != null) Light.GameObject.SetActive(on);
        if (on)
        {
            if (Particles != null) Particles.Play();
            if (AudioSource != null) AudioSource.Play();
        }
        else
        {
            if (Particles != null) Particles.Stop();
            if (AudioSource != null) AudioSource.Pause();
        }
    }

    protected override void OnDamagableInArea(IDamagable damagable)
    {
        var component = damagable as Component;
        if (electrocuter == null && component != null)
        {
            electrocuter = component.GetComponent<Electrocuter>();
            if (electrocuter != null) electrocuter.Enable(true);
        }
        var p = Transform.Position;
        damagable.InflictDamage(DamagePerSecond * Time.FixedDeltaTime, new Vector2(p.X, p.Y), Vector2.Zero, GameObject.Layer,
            DamageType.Default, null, null);
        if (Lightning == null || Lightning.Source == null || Lightning.Destination == null || component == null) return;
        var from = Lightning.Source.Position;
        var to = component.Transform.Position - from;
        float length = new Vector2(to.X, to.Y).Length();
        if (length <= 0f) return;
        var hit = Physics2D.Raycast(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y) / length, maxLength, EnemiesLayerMask);
        if (hit) Lightning.Destination.Position = new Vector3(hit.Point, Lightning.Destination.Position.Z);
    }

    protected override void OnAreaEmptied()
    {
        if (electrocuter != null) electrocuter.Enable(false);
        electrocuter = null;
        if (Lightning != null && Lightning.Destination != null) Lightning.Destination.LocalPosition = lightningDefaultTarget;
    }
}
