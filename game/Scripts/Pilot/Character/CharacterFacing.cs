/*
 * Selects a sprite part's pictures and offset, chosen from the pose's orientation.
 */
namespace Vell;

public enum CharacterFacing
{
    Front = 0,
    Left = 1,
    Right = 2,
}
