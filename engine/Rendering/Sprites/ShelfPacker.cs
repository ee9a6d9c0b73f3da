namespace Engine.Rendering;

/// <summary>
/// Packs rectangles into a fixed page in rows ("shelves"), bottom row first. Deterministic: the same
/// sequence of sizes always gives the same places.
/// </summary>
internal sealed class ShelfPacker
{
    readonly List<(int Y, int Height, int X)> shelves = new();
    int top;

    public ShelfPacker(int width, int height, int padding = 1)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "page size must be positive");
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        Width = width;
        Height = height;
        Padding = padding;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Empty pixels kept between rectangles (and at the page edges) so filtering does not bleed.</summary>
    public int Padding { get; }

    /// <summary>Finds a place for a w × h rectangle; false when the page is full.</summary>
    public bool TryPack(int w, int h, out int x, out int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(w);
        ArgumentOutOfRangeException.ThrowIfNegative(h);
        int pw = w + Padding, ph = h + Padding;
        // The shortest shelf that fits wastes the least height; ties go to the older shelf.
        int best = -1;
        for (int i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            if (ph <= s.Height && s.X + pw <= Width && (best < 0 || s.Height < shelves[best].Height)) best = i;
        }
        if (best >= 0)
        {
            var s = shelves[best];
            x = s.X;
            y = s.Y;
            shelves[best] = (s.Y, s.Height, s.X + pw);
            return true;
        }
        if (Padding + pw <= Width && top + Padding + ph <= Height)
        {
            int shelfY = top + Padding;
            shelves.Add((shelfY, ph, Padding + pw));
            top = shelfY + ph - Padding;
            x = Padding;
            y = shelfY;
            return true;
        }
        x = y = 0;
        return false;
    }
}
