namespace Vell;

/// <summary>Counts every trigger contact of its object; the physics layers decide what can enter.</summary>
public class BolderDropObjectiveHandler : GenericObjectiveHandler
{
    protected override void OnTriggerEnter2D(Collider2D other) => Increment(1);
}
