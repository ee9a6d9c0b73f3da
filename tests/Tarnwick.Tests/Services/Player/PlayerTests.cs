/*
 * Checks how resources clamp and announce changes, how experience turns into levels, and how
 * rewards reach a wallet or a score. The resource tests count events through `Tracked`. The
 * experience tests fill the static `ExperienceInfo.Levels`, which all instances share, and set it
 * back to null so that no table leaks into another test. The reward tests keep a `WalletGame`
 * alive while they read the player's wallet.
 */
using Xunit;

namespace Tarnwick.Tests;

/// <summary>The player's resources, experience levels and rewards.</summary>
public class PlayerTests
{
    /// <summary>
    /// Counts only changes made after this call, so a test sets its starting value first. Each
    /// entry is the resource's value at the moment of the event.
    /// </summary>
    static (Resource Resource, List<float> Events) Tracked(Resource resource)
    {
        var events = new List<float>();
        resource.ValueChanged += r => events.Add(r.Value);
        return (resource, events);
    }

    [Fact]
    public void TheFirstReadOfAResourceCreatesOneOfOneWithoutAnEvent()
    {
        var player = new DefaultPlayer();
        var health = player.Health;
        Assert.Equal((1f, 1f, 0f), (health.Value, health.MaxValue, health.MinValue));
        Assert.Equal(ResourceType.Health, health.Type);
        Assert.True(health.IsMax);
        // The first read created the resource, and looking it up by type must return that same
        // instance.
        Assert.Same(health, player.GetResource(ResourceType.Health));
        Assert.NotSame(health, player.Energy);
        Assert.Equal(ResourceType.Stamina, player.Stamina.Type);
    }

    public static TheoryData<string, float, float, float, float, int> ResourceChanges => new()
    {
        // operation, start value, argument, expected value, expected max, events
        { "set", 1f, 5f, 1f, 1f, 0 },
        { "set", 0.5f, 5f, 1f, 1f, 1 },
        { "set", 1f, -2f, 0f, 1f, 1 },
        { "adjust", 1f, -3f, 0f, 1f, 1 },
        { "adjust", 0f, -3f, 0f, 1f, 0 },
        { "minmax", 1f, 0f, 2f, 10f, 1 },
        { "max", 0.25f, 0f, 1f, 1f, 1 },
        { "min", 0.25f, 0f, 0f, 1f, 1 },
        { "setmax", 1f, 0.5f, 0.5f, 0.5f, 1 },
    };

    /// <summary>
    /// Events follow the clamped value, not the request: setting 5 at 0.5 lands on 1 and raises one
    /// event, while setting 5 at 1 changes nothing and raises none.
    /// </summary>
    [Theory]
    [MemberData(nameof(ResourceChanges))]
    public void ResourceChangesClampAndRaiseOnlyWhenTheValueMoved(string operation, float start, float argument, float value, float max, int events)
    {
        var resource = new Resource(ResourceType.Energy);
        resource.Set(start);
        var (_, seen) = Tracked(resource);
        switch (operation)
        {
            case "set": resource.Set(argument); break;
            case "adjust": resource.Adjust(argument); break;
            // Uses fixed bounds and ignores the row's argument; a value of 1 is lifted to the new
            // minimum 2, which counts as a change.
            case "minmax": resource.SetMinMax(2, 10); break;
            case "max": resource.Max(); break;
            case "min": resource.Min(); break;
            case "setmax": resource.SetMax(argument); break;
        }
        Assert.Equal(value, resource.Value);
        Assert.Equal(max, resource.MaxValue);
        Assert.Equal(events, seen.Count);
    }

    [Fact]
    public void ASilentSetRaisesNothing()
    {
        var (resource, events) = Tracked(new Resource(ResourceType.Health));
        resource.Set(0.2f, callChangedEvent: false);
        Assert.Equal(0.2f, resource.Value);
        Assert.Empty(events);
    }

    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(2f, 2f, 2f, 1f)] // equal bounds would divide by zero: 1 at the maximum
    [InlineData(2f, 2f, 1f, 1f)] // the value clamps up to the bounds, which is the maximum
    public void PercentageBetweenTheBounds(float min, float max, float value, float expected)
    {
        var resource = new Resource(ResourceType.Stamina);
        // The bounds must come before the value. With the initial maximum of 1, setting 5 first
        // would clamp it to 1, and the result would be 0.1 instead of 0.5.
        resource.SetMinMax(min, max);
        resource.Set(value);
        Assert.Equal(expected, resource.GetPercentage());
    }

    [Fact]
    public void OneLevelPerAddExperienceCallAndNothingPastTheTable()
    {
        ExperienceInfo.Levels = new PlayerLevels
        {
            ExperiencePerLevel = [new PlayerLevel { Level = 1, XPRequired = 10 }, new PlayerLevel { Level = 2, XPRequired = 20 }],
        };
        try
        {
            var info = new ExperienceInfo();
            var levelUps = 0;
            info.SetDidLevelUpDelegate(_ => levelUps++);
            // Level 0 needs 1; 40 is worth several levels, yet one call raises one level.
            Assert.Equal(39f, info.AddExperience(40f, 1f));
            Assert.Equal(1, info.Level);
            Assert.Equal(40f, info.PreviousLevelsExperience);
            // Level 1 needs the first entry's 10; reaching the last level drops the rest.
            Assert.Equal(0f, info.AddExperience(0f, 1f));
            Assert.Equal(2, info.Level);
            Assert.Equal(2, levelUps);
            // At the last level further experience is ignored, and the call returns 0.
            Assert.Equal(0f, info.AddExperience(100f, 1f));
            Assert.Equal(2, info.Level);
            Assert.Equal(79f, info.GetTotalExperience());
        }
        finally
        {
            ExperienceInfo.Levels = null;
        }
    }

    [Fact]
    public void ExperienceIsScaledHalvesToEven()
    {
        // Both levels need 100, so the small amounts below cannot raise a level and disturb the
        // sums.
        ExperienceInfo.Levels = new PlayerLevels
        {
            ExperiencePerLevel = [new PlayerLevel { Level = 1, XPRequired = 100 }, new PlayerLevel { Level = 2, XPRequired = 100 }],
        };
        try
        {
            var info = new ExperienceInfo { Level = 1 };
            // 5 × 0.5 = 2.5 rounds to the even 2, which is 0.02 of the 100 needed. Next, 7 × 0.5 =
            // 3.5 rounds to 4 and gives 6; rounding halves up would give 3 and then 7.
            Assert.Equal(2f, info.AddExperience(5f, 0.5f));
            Assert.Equal(0.02f, info.GetPercentage());
            Assert.Equal(6f, info.AddExperience(7f, 0.5f));
        }
        finally
        {
            ExperienceInfo.Levels = null;
        }
    }

    [Fact]
    public void WithAnEmptyTableNoExperienceIsAdded()
    {
        ExperienceInfo.Levels = null;
        var info = new ExperienceInfo();
        // Without a table even level 0 takes nothing: the 50 is discarded and the level stays 0.
        Assert.Equal(0f, info.AddExperience(50f, 1f));
        Assert.Equal(0, info.Level);
        ExperienceInfo.Levels = null;
    }

    [Fact]
    public void APlayerRewardPaysScaledCoinsWithOneAnnouncementAndIgnoresNoneAndZero()
    {
        using var game = new WalletGame();
        var player = new DefaultPlayer();
        var changes = 0;
        player.Wallet.Changed += _ => changes++;
        var reward = new Reward();
        reward.AddBalance(3);
        player.AddReward(reward, 0.5f);
        // 3 × 0.5 = 1.5 rounds to the even 2, paid in one change.
        Assert.Equal(2, player.Wallet.GetBalance());
        Assert.Equal(1, changes);
        // The cast picks the `Reward` overload, as a bare null would also fit the one taking a
        // game object. A missing reward, a zero factor and a negative one all leave the balance at
        // 2.
        player.AddReward((Reward?)null);
        player.AddReward(reward, 0f);
        player.AddReward(reward, -1f);
        Assert.Equal(2, player.Wallet.GetBalance());

        var score = new Score();
        score.AddReward(new Reward { Points = 5 }, 0.5f);
        // Points round the same way: 5 × 0.5 = 2.5 becomes 2.
        Assert.Equal(2, score.Value);
    }

    [Fact]
    public void ARewardObjectPaysItsComponentAndAnObjectWithoutOneNothing()
    {
        using var game = new WalletGame();
        var player = new DefaultPlayer();
        var chest = new Engine.GameObject("chest");
        player.AddReward(chest);
        Assert.Equal(0, player.Wallet.GetBalance());
        var component = chest.AddComponent<RewardComponent>();
        component.Balance = 9;
        player.AddReward(chest, 0.5f);
        // The component's 9 arrives whole although 0.5 was passed, so its balance is not scaled as
        // a `Reward` is.
        Assert.Equal(9, player.Wallet.GetBalance());
    }
}
