/*
 * Moves an object's transform in world or local space. SetupOnStart records startValue, Begin and
 * Rewind read the current position before starting, and updateValue writes each step. Reset stops
 * the routines first, then puts the object back at startValue.
 */
namespace Tarnwick;

/// <summary>Moves the object (world or local position) to <see cref="TweenVector3.To"/> and back to where it started.</summary>
public class TweenPosition : TweenVector3
{
    /// <summary>
    /// Consulted on every read and write, so it must be settled before SetupOnStart: a startValue
    /// recorded as local (1, 0, 0) would otherwise be restored as world (1, 0, 0).
    /// </summary>
    public bool World;

    System.Numerics.Vector3 position
    {
        get => World ? myTransform.Position : myTransform.LocalPosition;
        set
        {
            if (World) myTransform.Position = value;
            else myTransform.LocalPosition = value;
        }
    }

    protected override void SetupOnStart() => startValue = position;

    public override void Begin(float offset)
    {
        if (!GameObject.ActiveInHierarchy) return;
        base.Begin(offset);
        b = position;
        setValuesAndBegin();
    }

    public override void Rewind()
    {
        if (!GameObject.ActiveInHierarchy) return;
        base.Rewind();
        b = position;
        setValuesAndRewind();
    }

    protected override void updateValue() => position = currentValue;

    public override void Reset()
    {
        StopAllRoutines();
        position = startValue;
    }
}
