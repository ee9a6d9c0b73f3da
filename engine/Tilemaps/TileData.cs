using System.Numerics;
using Engine.Rendering;

namespace Engine.Tilemaps;

/// <summary>What a tile shows and collides with at one cell, as its <see cref="TileBase.GetTileData"/> fills it in.</summary>
public struct TileData
{
    public Sprite? Sprite;
    public Color Color;
    /// <summary>Applied to the sprite about the cell's centre.</summary>
    public Matrix4x4 Transform;
    public TileColliderType ColliderType;
}
