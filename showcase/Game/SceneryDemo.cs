using System.Collections;
using System.Numerics;
using Engine;

namespace Vell.Development;

/// <summary>
/// The scenery scene's loop: the lock-on target swings on a circle and is locked onto every
/// <see cref="LockEvery"/> seconds; the face changes its expression every second.
/// </summary>
public class SceneryDemo : Behaviour
{
    public TargettingWarning? Warning;
    public Transform? Target;
    public Face? Face;
    public float LockEvery = 3f;
    public float Radius = 2f;

    Vector3 centre;
    float phase;

    protected override void Start()
    {
        if (Target != null) centre = Target.Position;
        StartRoutine(Loop());
    }

    protected override void Update()
    {
        if (Target == null) return;
        phase += Time.DeltaTime;
        Target.Position = centre + new Vector3(MathF.Cos(phase) * Radius, MathF.Sin(phase * 2f) * Radius * 0.5f, 0f);
    }

    IEnumerator Loop()
    {
        int expression = 0;
        float sinceLock = LockEvery;
        while (true)
        {
            if (sinceLock >= LockEvery && Warning != null && Target != null)
            {
                Warning.AquireTarget(Target, 1.5f, 0.6f);
                sinceLock = 0f;
            }
            if (Face != null) Face.SetExpression(expression++ % 2);
            yield return Wait.Seconds(1f);
            sinceLock += 1f;
        }
    }
}
