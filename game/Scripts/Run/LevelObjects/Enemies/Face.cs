using Engine;
using Engine.Rendering;
using Engine.Rendering.Lights;

namespace Vell;

/// <summary>One expression of a face: its picture.</summary>
public struct FaceSetting
{
    public Sprite? Sprite;
}

/// <summary>
/// A level object's face: switches its picture between prepared expressions, mirrored in a sprite-shaped light's
/// cookie when there is one.
/// </summary>
public class Face : Behaviour
{
    public SpriteRenderer? spriteRenderer;
    public Light2D? light2D;
    public List<FaceSetting> expressions = new();

    /// <summary>Shows expression <paramref name="expressionIndex"/>; an index outside the list changes nothing.</summary>
    public void SetExpression(int expressionIndex)
    {
        if (expressionIndex < 0 || expressionIndex >= expressions.Count) return;
        var sprite = expressions[expressionIndex].Sprite;
        if (light2D != null && light2D.LightType == LightType.Sprite) light2D.LightCookieSprite = sprite;
        if (spriteRenderer != null) spriteRenderer.Sprite = sprite;
    }
}
