namespace Vell;

/// <summary>The previous endless try; kept for the process only.</summary>
public class EndlessTryData
{
    public bool LastTryExists;
    public int Seed;
    public string? ReplayName;
    public float DistanceTravelled;
    public float CoinsCollected;
    public List<int> ItemsCollected = new();
}
