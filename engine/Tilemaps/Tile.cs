using System.Numerics;
using Engine.Rendering;

namespace Engine.Tilemaps;

/// <summary>A tile that shows one sprite in one colour and collides as <see cref="ColliderType"/> says.</summary>
public class Tile : TileBase
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public TileColliderType ColliderType = TileColliderType.Sprite;

    public override void GetTileData(Vector3Int position, Tilemap tilemap, ref TileData tileData)
    {
        tileData.Sprite = Sprite;
        tileData.Color = Color;
        tileData.Transform = Matrix4x4.Identity;
        tileData.ColliderType = ColliderType;
    }
}
