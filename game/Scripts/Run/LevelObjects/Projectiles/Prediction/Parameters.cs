/// <summary>The harness turret's settings.</summary>
public class Parameters
{
    public enum AimMode
    {
        Normal,
        Lateral,
    }

    public AimMode aimMode = AimMode.Lateral;
    public float velocity = 15f;
    public float gravity = 10f;
    public float targetDistance = 5f;
    public float rateOfFire = 1f;
    public float arcPeak = 5f;
    public bool kinematic;

    /// <summary>
    /// Flips between the two modes: from the default Lateral the first call gives Normal and the
    /// second gives Lateral again.
    /// </summary>
    public void ToggleAimMode() => aimMode = aimMode == AimMode.Normal ? AimMode.Lateral : AimMode.Normal;
}
