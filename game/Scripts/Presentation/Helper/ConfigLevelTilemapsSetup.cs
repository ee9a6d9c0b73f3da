using Engine;
using Engine.ContentSystem;

namespace Vell;

/// <summary>The tilemap layers of a level as authored; the game does not read it.</summary>
public class ConfigLevelTilemapsSetup : DataAsset
{
    [Serializable]
    public class TilemapInfo
    {
        public string Name = "";
        public float ZPosition;
        public bool UseCollider;
        public bool CustomColor;
        public Color TintColor = Color.White;
        public string SortingLayer = "";
    }

    public List<TilemapInfo> Tilemaps = new();
}

/// <summary>A marker on a tilemap layer's object; no behaviour.</summary>
public class TilemapInfo : Behaviour;
