using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tilemaps;

namespace Vell;

/// <summary>
/// A tile that alternates between its sprites, each cell at a speed drawn from [<see cref="MinimumInterval"/>,
/// <see cref="MaximumInterval"/>] whenever the tilemap asks, so neighbouring cells run out of step. It shows the
/// last sprite while still.
/// </summary>
public class AlternatorTile : TileBase
{
    public Sprite[] m_AnimatedSprites = [];
    public float MinimumInterval = 1f;
    public float MaximumInterval = 1f;
    public float m_AnimationStartTime;
    public TileColliderType m_TileColliderType = TileColliderType.None;

    public override void GetTileData(Vector3Int position, Tilemap tilemap, ref TileData tileData)
    {
        tileData.Transform = Matrix4x4.Identity;
        tileData.Color = Color.White;
        if (m_AnimatedSprites is not { Length: > 0 }) return;
        tileData.Sprite = m_AnimatedSprites[^1];
        tileData.ColliderType = m_TileColliderType;
    }

    public override bool GetTileAnimationData(Vector3Int position, Tilemap tilemap, ref TileAnimationData tileAnimationData)
    {
        if (m_AnimatedSprites is not { Length: > 0 }) return false;
        tileAnimationData.AnimatedSprites = m_AnimatedSprites;
        tileAnimationData.AnimationSpeed = MinimumInterval >= MaximumInterval ? MinimumInterval : Rng.Range(MinimumInterval, MaximumInterval);
        tileAnimationData.AnimationStartTime = m_AnimationStartTime;
        return true;
    }
}
