/*
 * Sums reward points, rounding each scaled reward separately, halves to even: 5 points at 0.5 add
 * 2.
 */
namespace Tarnwick;

/// <summary>A sum of reward points.</summary>
public class Score
{
    public int Value;

    public void AddReward(Reward reward) => AddReward(reward, 1f);

    public void AddReward(Reward reward, float percentage) =>
        Value += (int)MathF.Round(reward.Points * percentage, MidpointRounding.ToEven);
}
