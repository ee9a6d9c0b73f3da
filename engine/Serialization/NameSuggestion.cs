namespace Engine.Serialization;

/// <summary>Finds the known name a misspelt one most likely meant, for "did you mean" hints.</summary>
internal static class NameSuggestion
{
    public static string? Closest(string wrong, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var k in known)
        {
            if (string.IsNullOrEmpty(k) || k == wrong) continue;
            if (string.Equals(k, wrong, StringComparison.OrdinalIgnoreCase)) return k;
            int d = Distance(wrong.ToLowerInvariant(), k.ToLowerInvariant());
            if (d < bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }
        int allowed = wrong.Length <= 3 ? 1 : Math.Max(2, wrong.Length / 3);
        return bestDistance <= allowed ? best : null;
    }

    /// <summary>" (did you mean 'x'?)" or nothing.</summary>
    public static string Hint(string wrong, IEnumerable<string> known) =>
        Closest(wrong, known) is { } s ? $" (did you mean '{s}'?)" : "";

    /// <summary>Edit distance counting a swap of neighbours as one edit ("nmae" is one from "name").</summary>
    static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                int v = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) v = Math.Min(v, d[i - 2, j - 2] + 1);
                d[i, j] = v;
            }
        }
        return d[a.Length, b.Length];
    }
}
