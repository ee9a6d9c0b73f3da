namespace Tarnwick;

/// <summary>One roster entry: the level it belongs to, the template's resource name and its cost against a budget.</summary>
[Serializable]
public record DefaultEnemy
{
    public int Level { get; set; }
    public string ResourceName { get; set; } = "";
    public int Value { get; set; }
}
