namespace Vell;

/// <summary>The content folders of the equipment; at run time only the last component is used.</summary>
public static class Folders
{
    public const string Upgrades = "Assets/_Game/Upgrades/Resources";
    public const string Jetpacks = "Assets/_Game/Upgrades/Resources/Jetpacks";
    public const string Armor = "Assets/_Game/Upgrades/Resources/Armor";
    public const string Companions = "Assets/_Game/Upgrades/Resources/Companions";
    public const string Skins = "Assets/_Game/Upgrades/Resources/Skins";
    public const string Exhausts = "Assets/_Game/Upgrades/Resources/Exhausts";
    public const string Config = "Assets/_Game/Config";

    /// <summary>The content folder name of a path: its last component.</summary>
    public static string ContentFolder(string path) => path[(path.LastIndexOf('/') + 1)..];
}
