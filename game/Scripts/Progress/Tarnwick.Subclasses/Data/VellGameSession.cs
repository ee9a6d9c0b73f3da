using Tarnwick;

namespace Vell;

/// <summary>The counters of one run, or, as the overall session of the saved progress, of the player's lifetime.</summary>
[Serializable]
public class VellGameSession : GameSession
{
    public int Deaths;
    public float DmgTaken;
    public int Coins;
    public bool LandedOnHiddenPlatform;
    public List<CollectableInfo> CollectableInfos = new(16);
    public float FuelCollected;
    public int FuelCollectablesCollected;
    public int KillCount;
    /// <summary>World units flown.</summary>
    public float DistanceTravelled;
    public List<EnergyCellType> EnergyCells = new(8);
    public List<float> genericObjectiveValues = [0f];

    public bool Died => Deaths > 0;

    /// <summary>Folds a finished run into this session; damage, the hidden platform, fuel pickups, cells and generic values stay out.</summary>
    public void MergeSession(VellGameSession other)
    {
        AddSessionTime(other);
        Deaths += other.Deaths;
        Coins += other.Coins;
        Score += other.Score;
        FuelCollected += other.FuelCollected;
        KillCount += other.KillCount;
        DistanceTravelled += other.DistanceTravelled;
        CollectableInfos.AddRange(other.CollectableInfos);
    }

    public void AddCollectable<T>(T info) where T : CollectableInfo => CollectableInfos.Add(info);

    public void SetGenericObjectiveValue(int index, float value)
    {
        Grow(index);
        genericObjectiveValues[index] = value;
    }

    public float GetGenericObjectiveValue(int index)
    {
        Grow(index);
        return genericObjectiveValues[index];
    }

    void Grow(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        while (genericObjectiveValues.Count < index + 1) genericObjectiveValues.Add(0f);
    }
}
