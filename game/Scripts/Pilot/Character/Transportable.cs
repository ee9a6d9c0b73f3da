/*
 * Swaps a hooked body's mass while it is carried and triggers its activation component by
 * distance. ChangeConnection drives it: connecting calls OnConnected, then records the position
 * and mass that Update and the later disconnect rely on. Enabled gates Update, so distance is
 * checked only between connecting and activation or release.
 */
using System.Numerics;
using Engine;
using Tarnwick.Platforms;

namespace Vell;

/// <summary>
/// A payload of the grappling rope. Connected, it weighs <see cref="MassOnTransport"/>; one that can activate
/// (<see cref="IActivateAble"/>) does so once it has been carried more than <see cref="activateAfterDistance"/> along
/// either axis from where it was hooked.
/// </summary>
public class Transportable : Behaviour
{
    /// <summary>A payload that does something when activated.</summary>
    public interface IActivateAble
    {
        void Activate();
    }

    public HapticTypes hapticFeedbackOnConnect = HapticTypes.Success;
    public float activateAfterDistance;
    public IActivateAble? activateAble;
    public Vector2 startPosition;
    public Rigidbody2D? rigidbody;
    public SpritePulse? SpritePulse;
    public float MassOnTransport = 1f;

    /// <summary>
    /// Written only on connecting, so ChangeConnection(false) must follow a ChangeConnection(true)
    /// for the restored mass to be the body's own.
    /// </summary>
    float massBefore;

    public bool Connected { get; private set; }

    public Rigidbody2D? Body
    {
        get
        {
            if (rigidbody == null) rigidbody = GetComponent<Rigidbody2D>();
            return rigidbody;
        }
    }

    protected override void Start() => Enabled = false;

    public void ChangeConnection(bool connected)
    {
        var body = Body;
        if (connected)
        {
            Connected = true;
            OnConnected();
            if (body != null)
            {
                startPosition = body.Position;
                massBefore = body.Mass;
                body.Mass = MassOnTransport;
            }
            if (hapticFeedbackOnConnect != HapticTypes.None && PlatformServices.Instance != null)
                PlatformServices.Vibration.Haptic(hapticFeedbackOnConnect, true);
        }
        else
        {
            Connected = false;
            OnDisconnected();
            Enabled = false;
            if (body != null) body.Mass = massBefore;
        }
        if (SpritePulse != null) SpritePulse.Pause(connected);
    }

    protected virtual void OnConnected()
    {
        activateAble = GetComponent<IActivateAble>();
        // Without an activatable component there is no distance to watch, so Update stays off.
        // Subclasses that override this without calling the base must set Enabled themselves.
        Enabled = activateAble != null;
    }

    protected virtual void OnDisconnected() { }

    protected override void Update()
    {
        var body = Body;
        if (activateAble == null || body == null) return;
        var p = body.Position;
        // The axes are tested separately: with a distance of 3, a move of (2.9, 2.9) does not
        // activate, while (3.1, 0) does.
        if (MathF.Abs(p.X - startPosition.X) > activateAfterDistance || MathF.Abs(p.Y - startPosition.Y) > activateAfterDistance)
        {
            activateAble.Activate();
            // Stops further checks, so one connection activates at most once.
            Enabled = false;
        }
    }
}
