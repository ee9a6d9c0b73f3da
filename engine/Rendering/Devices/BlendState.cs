namespace Engine.Rendering;

/// <summary>
/// How a draw combines with its target: result = source × source factor + destination × destination factor,
/// with separate factors for colour and alpha.
/// </summary>
public readonly record struct BlendState(BlendFactor SourceColor, BlendFactor DestinationColor, BlendFactor SourceAlpha, BlendFactor DestinationAlpha)
{
    /// <summary>Straight alpha over; the alpha channel accumulates coverage.</summary>
    public static BlendState Alpha => new(BlendFactor.SourceAlpha, BlendFactor.OneMinusSourceAlpha, BlendFactor.One, BlendFactor.OneMinusSourceAlpha);

    /// <summary>Adds the source, weighted by its alpha (lights, glows).</summary>
    public static BlendState Additive => new(BlendFactor.SourceAlpha, BlendFactor.One, BlendFactor.One, BlendFactor.One);

    /// <summary>Multiplies the target by the source colour; the target's alpha stays.</summary>
    public static BlendState Multiply => new(BlendFactor.DestinationColor, BlendFactor.Zero, BlendFactor.Zero, BlendFactor.One);

    /// <summary>Over, for colours already multiplied by their alpha.</summary>
    public static BlendState Premultiplied => new(BlendFactor.One, BlendFactor.OneMinusSourceAlpha, BlendFactor.One, BlendFactor.OneMinusSourceAlpha);

    /// <summary>Replaces the target.</summary>
    public static BlendState Opaque => new(BlendFactor.One, BlendFactor.Zero, BlendFactor.One, BlendFactor.Zero);

    /// <summary>The factors of a shader's <c>//! blend</c> mode.</summary>
    public static BlendState For(ShaderBlend blend) => blend switch
    {
        ShaderBlend.Additive => Additive,
        ShaderBlend.Multiply => Multiply,
        ShaderBlend.Premultiplied => Premultiplied,
        ShaderBlend.Opaque => Opaque,
        _ => Alpha,
    };
}
