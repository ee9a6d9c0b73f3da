namespace Engine.ContentSystem;

/// <summary>One file the content index knows.</summary>
internal sealed class ContentEntry(ContentKind kind, string address, string name, string file, string fullPath)
{
    public ContentKind Kind { get; } = kind;

    /// <summary>How content names it: "scenes/Arena", "Interactables/Door", "tiles/rock", "rosters/pilots.txt".</summary>
    public string Address { get; } = address;

    /// <summary>The bare name: the file name without its content extension.</summary>
    public string Name { get; } = name;

    /// <summary>Content-relative path with extension, as error messages show it.</summary>
    public string File { get; } = file;

    public string FullPath { get; } = fullPath;

    public override string ToString() => File;
}
