using Engine;

namespace Vell;

/// <summary>
/// A trigger area of the serpent's arena that only the pilot sets off: the flame area (entering or staying asks for a
/// flame, leaving cancels it), the side-switch area (entering or staying asks the serpent to swim to the other side) or
/// the arena's threshold (entering starts the fight).
/// </summary>
public class SerpentTrigger : Behaviour
{
    public enum Kind
    {
        Flame = 0,
        SwitchSides = 1,
        Begin = 2,
    }

    public SerpentBoss? boss;
    public Kind kind;
    public Collider2D? ownCollider;

    static bool IsPilot(Collider2D other) => other.GameObject.IsInLayer(Layers.Character);

    protected override void OnTriggerEnter2D(Collider2D other) => enterStay(other);

    protected override void OnTriggerStay2D(Collider2D other) => enterStay(other);

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (boss == null || kind != Kind.Flame || !IsPilot(other)) return;
        boss.OnFlameTriggerExit(other, ownCollider!);
    }

    void enterStay(Collider2D other)
    {
        if (boss == null || !IsPilot(other)) return;
        switch (kind)
        {
            case Kind.Flame: boss.OnFlameTriggerEnterStay(other, ownCollider!); break;
            case Kind.SwitchSides: boss.OnSwitchSidesTriggerEnterStay(other, ownCollider!); break;
            default: boss.Begin(); break;
        }
    }
}
