namespace Tarnwick;

/// <summary>One object layer, chosen by index: layer 0 and indices of 32 or more are not taken.</summary>
[Serializable]
public class LayerSelection
{
    public int m_LayerIndex;

    public int LayerIndex => m_LayerIndex;

    public int Mask => 1 << (m_LayerIndex % 32);

    public void Set(int layerIndex)
    {
        if (layerIndex > 0 && layerIndex < 32) m_LayerIndex = layerIndex;
    }
}
