using Engine;

/// <summary>Marks the parent of a field of fog puffs.</summary>
public class FogField : Behaviour
{
}
