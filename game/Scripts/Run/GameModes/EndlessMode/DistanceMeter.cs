/*
 * Adds up the distance between successive character positions and maps the total onto segments
 * bounded by multiplierDistances. StartCounting resets the totals and enables updates, each Update
 * passes the position to Advance, and StopCounting disables updates but leaves distanceTravelled
 * readable. CharacterTransform has to be set before StartCounting, otherwise the first step is
 * measured from the origin.
 */
using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// Counts the path the pilot flies in an endless try and shows the way to the next threshold on the display's
/// distance gauge, which changes colour at each threshold passed.
/// </summary>
public class DistanceMeter : Behaviour
{
    /// <summary>
    /// Upper bounds of the segments, in rising order and with at least one entry, since
    /// updateSegment indexes the array. The float.MaxValue at the end leaves the last segment
    /// practically endless, so its gauge stays near 0.
    /// </summary>
    public float[] multiplierDistances = [300f, 1000f, 5000f, float.MaxValue];
    public Transform? CharacterTransform;
    public GaugeBarMultiColor? distanceGauge;
    public Vector3 lastPosition;
    public float distanceTravelled;
    public int currentMultiplierIndex;
    public float lastMultiplierDistance;
    public float nextMultiplierDistance;
    public float multiplierDistance;
    bool counting;

    /// <summary>The gauge's value: the share of the current segment flown.</summary>
    public float GaugeValue => multiplierDistance > 0f ? (distanceTravelled - lastMultiplierDistance) / multiplierDistance : 0f;

    protected override void Start()
    {
        if (distanceGauge == null)
        {
            var holder = GameObject.FindWithTag(Tags.UIController) ?? GameObject.FindWithTag(Tags.MainCamera);
            var ui = holder != null ? holder.GetComponent<UIController>() : null;
            distanceGauge = ui != null && ui.InGameUI != null ? ui.InGameUI.DistanceGauge : null;
        }
        if (distanceGauge != null) distanceGauge.GameObject.SetActive(true);
        // StartCounting may have run before Start; the flag keeps a count already under way from
        // being switched off.
        if (!counting) Enabled = false;
    }

    public void StartCounting()
    {
        lastPosition = CharacterTransform != null ? CharacterTransform.Position : default;
        distanceTravelled = 0f;
        currentMultiplierIndex = 0;
        lastMultiplierDistance = 0f;
        updateSegment();
        counting = true;
        Enabled = true;
    }

    public void StopCounting()
    {
        counting = false;
        Enabled = false;
    }

    void updateSegment()
    {
        nextMultiplierDistance = multiplierDistances[Math.Min(currentMultiplierIndex, multiplierDistances.Length - 1)];
        // With the default bounds, passing 300 gives a segment of 1000 - 300 = 700, so at 650 the
        // gauge reads 350 / 700 = 0.5.
        multiplierDistance = nextMultiplierDistance - lastMultiplierDistance;
    }

    protected override void Update()
    {
        if (CharacterTransform == null) return;
        Advance(CharacterTransform.Position);
    }

    /// <summary>One frame with the pilot at <paramref name="position"/>.</summary>
    public void Advance(Vector3 position)
    {
        // This is path length, not displacement: flying back and forth counts both ways.
        distanceTravelled += Vector3.Distance(position, lastPosition);
        lastPosition = position;
        // At most one threshold is passed per call, so a step across two needs a second call to
        // catch up. The index stops at the last entry.
        if (distanceTravelled > nextMultiplierDistance && currentMultiplierIndex < multiplierDistances.Length - 1)
        {
            lastMultiplierDistance = nextMultiplierDistance;
            currentMultiplierIndex++;
            updateSegment();
            distanceGauge.OrNull()?.NextColor();
        }
        distanceGauge.OrNull()?.SetValue(GaugeValue, false);
    }
}
