using Engine;
using Engine.Animation;

namespace Vell;

/// <summary>Drives the pilot's exhaust in cut scenes from an animated thrust: positive thrust, negative reverse, zero idle.</summary>
public class CharacterAnimator : Behaviour
{
    public Animator? Animator;
    public Character? Character;
    [NonSerialized] public float lastThrust;
    public float Thrust;

    protected override void Start() => Thrust = 0f;

    protected override void Update()
    {
        if (Thrust == lastThrust) return;
        lastThrust = Thrust;
        if (Character == null) return;
        if (Thrust > 0f) Character.EmitExhaustParticles(Thrust, 0f);
        else if (Thrust < 0f) Character.EmitExhaustParticles(0f, -Thrust);
        else Character.EmitExhaustParticles(true);
    }

    public void Init() { }
}
