namespace Tarnwick;

/// <summary>Marks a string field that holds a shop item id, for editing tools; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ShopItemIdAttribute : Attribute;
