/*
 * Draws the menu's sprites from plain shapes, each into a named frame of one sheet. Draw is the
 * entry point: it opens the frames, chains simple shapes on them directly, and hands the ones that
 * need arithmetic to Star, LockIcon, Chevron, Wall and Prop, which paint the canvas they are
 * given. Canvas y runs upwards, so high rows are the top of a picture, and a later shape covers an
 * earlier one. The walls get their irregularity from Hash, which depends on nothing but its
 * arguments, so they come out the same on each load.
 */
using System.Numerics;
using Engine;
using Engine.ContentSystem.Procedural;

namespace Vell;

/// <summary>
/// The main menu's art, drawn at load: the stage buttons (body, ring, star slots, lock, badges), the world arrows,
/// the chest, and the mine's background pieces (rock walls, timber props, the shaft, lamps, rails).
/// </summary>
public static class MenuArt
{
    static readonly Color32 White = new(255, 255, 255);
    static readonly Color32 Gold = new(255, 214, 74);
    static readonly Color32 Silver = new(206, 214, 228);
    static readonly Color32 Slot = new(40, 46, 64);
    static readonly Color32 Ink = new(22, 24, 34);
    static readonly Color32 Iron = new(150, 156, 170);
    static readonly Color32 Timber = new(122, 78, 40);
    static readonly Color32 TimberDark = new(78, 48, 24);
    static readonly Color32 Rock = new(58, 50, 72);
    static readonly Color32 RockFar = new(34, 30, 46);
    static readonly Color32 Lamp = new(255, 226, 150);

    [SpriteGenerator("menu/art")]
    public static void Draw(SpriteSheetBuilder b)
    {
        // Stage button body and ring: the ring is white so the selection colour tints it.
        b.Frame("stageBody", 48, 48).Circle(24, 24, 22, new Color32(92, 104, 140)).Shade(30).Outline(Ink);
        // The second circle writes transparent pixels over the white one and leaves a band 4
        // pixels wide (27 - 23). In the other order the result would be a full disc.
        b.Frame("stageRing", 56, 56).Circle(28, 28, 27, White).Circle(28, 28, 23, new Color32(0, 0, 0, 0));
        Star(b.Frame("star", 16, 16), White);
        Star(b.Frame("starSlot", 16, 16), Slot);
        Star(b.Frame("starGold", 16, 16), Gold);
        Star(b.Frame("starSilver", 16, 16), Silver);
        LockIcon(b.Frame("lock", 16, 20));
        b.Frame("badgeUpgrade", 14, 14).Circle(7, 7, 6, new Color32(88, 200, 120)).Outline(Ink);
        b.Frame("badgeMystery", 14, 14).Circle(7, 7, 6, new Color32(168, 110, 230)).Outline(Ink);
        b.Frame("badgeImportant", 14, 14).Circle(7, 7, 6, new Color32(240, 90, 70)).Outline(Ink);
        b.Frame("dot", 6, 6).Circle(3, 3, 2, White);
        Chevron(b.Frame("arrowLeft", 24, 32), left: true);
        Chevron(b.Frame("arrowRight", 24, 32), left: false);
        b.Frame("tabBadge", 14, 14).Circle(7, 7, 6, new Color32(255, 80, 64)).Outline(White);

        // The chest: body and lid apart, so the lid can swing open.
        b.Frame("chestBody", 48, 28, pivot: new Vector2(0.5f, 0f)).RoundRect(0, 0, 48, 28, 3, Timber).Rect(0, 12, 48, 4, Iron).Rect(20, 8, 8, 10, Gold).Outline(TimberDark);
        // The pivot is the lower left corner, not the middle as on the body, so rotating the lid
        // swings it about that corner.
        b.Frame("chestLid", 48, 16, pivot: new Vector2(0f, 0f)).RoundRect(0, 0, 48, 16, 6, Timber).Rect(0, 0, 48, 3, Iron).Outline(TimberDark);

        // The mine: walls near and far, a prop of timber, the shaft's mouth, a lamp and its glow, a rail.
        Wall(b.Frame("mineWall", 128, 96), Rock, 11);
        // Wall uses the seed and the two numbers after it, here 23 to 25 against 11 to 13 for the
        // near wall. Seeds closer than three apart would reuse one wall's numbers in the other.
        Wall(b.Frame("mineWallFar", 128, 96), RockFar, 23);
        Prop(b.Frame("mineProp", 64, 96, pivot: new Vector2(0.5f, 0f)));
        b.Frame("mineShaft", 96, 96).Circle(48, 48, 46, new Color32(10, 8, 14)).Circle(48, 48, 30, new Color32(4, 3, 6)).Noise(5, 6);
        b.Frame("mineLamp", 12, 16, pivot: new Vector2(0.5f, 1f)).Rect(5, 10, 2, 6, Iron).Circle(6, 6, 5, Lamp).Outline(TimberDark);
        // The ties go over the rails, at x 6 and 38. They are 32 apart in a width of 64, so frames
        // laid end to end keep the spacing.
        b.Frame("mineRail", 64, 8).Rect(0, 5, 64, 2, Iron).Rect(0, 1, 64, 2, Iron).Rect(6, 0, 6, 8, TimberDark).Rect(38, 0, 6, 8, TimberDark);
        b.Frame("fog", 64, 32).RadialGradient(new Vector2Int(32, 16), 32, new Color32(255, 255, 255, 120), new Color32(255, 255, 255, 0));
        b.Frame("speck", 4, 4).Circle(2, 2, 1, White);
    }

    static void Star(PixelCanvas c, Color32 color)
    {
        Span<Vector2Int> points = stackalloc Vector2Int[10];
        for (int i = 0; i < 10; i++)
        {
            float radius = i % 2 == 0 ? 7.6f : 3.2f;
            // Starts at a quarter turn so the first tip points up, then steps 36 degrees. i = 0
            // gives (8, 16) after rounding; i = 1 uses the inner radius at 126 degrees and gives
            // (6, 11).
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            points[i] = new Vector2Int((int)MathF.Round(8f + radius * MathF.Cos(angle)), (int)MathF.Round(8f + radius * MathF.Sin(angle)));
        }
        c.Polygon(points, color).Outline(Ink);
    }

    static void LockIcon(PixelCanvas c)
    {
        c.RoundRect(1, 1, 14, 11, 2, Gold);
        c.Rect(3, 11, 2, 5, Iron).Rect(11, 11, 2, 5, Iron).Rect(3, 15, 10, 2, Iron);
        c.Rect(7, 4, 2, 4, Ink);
        c.Outline(Ink);
    }

    static void Chevron(PixelCanvas c, bool left)
    {
        Span<Vector2Int> points = stackalloc Vector2Int[6];
        // The right arrow's numbers are the left's taken from the width of 24: 18 and 6, 4 and 20,
        // 10 and 14. Change them in pairs to keep the arrows mirrored.
        int a = left ? 18 : 6, tip = left ? 4 : 20, back = left ? 10 : 14;
        points[0] = new(a, 30);
        points[1] = new(tip, 16);
        points[2] = new(a, 2);
        points[3] = new(left ? a + 4 : a - 4, 2);
        points[4] = new(back + (left ? 0 : 0), 16);
        points[5] = new(left ? a + 4 : a - 4, 30);
        c.Polygon(points, White).Outline(Ink);
    }

    static void Wall(PixelCanvas c, Color32 color, int seed)
    {
        c.Fill(color);
        // A ragged top edge, then veins of ore in the rock.
        for (int x = 0; x < c.Width; x++)
        {
            // Whole division gives six neighbouring columns the same drop, so the edge breaks in
            // steps. The drop is 0 to 8 pixels, and at 0 the column keeps its full height.
            int drop = (int)(Hash(x / 6, seed) % 9);
            for (int y = c.Height - drop; y < c.Height; y++) c.SetPixel(x, y, new Color32(0, 0, 0, 0));
        }
        for (int i = 0; i < 6; i++)
        {
            // With a height of 96, y is 0 to 79 and the line ends at most at 82, which stays below
            // the lowest row the ragged edge can cut, 88.
            int x = (int)(Hash(i, seed + 1) % (uint)c.Width), y = (int)(Hash(i, seed + 2) % (uint)(c.Height - 16));
            c.Line(x, y, Math.Min(c.Width - 1, x + 10), y + 3, new Color32(196, 150, 80));
        }
        c.Noise(seed, 8);
    }

    static void Prop(PixelCanvas c)
    {
        c.Rect(4, 0, 8, 96, Timber).Rect(52, 0, 8, 96, Timber).Rect(0, 84, 64, 10, Timber);
        c.Line(12, 60, 52, 84, TimberDark).Line(52, 60, 12, 84, TimberDark);
        c.Outline(TimberDark).Noise(3, 10);
    }

    static uint Hash(int x, int seed)
    {
        // The products are meant to wrap at 32 bits. In a build that checks overflow they would
        // throw without this.
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)seed * 668265263u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }
}
