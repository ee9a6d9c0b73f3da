/*
 * Lets a chest's drops carry an item part, null until set.
 */
namespace Vell;

[Serializable]
public class DropItemPart : Drop
{
    public ItemPart? ItemPart;
}
