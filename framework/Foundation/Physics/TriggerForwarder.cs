using Engine;

namespace Tarnwick;

/// <summary>Passes its trigger's contacts to an observer elsewhere, only those of layers in the mask when one is set (fixed on the first frame).</summary>
public class TriggerForwarder : Behaviour
{
    public EngineObject? forwardToITriggerObserver;
    protected ITriggerObserver? forwardTo;
    public LayerMask activatableBy;
    protected Func<Collider2D, bool>? forwardAction;

    protected override void Start()
    {
        forwardTo = ObserverReference.Resolve<ITriggerObserver>(forwardToITriggerObserver);
        forwardAction = activatableBy.Value != 0 ? other => activatableBy.Contains(other.GameObject) : static _ => true;
    }

    bool Passes(Collider2D other) => forwardTo != null && forwardAction != null && forwardAction(other);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (Passes(other)) forwardTo!.OnTriggerEnter2D(other);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (Passes(other)) forwardTo!.OnTriggerStay2D(other);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (Passes(other)) forwardTo!.OnTriggerExit2D(other);
    }
}
