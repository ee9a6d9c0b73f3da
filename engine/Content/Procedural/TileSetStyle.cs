namespace Engine.ContentSystem.Procedural;

/// <summary>
/// The look of a generated set of wall tiles (see <see cref="TileSetPainter"/>): the body's colours, the surface
/// grown on exposed tops, the texture of the body and of the ledges.
/// </summary>
public sealed class TileSetStyle
{
    /// <summary>"rock" (stones split by cracks) or "brick" (courses of blocks).</summary>
    public string Body = "rock";
    /// <summary>"wood" (planks) or "metal" (riveted plates).</summary>
    public string Ledge = "wood";
    public int Size = 64;
    public int Seed = 1;
    public Color32 Fill = new(58, 51, 71);
    public Color32 Light = new(110, 100, 128);
    public Color32 Dark = new(24, 20, 32);
    public Color32 Outline = new(12, 10, 16);
    /// <summary>The surface on an exposed top (earth, moss, glowing crust); its depth in pixels, 0 for none.</summary>
    public Color32 Rim = new(107, 90, 68);
    public int RimDepth = 8;
    /// <summary>The specks that the extra interior variants carry (ore, roots, embers).</summary>
    public Color32 Accent = new(200, 180, 120);
    public Color32 LedgeFill = new(154, 100, 54);
    /// <summary>Extra sprites of the enclosed interior, so that a large mass does not repeat one tile.</summary>
    public int Variants = 2;
}
