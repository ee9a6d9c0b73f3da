/*
 * Lets a chest's list of drops carry an amount of gold.
 */
namespace Vell;

[Serializable]
public class DropGold : Drop
{
    public int GoldAmount;
}
