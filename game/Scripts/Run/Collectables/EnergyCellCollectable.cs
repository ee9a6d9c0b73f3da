using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// An energy cell of a stage: collecting it adds its type to the session and raises <see cref="Collected"/>; the event
/// is raised again whenever the cell's object is disabled (listeners treat repeats as one).
/// </summary>
public class EnergyCellCollectable : TriggerCollectable
{
    public event Action<EnergyCellCollectable>? Collected;
    public EnergyCellType energyCellType;

    public override CollectableInfo info => new() { CollectableType = CollectableType.EnergyCell, UniqueId = uniqueId };

    protected override void onCollect(Vector2? impactVelocity)
    {
        if (Tarnwick.GameControllerBase.IsGameOver) return;
        EnergyCellCollectParticles.Instance.OrNull()?.EmitAtPosition(Transform.Position, impactVelocity ?? Vector2.Zero);
        MainController.Progress?.CurrentProgress?.CurrentSession?.EnergyCells.Add(energyCellType);
        Collected?.Invoke(this);
        InGameUI.Current.OrNull()?.Collect(this);
        base.onCollect(impactVelocity);
    }

    protected override void OnDisable() => Collected?.Invoke(this);
}
