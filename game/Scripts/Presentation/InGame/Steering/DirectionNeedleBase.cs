using Engine;

namespace Vell;

/// <summary>A needle showing a direction from -1 (left) to 1 (right).</summary>
public abstract class DirectionNeedleBase : Behaviour
{
    public abstract void SetValue(float value);
}
