using Engine;

namespace Vell;

/// <summary>A payload of the grappling rope.</summary>
public class Transportable : Behaviour
{
    /// <summary>A payload that does something when activated.</summary>
    public interface IActivateAble
    {
        void Activate();
    }
}
