using System.Numerics;
using Engine.Rendering;

namespace Engine.Tilemaps;

/// <summary>
/// A tile that picks its sprite by its neighbours: the first of <see cref="Rules"/> whose eight neighbour
/// conditions all hold gives the sprite and collider; with none, <see cref="DefaultSprite"/>. Whether a
/// neighbour meets a condition is <see cref="RuleMatch"/>, which a tile family can widen.
/// </summary>
public class RuleTile : TileBase
{
    /// <summary>The neighbour must hold this tile.</summary>
    public const int This = 1;

    /// <summary>The neighbour must not hold this tile (empty counts).</summary>
    public const int NotThis = 2;

    public Sprite? DefaultSprite;
    public Color Color = Color.White;
    public TileColliderType DefaultColliderType = TileColliderType.Sprite;
    public TilingRule[] Rules = [];
    /// <summary>Other looks of <see cref="DefaultSprite"/>, picked per cell so that a large area does not repeat one sprite.</summary>
    public Sprite[] DefaultVariants = [];

    static readonly Vector3Int[] Offsets =
    [
        new(-1, 1), new(0, 1), new(1, 1),
        new(-1, 0), new(1, 0),
        new(-1, -1), new(0, -1), new(1, -1),
    ];

    /// <summary>Cell offsets of the neighbours, in the order of <see cref="TilingRule.Neighbors"/>.</summary>
    public static ReadOnlySpan<Vector3Int> NeighborOffsets => Offsets;

    public override void GetTileData(Vector3Int position, Tilemap tilemap, ref TileData tileData)
    {
        tileData.Sprite = Pick(DefaultSprite, DefaultVariants, position);
        tileData.ColliderType = DefaultColliderType;
        tileData.Color = Color;
        tileData.Transform = Matrix4x4.Identity;
        foreach (var rule in Rules)
        {
            if (!Matches(rule, position, tilemap)) continue;
            tileData.Sprite = Pick(rule.Sprite, rule.Variants, position);
            tileData.ColliderType = rule.ColliderType;
            return;
        }
    }

    /// <summary>The sprite or one of its variants, the same for a cell on every load.</summary>
    static Sprite? Pick(Sprite? sprite, Sprite[]? variants, Vector3Int cell)
    {
        if (variants is not { Length: > 0 }) return sprite;
        uint h = (uint)cell.X * 0x85EBCA77u ^ (uint)cell.Y * 0xC2B2AE3Du;
        h ^= h >> 13;
        h *= 0x27D4EB2Fu;
        h ^= h >> 16;
        int i = (int)(h % (uint)(variants.Length + 1));
        return i == 0 ? sprite : variants[i - 1];
    }

    bool Matches(TilingRule rule, Vector3Int position, Tilemap tilemap)
    {
        var neighbors = rule.Neighbors;
        for (int i = 0; i < Offsets.Length && i < neighbors.Length; i++)
        {
            if (neighbors[i] == 0) continue;
            if (!RuleMatch(neighbors[i], tilemap.GetTile(position + Offsets[i]))) return false;
        }
        return true;
    }

    /// <summary>Whether a neighbour holding <paramref name="other"/> (null: empty) meets the condition <paramref name="neighbor"/>.</summary>
    public virtual bool RuleMatch(int neighbor, TileBase? other) => neighbor switch
    {
        This => ReferenceEquals(other, this),
        NotThis => !ReferenceEquals(other, this),
        _ => true,
    };

    /// <summary>The cell and its eight neighbours, whose rules may now match differently.</summary>
    public override void RefreshTile(Vector3Int position, Tilemap tilemap)
    {
        tilemap.RefreshTile(position);
        foreach (var offset in Offsets) tilemap.RefreshTile(position + offset);
    }
}
