using Engine;

namespace Vell;

/// <summary>A laser trap; reported as the killer of what its laser destroys.</summary>
public class LaserTrap : Behaviour
{
}
