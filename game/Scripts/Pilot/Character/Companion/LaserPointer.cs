using Engine;

namespace Vell;

/// <summary>A beam that shows an aim.</summary>
public class LaserPointer : Behaviour
{
    public virtual bool Aiming
    {
        set => throw new NotSupportedException("This pointer is not driven from outside.");
    }
}
