using Engine.Rendering;
using Tarnwick.Platforms;

namespace Tarnwick;

/// <summary>Supplies the alternative sprite while the platform swaps the confirm and back buttons.</summary>
public class SwitchEnterSpriteBinding : SpriteBinding
{
    /// <summary>Scene data kept for the designers; the choice follows the platform flag alone.</summary>
    public bool Inverse;
    public Sprite? AlternativeSprite;

    public override Sprite? GetSprite() => PlatformServices.Core.IsEnterSwitched ? AlternativeSprite : Sprite;
}
