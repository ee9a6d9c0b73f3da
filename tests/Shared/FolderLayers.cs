namespace LayerChecks;

/// <summary>
/// A table of source folders (or single files) and their levels for one project. A file belongs to the row that is
/// the file itself or the deepest folder holding it; the row "" holds only the files directly in the project's
/// folder. References go to the same level or below; the ones the design makes upward are listed with their reason
/// by the file that makes them and the row it reaches.
/// </summary>
internal sealed class FolderLayers((string Path, int Level, string Area)[] rows)
{
    public (string Path, int Level, string Area)? RowOf(string file)
    {
        (string, int, string)? best = null;
        int bestLength = -1;
        foreach (var row in rows)
        {
            bool match = row.Path.Length == 0
                ? !file.Contains('/')
                : file == row.Path || file.StartsWith(row.Path + "/", StringComparison.Ordinal);
            if (match && row.Path.Length > bestLength) (best, bestLength) = (row, row.Path.Length);
        }
        return best;
    }

    /// <summary>The source files of the references that no row holds.</summary>
    public SortedSet<string> Unlisted(IEnumerable<string> files) =>
        new(files.Where(f => f != SourceFiles.Generated && RowOf(f) is null), StringComparer.Ordinal);

    /// <summary>
    /// The references that reach a higher level, except the listed ones, as readable lines; and the listed ones that
    /// no reference makes any more (a list that keeps only what is still true).
    /// </summary>
    public (SortedSet<string> Upward, SortedSet<string> Stale) Check(
        IEnumerable<TypeReference> references, Func<Type, string?> fileOf, (string From, string ToRow, string Why)[] designed)
    {
        var upward = new SortedSet<string>(StringComparer.Ordinal);
        var used = new HashSet<(string, string)>();
        foreach (var r in references)
        {
            if (r.FromFile is not { } fromFile || fromFile == SourceFiles.Generated) continue;
            if (fileOf(r.To) is not { } toFile || toFile == SourceFiles.Generated) continue;
            if (RowOf(fromFile) is not { } from || RowOf(toFile) is not { } to || to.Level <= from.Level) continue;
            if (designed.Any(d => d.From == fromFile && d.ToRow == to.Path))
            {
                used.Add((fromFile, to.Path));
                continue;
            }
            upward.Add($"{fromFile} ({from.Area}) -> {toFile} ({to.Area}): {r.From.FullName} -> {r.To.FullName} ({r.Via})");
        }
        var stale = new SortedSet<string>(designed.Where(d => !used.Contains((d.From, d.ToRow))).Select(d => $"{d.From} -> {d.ToRow}"), StringComparer.Ordinal);
        return (upward, stale);
    }

    public static string Describe(SortedSet<string> upward, SortedSet<string> stale) =>
        (upward.Count > 0 ? "Upward references:\n" + string.Join("\n", upward) + "\n" : "")
        + (stale.Count > 0 ? "Listed as designed but no longer made (drop them from the list):\n" + string.Join("\n", stale) : "");
}
