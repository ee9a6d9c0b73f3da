using System.Numerics;
using Engine;
using Engine.ContentSystem;

namespace Vell.Development;

/// <summary>
/// The hazards scene's loop: the lava sinks for <see cref="LavaLeg"/> s and rises for as long, in turn; every
/// <see cref="Every"/> s the stalactite falls (a new one is hung from its template once it has gone), the flying blade is
/// launched again from where it started and the boulder is rolled back to its start.
/// </summary>
public class HazardsDemo : Behaviour
{
    public const string StalactiteTemplate = "Traps/Stalactite", BladeTemplate = "Traps/FlyingSawblade";

    public RisingLava? Lava;
    public Stalactite? Stalactite;
    public FlyingSawblade? Blade;
    public Rigidbody2D? Boulder;
    public float LavaLeg = 5f, Every = 6f;

    Vector3 stalactitePlace, bladePlace;
    Vector2 boulderPlace;
    float nextRound;

    protected override void Start()
    {
        if (Stalactite != null) stalactitePlace = Stalactite.Transform.Position;
        if (Blade != null) bladePlace = Blade.Transform.Position;
        if (Boulder != null) boulderPlace = Boulder.Position;
        nextRound = Time.GameTime + 2f;
    }

    protected override void FixedUpdate()
    {
        if (Lava != null) Lava.Interact((int)(Time.GameTime / LavaLeg) % 2 == 0);
    }

    protected override void Update()
    {
        if (Time.GameTime < nextRound) return;
        nextRound = Time.GameTime + Every;
        if (Stalactite == null)
            Stalactite = Instantiate(Content.LoadTemplate(StalactiteTemplate), stalactitePlace, Quaternion.Identity).GetComponent<Stalactite>();
        else Stalactite.Fall();
        if (Blade != null) Destroy(Blade.GameObject);
        Blade = Instantiate(Content.LoadTemplate(BladeTemplate), bladePlace, Quaternion.Identity).GetComponent<FlyingSawblade>();
        Blade.OrNull()?.Trigger();
        if (Boulder != null)
        {
            Boulder.Position = boulderPlace;
            Boulder.LinearVelocity = Vector2.Zero;
            Boulder.AngularVelocity = 0f;
        }
    }
}
