using Engine;

namespace Vell;

/// <summary>An energy barrier; reported as the killer of what it destroys.</summary>
public class EnergyBarrier : Behaviour
{
}
