/*
 * Pairs one quality level with an on-off value and another with a normal map number; both start at
 * level 0, with false and 0.
 */
using Engine;

namespace Vell;

/// <summary>Graphics-quality data of a light; nothing reads it.</summary>
public class QualityLight2D : Behaviour
{
    [Serializable]
    public class GraphicsQualityBoolSetting
    {
        public int QualityLevel;
        public bool Enabled;
    }

    [Serializable]
    public class GraphicsQualityNormalMapSetting
    {
        public int QualityLevel;
        public int NormalMapQuality;
    }

    public GraphicsQualityBoolSetting Shadows = new();
    public GraphicsQualityNormalMapSetting NormalMapsQuality = new();
}
