namespace Tarnwick;

// Fields the save codec reads and writes by reflection; their behaviour is added with the classes that use them.
#pragma warning disable CS0067, CS0649

/// <summary>A bounded value of the player (health, energy, stamina), saved with the progress.</summary>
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
}
