using Engine;
using Vell;

namespace Showcase;

/// <summary>
/// The flicker scene's loop on game time: the pilot is caught in the arc for <see cref="ShockFor"/> seconds and let go
/// for <see cref="ReleaseFor"/>; the laser emitters switch off and on every <see cref="LasersEvery"/> seconds; the
/// beacon and the vanishing pickup blink all along.
/// </summary>
public class FlickersDemo : Behaviour
{
    public Electrocuter? Electrocuter;
    public FlickerLights2D? Lasers;
    public FlickerLight2D? Beacon;
    public FlickerMeshRenderer? Pickup;
    public float ShockFor = 1.5f;
    public float ReleaseFor = 1f;
    public float LasersEvery = 3f;

    float nextShock, nextLasers;
    bool lasersOn = true;

    protected override void Start()
    {
        if (Beacon != null) Beacon.Enable(true);
        if (Pickup != null) Pickup.Enable(true);
        nextShock = Time.GameTime;
        nextLasers = Time.GameTime + LasersEvery;
    }

    protected override void Update()
    {
        float now = Time.GameTime;
        if (Electrocuter != null && now >= nextShock)
        {
            bool shocking = !Electrocuter.Enabled;
            Electrocuter.Enable(shocking);
            nextShock = now + (shocking ? ShockFor : ReleaseFor);
        }
        if (Lasers != null && now >= nextLasers)
        {
            lasersOn = !lasersOn;
            Lasers.SetLightsEnabled(lasersOn);
            Lasers.Enable(lasersOn);
            nextLasers = now + LasersEvery;
        }
    }
}
