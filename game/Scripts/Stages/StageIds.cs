using System.Text.Json;
using Engine.Serialization;
using Engine.Storage;

namespace Vell;

/// <summary>The ids of the stages under a content root's "stages" folder, read without starting the engine.</summary>
public static class StageIds
{
    public const string Folder = "stages";
    const string StageType = "Vell.StageInfo";

    /// <summary>The ids in file order; a file that cannot be read is an error naming it.</summary>
    /// <exception cref="ContentException">A stage file is too large or not JSON.</exception>
    public static List<string> In(string contentRoot)
    {
        var ids = new List<string>();
        var folder = Path.Combine(contentRoot, Folder);
        if (!Directory.Exists(folder)) return ids;
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var files = Directory.GetFiles(folder, "*.asset.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            string name = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
            try
            {
                using var doc = JsonDocument.Parse(BoundedFile.ReadAllText(file, BoundedFile.ContentLimit), options);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
                    || type.GetString() != StageType) continue;
                if (root.TryGetProperty("fields", out var fields) && fields.ValueKind == JsonValueKind.Object
                    && fields.TryGetProperty("Id", out var id) && id.ValueKind == JsonValueKind.String && id.GetString() is { Length: > 0 } text)
                    ids.Add(text);
            }
            catch (Exception ex) when (ex is JsonException or UnreadableFileException or IOException)
            {
                throw new ContentException(name, "$", ex.Message, ex);
            }
        }
        return ids;
    }
}
