using Engine;

namespace Tarnwick;

/// <summary>The player part of the saved progress: wallet, optional experience and the bounded resources.</summary>
[Serializable]
public class DefaultPlayer
{
    public Wallet Wallet = new();
    public ExperienceInfo? Experience;
    Dictionary<ResourceType, Resource>? _resources = new();

    Dictionary<ResourceType, Resource> resources => _resources ??= new Dictionary<ResourceType, Resource>();

    public Resource Health => GetResource(ResourceType.Health);
    public Resource Energy => GetResource(ResourceType.Energy);
    public Resource Stamina => GetResource(ResourceType.Stamina);

    /// <summary>The resource of that type, created (1 of 0..1) without an event on first access.</summary>
    public Resource GetResource(ResourceType resourceType)
    {
        if (!resources.TryGetValue(resourceType, out var resource))
        {
            resource = new Resource(resourceType);
            resources[resourceType] = resource;
        }
        return resource;
    }

    /// <summary>Makes this player's wallet the current one; run after every creation and load of a record.</summary>
    public void Initialize() => Wallet.Initialize();

    public void Deserialized() => Wallet.Deserialized();

    public void AddReward(Reward? reward) => AddReward(reward, 1f);

    public void AddReward(Reward? reward, float percentage)
    {
        if (reward is null || percentage <= 0f) return;
        Experience?.AddExperience(reward.Experience, percentage);
        Wallet.AddReward(reward, percentage);
    }

    public void AddReward(GameObject? rewardObject) => AddReward(rewardObject, 1f);

    public void AddReward(GameObject? rewardObject, float percentage)
    {
        if (rewardObject == null || percentage <= 0f) return;
        var component = rewardObject.GetComponent<RewardComponent>();
        if (component == null) return;
        Experience?.AddExperience(component.Experience, percentage);
        Wallet.AddReward(component, percentage);
    }
}
