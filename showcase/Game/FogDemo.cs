using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Vell;

namespace Showcase;

/// <summary>
/// The fog scene's loop: the camera zooms in as a stage starts (the noise fog showing over the last part of the zoom)
/// and out again; a probe sweeps to and fro through the fog puffs and the poison cloud, which swells in and fades out
/// with its lifetime and comes back; the label shows the poison the probe (this object) has taken.
/// </summary>
public class FogDemo : Behaviour, IDamagable
{
    public GameController? Game;
    public OrthoTransition? Transition;
    public Camera? Camera;
    public float ZoomedOut = 9f;
    public float ZoomedIn = 5f;
    public Rigidbody2D? Probe;
    public float ProbeSpeed = 4f;
    public float ProbeReach = 8f;
    public VoidZone? Cloud;
    public WorldText? Label;

    float poison;
    readonly Action<float> zoomIn, zoomOut;

    public FogDemo()
    {
        zoomIn = t => Zoom(1f - t);
        zoomOut = Zoom;
    }

    void Zoom(float outward)
    {
        if (Camera != null) Camera.OrthographicSize = ZoomedIn + (ZoomedOut - ZoomedIn) * OrthoTransition.Ease(outward);
    }

    protected override void Start()
    {
        if (Transition != null)
        {
            Transition.TransitioningIn += zoomIn;
            Transition.TransitioningOut += zoomOut;
        }
        Zoom(1f);
        StartRoutine(Zooms());
        StartRoutine(Clouds());
    }

    protected override void OnDestroy()
    {
        if (Transition == null) return;
        Transition.TransitioningIn -= zoomIn;
        Transition.TransitioningOut -= zoomOut;
    }

    IEnumerator Zooms()
    {
        yield return null;
        if (Game != null) Game.SetGameReady();
        while (Transition != null)
        {
            Transition.TransitionIn();
            yield return Wait.RealSeconds(Transition.TransitionInDuration + 2f);
            Transition.ZoomIn(Transition.TransitionOutDuration * 2f);
            yield return Wait.RealSeconds(Transition.TransitionOutDuration * 2f + 1f);
        }
    }

    IEnumerator Clouds()
    {
        while (Cloud != null)
        {
            yield return Wait.Seconds(Cloud.Lifetime + VoidZone.FinishDelay + 1f);
            // A new life: off and on again.
            Cloud.Enabled = false;
            Cloud.Enabled = true;
        }
    }

    protected override void FixedUpdate()
    {
        if (Probe == null) return;
        var p = Probe.Position;
        float direction = Probe.LinearVelocity.X >= 0f ? 1f : -1f;
        if (p.X > ProbeReach) direction = -1f;
        else if (p.X < -ProbeReach) direction = 1f;
        Probe.LinearVelocity = new Vector2(direction * ProbeSpeed, 0f);
    }

    protected override void Update()
    {
        if (Label != null) Label.Text = "Poison taken: " + poison.ToString("0.0", CultureInfo.InvariantCulture);
    }

    public void InflictDamage(float damage, Vector2 hitPosition, Vector2 hitDirection, int damageSourceLayer, DamageType damageType,
        Collider2D? collider, object? damager) => poison += damage;
}
