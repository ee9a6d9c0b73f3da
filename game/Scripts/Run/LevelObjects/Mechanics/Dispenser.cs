using System.Collections;
using System.Numerics;
using Engine;
using Tarnwick;

namespace Vell;

/// <summary>
/// Hands out <see cref="spawnedObjectPrefab"/> at <see cref="targetPosition"/> on a timer: the gauge fills over
/// <see cref="interval"/> seconds of game time, the object appears, and after <see cref="pauseInterval"/> the gauge
/// empties; with <see cref="dispenseAutomatically"/> the cycle repeats.
/// </summary>
public class Dispenser : Behaviour
{
    public bool dispenseOnStart;
    public bool dispenseAutomatically;
    public GameObject? spawnedObjectPrefab;
    public Transform? targetPosition;
    public float interval = 2f;
    public float pauseInterval = 1f;
    public Gauge? indicatorGauge;

    Routine? cycle;
    bool cycling;

    public int Dispensed { get; private set; }

    protected override void Start()
    {
        if (dispenseOnStart) StartRoutine(startWhenRunning());
    }

    IEnumerator startWhenRunning()
    {
        while (!GameControllerBase.Running) yield return null;
        StartDispenseCycle();
    }

    /// <summary>Stops a running cycle and starts a new one at once.</summary>
    public void StartDispenseCycle()
    {
        if (cycling) StopRoutine(cycle);
        cycling = true;
        cycle = StartRoutine(dispenseCycle());
    }

    IEnumerator dispenseCycle()
    {
        if (!GameControllerBase.Running) yield return null;
        if (indicatorGauge != null)
        {
            indicatorGauge.AnimationTime = interval;
            indicatorGauge.SetValue(1f);
        }
        yield return Wait.Seconds(interval);
        dispense();
        yield return Wait.Seconds(pauseInterval);
        if (indicatorGauge != null) indicatorGauge.SetValue(0f, false);
        cycling = false;
        if (dispenseAutomatically) StartDispenseCycle();
    }

    void dispense()
    {
        if (spawnedObjectPrefab == null) return;
        var made = Instantiate(spawnedObjectPrefab, Transform.Parent, false);
        var at = targetPosition != null ? targetPosition.Position : Transform.Position;
        var p = made.Transform.Position;
        made.Transform.Position = new Vector3(at.X, at.Y, p.Z);
        Dispensed++;
        didDispense(made);
    }

    protected override void OnDestroy() => StopAllRoutines();

    protected virtual void didDispense(GameObject dispensedObject) { }
}
