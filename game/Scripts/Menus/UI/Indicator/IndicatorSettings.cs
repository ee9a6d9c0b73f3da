using Engine;
using Engine.ContentSystem;
using Engine.Rendering;

namespace Vell;

/// <summary>An indicator kind: its icon and colour.</summary>
public class IndicatorSettings : DataAsset
{
    public Sprite? Icon;
    public Color Color = Color.White;
}
