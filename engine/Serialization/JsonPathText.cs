namespace Engine.Serialization;

/// <summary>Builds the JSON paths that error messages point at.</summary>
internal static class JsonPathText
{
    public static string Property(string path, string name)
    {
        foreach (char c in name)
            if (!char.IsLetterOrDigit(c) && c != '_') return $"{path}['{name}']";
        return name.Length == 0 ? $"{path}['']" : $"{path}.{name}";
    }

    public static string Index(string path, int index) => $"{path}[{index}]";
}
