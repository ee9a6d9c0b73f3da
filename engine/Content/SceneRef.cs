/*
 * Wraps a scene name as a value compared by exact, case-sensitive text, so "Stage_1_1" and
 * "scenes/Stage_1_1" are unequal; a default instance holds a null name, which counts as empty,
 * hashes to 0 and prints as "".
 */
namespace Engine.ContentSystem;

/// <summary>A scene named in data, by name or path ("Stage_1_1", "scenes/Stage_1_1").</summary>
[Serializable]
public struct SceneRef : IEquatable<SceneRef>
{
    public string Name;

    public SceneRef(string name) => Name = name;

    public readonly bool IsEmpty => string.IsNullOrEmpty(Name);

    public readonly bool Equals(SceneRef other) => Name == other.Name;
    public override readonly bool Equals(object? obj) => obj is SceneRef s && Equals(s);
    public override readonly int GetHashCode() => Name?.GetHashCode(StringComparison.Ordinal) ?? 0;
    public static bool operator ==(SceneRef a, SceneRef b) => a.Equals(b);
    public static bool operator !=(SceneRef a, SceneRef b) => !a.Equals(b);
    public override readonly string ToString() => Name ?? "";
}
