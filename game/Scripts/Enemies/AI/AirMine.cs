using Engine;

namespace Vell;

/// <summary>A floating mine; activating it arms it.</summary>
public class AirMine : Behaviour, Transportable.IActivateAble
{
    public bool Armed { get; private set; }

    public void Activate() => Armed = true;
}
