using System.Numerics;
using Engine.Rendering;

namespace Engine.Tilemaps;

/// <summary>
/// A tile that cycles through <see cref="AnimatedSprites"/> at a speed between <see cref="MinSpeed"/> and
/// <see cref="MaxSpeed"/> frames per second (drawn each time the tilemap asks), from <see cref="AnimationStartTime"/>.
/// </summary>
public class AnimatedTile : TileBase
{
    public Sprite[] AnimatedSprites = [];
    public float MinSpeed = 1f;
    public float MaxSpeed = 1f;
    public float AnimationStartTime;
    public TileColliderType ColliderType = TileColliderType.Sprite;

    public override void GetTileData(Vector3Int position, Tilemap tilemap, ref TileData tileData)
    {
        tileData.Transform = Matrix4x4.Identity;
        tileData.Color = Color.White;
        if (AnimatedSprites is { Length: > 0 })
        {
            tileData.Sprite = AnimatedSprites[0];
            tileData.ColliderType = ColliderType;
        }
    }

    public override bool GetTileAnimationData(Vector3Int position, Tilemap tilemap, ref TileAnimationData tileAnimationData)
    {
        if (AnimatedSprites is not { Length: > 0 }) return false;
        tileAnimationData.AnimatedSprites = AnimatedSprites;
        tileAnimationData.AnimationSpeed = MinSpeed >= MaxSpeed ? MinSpeed : Rng.Range(MinSpeed, MaxSpeed);
        tileAnimationData.AnimationStartTime = AnimationStartTime;
        return true;
    }
}
