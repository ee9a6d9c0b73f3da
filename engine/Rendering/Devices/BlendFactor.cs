namespace Engine.Rendering;

/// <summary>What the source or destination colour is multiplied by when a draw blends into its target.</summary>
public enum BlendFactor
{
    Zero,
    One,
    SourceColor,
    OneMinusSourceColor,
    SourceAlpha,
    OneMinusSourceAlpha,
    DestinationColor,
    OneMinusDestinationColor,
    DestinationAlpha,
    OneMinusDestinationAlpha,
}
