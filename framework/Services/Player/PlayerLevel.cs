/*
 * A level table row, which PlayerLevels finds by array position, not by Level.
 */
namespace Tarnwick;

[Serializable]
public class PlayerLevel
{
    public int Level;
    public int XPRequired;
}
