using System.Numerics;

namespace Vell;

/// <summary>
/// A layer that carries layers: its direct children (nested groups count as layers). A main group, a direct child
/// of the <see cref="Parallax"/> root, also follows the camera by its own factor; its layers add theirs on top.
/// </summary>
public class ParallaxGroup : ParallaxLayer
{
    public bool IsMainGroup;
    public List<ParallaxLayer> layers = new();

    public ParallaxGroup()
    {
        factorX = 1f;
        factorY = 1f;
    }

    public override bool hideSeperateAxes => !IsMainGroup;
    public override bool hideFactor => !IsMainGroup || separateAxes;
    public override bool hideFactorAxes => !IsMainGroup || !separateAxes;

    public override void Init(Vector2 mainScale)
    {
        Init();
        CollectChildren(Transform, layers);
        foreach (var layer in layers) layer.Init(mainScale);
    }

    public override void Reset()
    {
        base.Reset();
        foreach (var layer in layers) layer.Reset();
    }

    public override void UpdatePosition(Vector2 offset)
    {
        if (IsMainGroup) base.UpdatePosition(offset);
        foreach (var layer in layers) layer.UpdatePosition(offset);
    }
}
