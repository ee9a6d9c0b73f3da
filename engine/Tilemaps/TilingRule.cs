using Engine.Rendering;

namespace Engine.Tilemaps;

/// <summary>
/// One rule of a <see cref="RuleTile"/>: the eight neighbours it asks for, row by row from the top-left
/// (top-left, top, top-right, left, right, bottom-left, bottom, bottom-right), each 0 (any),
/// <see cref="RuleTile.This"/> or <see cref="RuleTile.NotThis"/>; and what a matching cell shows.
/// </summary>
[Serializable]
public sealed class TilingRule
{
    public int[] Neighbors = new int[8];
    public Sprite? Sprite;
    /// <summary>Other looks of <see cref="Sprite"/>, picked per cell.</summary>
    public Sprite[] Variants = [];
    public TileColliderType ColliderType = TileColliderType.Sprite;
}
