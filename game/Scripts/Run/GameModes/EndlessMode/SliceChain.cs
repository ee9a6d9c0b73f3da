using System.Numerics;

namespace Vell;

/// <summary>The rules by which the endless chain picks and places its slices, apart from any scene.</summary>
public static class SliceChain
{
    public const float GridSize = 3.2f;

    /// <summary>Records with exactly one opening and a level not above <paramref name="level"/>.</summary>
    public static List<SliceInfo> StartCandidates(IReadOnlyList<SliceInfo> infos, int level)
    {
        var found = new List<SliceInfo>();
        foreach (var info in infos)
            if (info.Openings.Length == 1 && info.Level <= level) found.Add(info);
        return found;
    }

    /// <summary>
    /// The records that may join <paramref name="lastExit"/>: an opening facing it of its width, no Bottom opening on a
    /// side entry, level and minimum difficulty reached; of those the ones still below their maximum difficulty, else
    /// the two with the lowest maximum. When level and difficulty leave none, they are not asked; empty when no record
    /// has a fitting opening at all.
    /// </summary>
    public static List<SliceInfo> Candidates(IReadOnlyList<SliceInfo> infos, Opening lastExit, int level, int difficulty)
    {
        var entry = lastExit.Direction.OpposingDirection();
        var fitting = new List<SliceInfo>();
        foreach (var info in infos)
        {
            if (!hasOpening(info, entry, lastExit.Width)) continue;
            if (entry.IsHorizontal() && info.HasOpening(Direction.Bottom)) continue;
            if (exitOf(info, entry) == null) continue;
            fitting.Add(info);
        }
        var reached = fitting.FindAll(i => i.Level <= level && i.MinDifficulty <= difficulty);
        if (reached.Count == 0) return fitting;
        var preferred = reached.FindAll(i => i.MaxDifficulty > difficulty);
        if (preferred.Count > 0) return preferred;
        // A stable sort: equal maxima keep the registry's order.
        var lowest = reached.Select((info, index) => (info, index)).OrderBy(p => p.info.MaxDifficulty).ThenBy(p => p.index).Select(p => p.info).Take(2).ToList();
        return lowest;
    }

    static bool hasOpening(SliceInfo info, Direction direction, int width)
    {
        foreach (var opening in info.Openings)
            if (opening.Direction == direction && opening.Width == width) return true;
        return false;
    }

    /// <summary>The first opening of the direction (the entry).</summary>
    public static Opening? EntryOf(SliceInfo info, Direction entry)
    {
        foreach (var opening in info.Openings)
            if (opening.Direction == entry) return opening;
        return null;
    }

    /// <summary>The first opening of another direction than the entry (the exit).</summary>
    static Opening? exitOf(SliceInfo info, Direction entry)
    {
        foreach (var opening in info.Openings)
            if (opening.Direction != entry) return opening;
        return null;
    }

    public static Opening? ExitOf(SliceInfo info, Direction entry) => exitOf(info, entry);

    /// <summary>
    /// Where the next slice goes so that its entry <paramref name="entry"/> meets <paramref name="lastExit"/> of the slice
    /// at <paramref name="last"/>: moved by the cells between the two openings, so slices of any size join. An exit at
    /// the bottom is not chained.
    /// </summary>
    public static Vector3 Place(Vector3 last, Opening lastExit, Opening entry, float cell) => lastExit.Direction switch
    {
        Direction.Right or Direction.Left or Direction.Top =>
            new Vector3(last.X + cell * (lastExit.PositionX - entry.PositionX), last.Y + cell * (lastExit.PositionY - entry.PositionY), last.Z),
        Direction.Bottom => last,
        _ => throw new ArgumentException("Uknown Direction type", nameof(lastExit)),
    };

    /// <summary>The world position of an opening of the slice at <paramref name="slice"/>.</summary>
    public static Vector3 OpeningPosition(Vector3 slice, Opening opening, float cell) =>
        new(slice.X + cell * opening.PositionX, slice.Y + cell * opening.PositionY, slice.Z);

    /// <summary>Slice difficulty after <paramref name="loaded"/> further slices, and its level.</summary>
    public static (int Difficulty, int Level) DifficultyAfter(int loaded) => (20 * loaded, 20 * loaded / 50);
}
