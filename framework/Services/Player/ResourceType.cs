/*
 * Keys the player's bounded resources, which DefaultPlayer.GetResource creates on first access.
 */
namespace Tarnwick;

public enum ResourceType
{
    Health = 0,
    Energy = 1,
    Stamina = 2,
}
