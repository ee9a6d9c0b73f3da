using Engine;
using Engine.ContentSystem.Procedural;

namespace Vell;

/// <summary>The art of hazards, breakables and death effects, drawn at start-up (20 pixels per unit, as the stages).</summary>
public static class HazardSprites
{
    static readonly Color32 Steel = new(0xB8, 0xC0, 0xCC, 0xFF);
    static readonly Color32 SteelDark = new(0x5A, 0x62, 0x70, 0xFF);
    static readonly Color32 LavaHot = new(0xFF, 0xB0, 0x30, 0xFF);
    static readonly Color32 LavaDeep = new(0xD0, 0x38, 0x10, 0xFF);
    static readonly Color32 Wood = new(0xA0, 0x6A, 0x38, 0xFF);
    static readonly Color32 WoodDark = new(0x5C, 0x3A, 0x1C, 0xFF);
    static readonly Color32 Straw = new(0xE0, 0xC8, 0x80, 0xFF);
    static readonly Color32 Red = new(0xE0, 0x40, 0x40, 0xFF);
    static readonly Color32 White = new(0xFF, 0xFF, 0xFF, 0xFF);
    static readonly Color32 Flame = new(0xFF, 0x80, 0x20, 0xFF);

    [SpriteGenerator("vell/hazards")]
    public static void Draw(SpriteSheetBuilder b)
    {
        // A strip of eight spikes, 3.2 units wide and 0.8 high, standing on a base plate.
        var spikes = b.Frame("spikes", 64, 16);
        spikes.Rect(0, 0, 64, 4, SteelDark);
        for (int i = 0; i < 8; i++)
        {
            int x = i * 8;
            spikes.Polygon([new Vector2Int(x, 3), new Vector2Int(x + 8, 3), new Vector2Int(x + 4, 15)], Steel);
        }
        spikes.Outline(SteelDark);

        // A saw blade of 1.6 units with teeth.
        var saw = b.Frame("saw", 32, 32);
        saw.Circle(16, 16, 13, Steel);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            int tx = 16 + (int)MathF.Round(MathF.Cos(a) * 15f), ty = 16 + (int)MathF.Round(MathF.Sin(a) * 15f);
            saw.Circle(tx, ty, 2, Steel);
        }
        saw.Circle(16, 16, 4, SteelDark).Outline(SteelDark);

        // A pool of lava, tiled across its width.
        var lava = b.Frame("lava", 32, 32);
        lava.LinearGradient(new Vector2Int(0, 31), new Vector2Int(0, 0), LavaHot, LavaDeep);
        lava.Noise(7, 24);

        // A wooden crate, its shards and the health bar.
        var crate = b.Frame("crate", 32, 32);
        crate.Rect(0, 0, 32, 32, Wood).Rect(0, 0, 32, 3, WoodDark).Rect(0, 29, 32, 3, WoodDark).Rect(0, 0, 3, 32, WoodDark).Rect(29, 0, 3, 32, WoodDark);
        crate.Line(3, 3, 28, 28, WoodDark).Line(3, 28, 28, 3, WoodDark);
        b.Frame("shard", 8, 8).Polygon([new Vector2Int(0, 0), new Vector2Int(7, 2), new Vector2Int(3, 7)], Wood).Outline(WoodDark);
        b.Frame("bar", 16, 4).Rect(0, 0, 16, 4, Red);

        // A straw practice target on a post.
        var dummy = b.Frame("dummy", 24, 40, pivot: new System.Numerics.Vector2(0.5f, 0f));
        dummy.Rect(10, 0, 4, 16, WoodDark).Oval(2, 14, 20, 24, Straw).Circle(12, 26, 5, Red).Circle(12, 26, 2, White).Outline(WoodDark);

        // Death effects: the flash of the explosion, its shock ring and the burn's glow.
        b.Frame("explosion", 48, 48).Flare(Flame);
        var ring = b.Frame("shockwave", 64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                int d2 = (x - 32) * (x - 32) + (y - 32) * (y - 32);
                if (d2 >= 27 * 27 && d2 <= 31 * 31) ring.SetPixel(x, y, White);
            }
        b.Frame("burn", 32, 32).Glow(Flame);
    }
}
