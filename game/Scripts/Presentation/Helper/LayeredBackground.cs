using Engine;

namespace Vell;

/// <summary>Authoring data of a layered background; the game does not read it.</summary>
public class LayeredBackground : Behaviour
{
    public Dictionary<int, LayerInfo> LayerInfos = new();
}

[Serializable]
public class LayerInfo
{
    public Color Color = Color.White;
    public int SortOrder;
    public float ZDepth;
}
