namespace Vell;

/// <summary>A chest won and not yet opened.</summary>
[Serializable]
public class ChestInfo
{
    public QualiTier QualiTier;
    public List<Drop> Drops = new();
}
