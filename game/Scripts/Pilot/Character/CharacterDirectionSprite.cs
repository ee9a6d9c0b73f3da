using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>A rig part whose renderers show front, left or right pictures by the facing; entry i of each list belongs to renderer i.</summary>
public class CharacterDirectionSprite : CharacterDirectionDependent
{
    public List<SpriteRenderer> SpriteRenderers = new();
    public List<Sprite?> Front = new();
    public float OffsetLeft;
    public List<Sprite?> Left = new();
    public float OffsetRight;
    public List<Sprite?> Right = new();

    public void SetFacing(CharacterFacing facing)
    {
        List<Sprite?> sprites;
        switch (facing)
        {
            case CharacterFacing.Right:
                sprites = Right;
                offset = OffsetRight;
                break;
            case CharacterFacing.Left:
                sprites = Left;
                offset = OffsetLeft;
                break;
            default:
                sprites = Front;
                offset = 0f;
                break;
        }
        apply(sprites);
    }

    public void UpdateSpriteRenderes() => apply(Front);

    void apply(List<Sprite?> sprites)
    {
        int n = Math.Min(SpriteRenderers.Count, sprites.Count);
        for (int i = 0; i < n; i++)
            if (SpriteRenderers[i] != null) SpriteRenderers[i].Sprite = sprites[i];
    }

    /// <summary>Authoring aid: extends the lists to the renderers, the front one with their current pictures.</summary>
    public void updateSpriteCollections()
    {
        while (Front.Count < SpriteRenderers.Count) Front.Add(SpriteRenderers[Front.Count].OrNull()?.Sprite);
        while (Left.Count < SpriteRenderers.Count) Left.Add(null);
        while (Right.Count < SpriteRenderers.Count) Right.Add(null);
    }
}
