
namespace Vell;

/// <summary>
/// A panel that is active while something stands in its trigger (a collider tagged "Ignore" never counts). Any
/// counted collider leaving turns it off until the next stay contact turns it on again; <see cref="Activated"/>
/// reports each entry and exit with the new state.
/// </summary>
public class ActivatorPanel : ConductorTrigger
{
    public event Action<ActivatorPanel, bool>? Activated;

    public bool IsActive { get; private set; }

    /// <summary>Sets the state as a contact would and reports a change.</summary>
    public void SetActive(bool active)
    {
        if (IsActive == active) return;
        change(active);
    }

    void change(bool active)
    {
        IsActive = active;
        Activated?.Invoke(this, active);
        updateActivated();
    }

    static bool counts(Collider2D other) => !other.CompareTag(Tags.Ignore);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (counts(other)) change(true);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (!IsActive && counts(other)) change(true);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (counts(other)) change(false);
    }

    protected virtual void updateActivated() => updateConductor(IsActive);
}
