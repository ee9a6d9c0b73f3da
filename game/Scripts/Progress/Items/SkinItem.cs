using Engine;
using Engine.ContentSystem;

namespace Vell;

/// <summary>A character skin: the body template the pilot wears.</summary>
public class SkinItem : Item
{
    /// <summary>Skins have no stats.</summary>
    public enum Stats
    {
    }

    public ContentRef<GameObject> CharacterSkin;

    public override ItemType ItemType => ItemType.Skin;

    public override ItemProgress temporaryProgress => PreviewProgress([], Parts.Skin);

    public override Dictionary<int, List<int>> StatsUpgradeCosts => new();

    public static new ItemProgress emptyProgress => ZeroProgress(0);
}
