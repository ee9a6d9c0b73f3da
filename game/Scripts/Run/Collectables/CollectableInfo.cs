namespace Vell;

/// <summary>The record of one collected item; the unique id is empty for pickups that may be collected again.</summary>
[Serializable]
public class CollectableInfo
{
    public CollectableType CollectableType;
    public string? UniqueId;
}
