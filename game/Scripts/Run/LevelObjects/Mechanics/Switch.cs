using Engine;
using Engine.PhysicsSystem;

namespace Vell;

/// <summary>Raised every physics step with whether a switch is pressed or latched.</summary>
public class PressingEvent : SceneEvent<bool>
{
}

/// <summary>Raised when a switch latches at the bottom.</summary>
public class LatchEvent : SceneEvent<Switch>
{
}

/// <summary>
/// A pressure plate that sinks under any body over <see cref="depressDuration"/> seconds, latches at the bottom and
/// stays down for <see cref="latchDuration"/> seconds after the last contact, then rises over
/// <see cref="releaseDuration"/>. Its travel (0 up, 1 down) drives <see cref="target"/> when that takes a value,
/// typically a door.
/// </summary>
public class Switch : ConductorTrigger
{
    public Rigidbody2D? rigidbodySwitch;
    public Sound? soundCrank;
    public SoundDamper? damperSqueak;
    public SoundDamper? damperReset;
    public float volume = 0.5f;
    public float depressDuration = 0.5f;
    public float releaseDuration = 3f;
    public float maxTravel = 0.3f;
    public float latchDuration = 2f;
    public Component? target;
    public PressingEvent PressingEvent = new();
    public LatchEvent DidLatchEvent = new();

    IInteractorReceiver<float>? receiver;
    float startPosition, depressTravelPerSecond, releaseTravelPerSecond;
    float currentPosition, lastPosition;
    bool onPlate, latched;
    float unlatchTime;

    public float CurrentPosition => currentPosition;
    public bool Latched => latched;
    public bool OnPlate => onPlate;

    protected override void Start()
    {
        receiver = target as IInteractorReceiver<float>;
        if (rigidbodySwitch != null) startPosition = rigidbodySwitch.Position.Y;
        depressTravelPerSecond = depressDuration > 0f ? maxTravel / depressDuration : float.PositiveInfinity;
        releaseTravelPerSecond = releaseDuration > 0f ? maxTravel / releaseDuration : float.PositiveInfinity;
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => onPlate = true;

    protected override void OnCollisionStay2D(Collision2D collision) => onPlate = true;

    protected override void OnCollisionExit2D(Collision2D collision) => onPlate = false;

    static void sound(SoundDamper? damper, float volume)
    {
        if (damper != null) damper.TargetVolume = volume;
    }

    protected override void FixedUpdate() => step(Time.DeltaTime);

    protected void step(float dt)
    {
        PressingEvent.Invoke(onPlate || latched);
        if (onPlate)
        {
            sound(damperReset, 0f);
            unlatchTime = Time.GameTime + latchDuration;
            currentPosition += depressTravelPerSecond * dt;
            if (currentPosition >= maxTravel)
            {
                currentPosition = maxTravel;
                bool was = latched;
                latched = true;
                if (!was)
                {
                    if (soundCrank != null) soundCrank.Play();
                    sound(damperSqueak, 0f);
                    DidLatchEvent.Invoke(this);
                }
            }
            else
            {
                latched = false;
                sound(damperSqueak, volume);
            }
            updateConductor(true);
        }
        else if (latched)
        {
            latched = Time.GameTime < unlatchTime;
            sound(damperReset, volume);
            updateConductor(true);
        }
        else
        {
            updateConductor(false);
            if (currentPosition > 0f)
            {
                sound(damperReset, volume);
                sound(damperSqueak, 0f);
                currentPosition = MathF.Max(0f, currentPosition - releaseTravelPerSecond * dt);
            }
            else sound(damperReset, 0f);
        }
        if (currentPosition != lastPosition)
        {
            if (rigidbodySwitch != null)
                rigidbodySwitch.MovePosition(new System.Numerics.Vector2(rigidbodySwitch.Position.X, startPosition - currentPosition));
            if (receiver != null && maxTravel > 0f) receiver.Interact(currentPosition / maxTravel);
            lastPosition = currentPosition;
        }
    }
}

/// <summary>A switch whose plate does not move by itself each step.</summary>
public class SwitchOnTouch : Switch
{
    protected override void FixedUpdate() { }
}
