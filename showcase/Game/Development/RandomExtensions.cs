using Engine;

/// <summary>Rolls that happen with a given probability per second of frame time, whatever the frame rate.</summary>
public static class RandomExtensions
{
    /// <summary>With probability frame time × <paramref name="propability"/>, calls <paramref name="flicker"/>(true) now and
    /// (false) <paramref name="duration"/> s of unscaled time later, as a routine of <paramref name="instance"/>.</summary>
    public static void Flicker(Behaviour instance, float propability, float duration, Action<bool> flicker)
    {
        if (!TimeDependantRoll(propability)) return;
        flicker(true);
        instance.StartRoutine(after(duration, flicker));
    }

    static System.Collections.IEnumerator after(float duration, Action<bool> flicker)
    {
        yield return Wait.RealSeconds(duration);
        flicker(false);
    }

    public static bool TimeDependantRoll(float propabilityPerSecond) => Rng.Value < Time.DeltaTime * propabilityPerSecond;
}
