namespace Tarnwick;

/// <summary>
/// A bounded value of the player (health, energy, stamina), saved with the progress. Every change clamps to the
/// bounds and raises <see cref="ValueChanged"/> only when the stored value differs from the one before.
/// </summary>
[Serializable]
public class Resource
{
    ResourceType resourceType;
    float value = 1f;
    float maxValue = 1f;
    float minValue;

    [field: NonSerialized]
    public event Action<Resource>? ValueChanged;

    public Resource(ResourceType type) => resourceType = type;

    public ResourceType Type => resourceType;
    public float Value => value;
    public float MaxValue => maxValue;
    public float MinValue => minValue;
    public bool IsMin => value == minValue;
    public bool IsMax => value == maxValue;

    public void Set(float newValue, bool callChangedEvent = true) => store(newValue, callChangedEvent);

    public void SetMin(float min) => SetMinMax(min, maxValue);

    public void SetMax(float max) => SetMinMax(minValue, max);

    public void SetMinMax(float min, float max)
    {
        minValue = min;
        maxValue = max;
        store(value, callChangedEvent: true);
    }

    public void Max() => store(maxValue, callChangedEvent: true);

    public void Min() => store(minValue, callChangedEvent: true);

    public void Adjust(float byValue) => store(value + byValue, callChangedEvent: true);

    /// <summary>The value's place between the bounds; with equal bounds 1 at the maximum, else 0.</summary>
    public float GetPercentage()
    {
        float span = maxValue - minValue;
        if (span == 0f) return value >= maxValue ? 1f : 0f;
        return (value - minValue) / span;
    }

    void store(float newValue, bool callChangedEvent)
    {
        float before = value;
        value = newValue < minValue ? minValue : newValue > maxValue ? maxValue : newValue;
        if (callChangedEvent && value != before) ValueChanged?.Invoke(this);
    }
}
