using Engine;

namespace Tarnwick;

/// <summary>
/// The channel mix of each colour-vision mode: three rows R, G and B, each saying how much of the input red,
/// green and blue goes into that output channel. Values not in the table mix as the identity.
/// </summary>
public static class ColorBlindModeExtension
{
    static readonly (Color R, Color G, Color B) Identity = (new(1f, 0f, 0f, 1f), new(0f, 1f, 0f, 1f), new(0f, 0f, 1f, 1f));

    static readonly (Color R, Color G, Color B)[] Table =
    [
        Identity,
        (new(0.56667f, 0.43333f, 0f, 1f), new(0.55833f, 0.44167f, 0f, 1f), new(0f, 0.24167f, 0.75833f, 1f)),
        (new(0.81667f, 0.18333f, 0f, 1f), new(0.33333f, 0.66667f, 0f, 1f), new(0f, 0.125f, 0.875f, 1f)),
        (new(0.625f, 0.375f, 0f, 1f), new(0.7f, 0.3f, 0f, 1f), new(0f, 0.3f, 0.7f, 1f)),
        (new(0.8f, 0.2f, 0f, 1f), new(0.25833f, 0.74167f, 0f, 1f), new(0f, 0.14167f, 0.85833f, 1f)),
        (new(0.95f, 0.05f, 0f, 1f), new(0f, 0.43333f, 0.56667f, 1f), new(0f, 0.475f, 0.525f, 1f)),
        (new(0.96667f, 0.03333f, 0f, 1f), new(0f, 0.73333f, 0.26667f, 1f), new(0f, 0.18333f, 0.81667f, 1f)),
        (new(0.299f, 0.587f, 0.114f, 1f), new(0.299f, 0.587f, 0.114f, 1f), new(0.299f, 0.587f, 0.114f, 1f)),
        (new(0.618f, 0.32f, 0.062f, 1f), new(0.163f, 0.775f, 0.062f, 1f), new(0.163f, 0.32f, 0.516f, 1f)),
    ];

    /// <summary>The rows as fractions, for a blit shader.</summary>
    public static (Color R, Color G, Color B) ChannelMix(ColorBlindMode mode)
    {
        int i = (int)mode;
        return i >= 0 && i < Table.Length ? Table[i] : Identity;
    }

    /// <summary>The rows as percentages, for the post volume's channel mixer; alpha stays 1.</summary>
    public static (Color R, Color G, Color B) ChannelMix100(ColorBlindMode mode)
    {
        var (r, g, b) = ChannelMix(mode);
        return (Percent(r), Percent(g), Percent(b));
    }

    static Color Percent(Color c) => new(c.R * 100f, c.G * 100f, c.B * 100f, c.A);
}
