namespace Engine.Particles;

/// <summary>
/// Cuts the particle texture (the renderer's sprite, or the whole texture) into <see cref="TilesX"/> ×
/// <see cref="TilesY"/> frames, read left to right from the top row. <see cref="FrameOverTime"/> gives the frame
/// as a fraction of the frame count by normalised age, run <see cref="Cycles"/> times a lifetime, from <see cref="StartFrame"/>.
/// </summary>
[Serializable]
public sealed class TextureSheetAnimationModule
{
    public bool Enabled;
    public int TilesX = 1;
    public int TilesY = 1;
    public MinMaxCurve FrameOverTime = new(1f, AnimationCurve.Linear(0, 0, 1, 1));
    public MinMaxCurve StartFrame = 0f;
    public float Cycles = 1f;
}
