/// <summary>Plays a random clip each time the travelled distance adds up to <see cref="distancePerSound"/>.</summary>
public class RandomDistanceSFX : RandomSFX
{
    public float distancePerSound;
    public float distanceSinceLastSound;

    protected override void Start()
    {
        base.Start();
        // The first sound comes after a fifth of the distance.
        distanceSinceLastSound = distancePerSound * 0.8f;
    }

    public void distanceTravelled(float distance) => distanceSinceLastSound += distance;

    protected override void Update()
    {
        if (distancePerSound <= 0f || distanceSinceLastSound <= distancePerSound) return;
        distanceSinceLastSound %= distancePerSound;
        PlayRandomSound(false);
    }
}
