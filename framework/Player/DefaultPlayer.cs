namespace Tarnwick;

/// <summary>The player part of the saved progress: wallet, optional experience and the bounded resources.</summary>
[Serializable]
public class DefaultPlayer
{
    public Wallet Wallet = new();
    public ExperienceInfo? Experience;
    Dictionary<ResourceType, Resource>? _resources = new();

    /// <summary>Makes this player's wallet the current one; run after every creation and load of a record.</summary>
    public void Initialize() => Wallet.Initialize();
}
