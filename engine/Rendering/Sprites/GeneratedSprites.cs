using Engine.ContentSystem;
using Engine.ContentSystem.Procedural;

namespace Engine.Rendering;

/// <summary>
/// The game's sprite sheets (content/sprites/**/*.sprites.json), built and packed into one atlas on first
/// use and kept until the engine resets. A sprite's address is "sheet/frame".
/// </summary>
public static class GeneratedSprites
{
    static SpriteAtlas? atlas;
    static List<SpriteSheetBuilder>? sheets;
    // A sheet that did not build: every later use fails with its error, without building the sheets again.
    static System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure;
    // Drawing is the slow part (tile sets, backdrops): a sheet is drawn once a process for its file and text, and
    // every engine start only packs the drawn sheets again. Nothing changes a sheet after it is drawn.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string File, string Text), SpriteSheetBuilder> drawn = new();

    public static SpriteAtlas Atlas
    {
        get
        {
            if (atlas is null) LoadOnce();
            return atlas!;
        }
    }

    public static IReadOnlyList<SpriteSheetBuilder> Sheets
    {
        get
        {
            if (sheets is null) LoadOnce();
            return sheets!;
        }
    }

    public static AtlasSprite? Find(string address) => Atlas.Find(address);

    static void LoadOnce()
    {
        failure?.Throw();
        try
        {
            Load();
        }
        catch (FormatException ex)
        {
            failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex);
            throw;
        }
    }

    /// <summary>Builds every sheet under the content root's sprites folder (files in path order) and packs them.</summary>
    public static void Load(string? contentRoot = null)
    {
        var root = contentRoot ?? Content.Root;
        var folder = Path.Combine(root, "sprites");
        var built = new List<SpriteSheetBuilder>();
        var fileOf = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Directory.Exists(folder))
        {
            var files = Directory.GetFiles(folder, "*.sprites.json", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
                .Order(StringComparer.Ordinal);
            foreach (var file in files)
            {
                var text = ReadSheet(Path.Combine(root, file), file);
                var key = (file, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text))));
                if (!drawn.TryGetValue(key, out var sheet))
                {
                    sheet = SpriteSheetFile.Build(file, text);
                    drawn[key] = sheet;
                }
                if (fileOf.TryGetValue(sheet.Name, out var other))
                    throw new SpriteSheetFormatException(file, $"sheet name '{sheet.Name}' is also used by {other}");
                fileOf[sheet.Name] = file;
                built.Add(sheet);
            }
        }
        atlas = SpriteAtlas.Pack(built);
        sheets = built;
    }

    /// <summary>A sheet file's text; one that cannot be read is a sheet error naming the file, as a malformed one is.</summary>
    static string ReadSheet(string fullPath, string file)
    {
        try
        {
            return Content.ReadFileText(fullPath, file);
        }
        catch (Serialization.ContentException ex)
        {
            throw new SpriteSheetFormatException(file, ex.Detail, ex);
        }
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        atlas = null;
        sheets = null;
        failure = null;
    }
}
