
namespace Tarnwick;

/// <summary>Common base of the catalogue's nodes. Fields starting with two underscores keep editing-tool state only.</summary>
[Serializable]
public class ShopRoot
{
    public bool __IsFoldedOut;
    /// <summary>Unique among categories and sub-categories together, and among items.</summary>
    public string ID = "";
    public string DisplayName = "";
    /// <summary>Localisation key of the title.</summary>
    public string Name = "";
    /// <summary>Localisation key of the description.</summary>
    public string Description = "";
    /// <summary>Free text for the game's own use.</summary>
    public string MetaData = "";
    public int MinimumLevelRequired;
    /// <summary>Unlocks only after the node before it in the same list.</summary>
    public bool RequiresPrevious;
    /// <summary>Authored; the unlock rules do not evaluate it.</summary>
    public string RequiresSpecific = "";
    public bool IsHidden;
}
