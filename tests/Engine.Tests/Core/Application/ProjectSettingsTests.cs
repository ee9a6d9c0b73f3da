/*
 * Checks how ProjectSettings turns project JSON into typed settings and how it reports bad input.
 * One full sample feeds the tests of parsed values, the collision matrix and loading from disk,
 * while small inline snippets cover defaults and errors. Each failure must be a FormatException
 * whose message names the file, and the JSON path or line where the problem lies.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class ProjectSettingsTests
{
    /// <summary>
    /// Parse uses this only as a label in messages; nothing is read from it. The name hides
    /// System.IO.File inside this class, so the load test writes that type out in full.
    /// </summary>
    const string File = "content/project.json";

    /// <summary>
    /// The sample contains a // comment and trailing commas, which strict JSON refuses, so parsing
    /// it covers that leniency too. The layer list fills all 32 slots, with "" for unnamed ones.
    /// </summary>
    const string Project = """
        // the game's settings
        { "product": "Vell", "version": "1.2.3", "platform": "Android", "screen": [1920, 1080], "startScene": "InitScreen",
          "layers": ["Default","TransparentFX","IgnoreRaycast","","Water","UI","","","Character","Lights","Ground","Enemies","EnemyProjectiles",
            "Player1Projectiles","OnlyPlayer","Magnets","Collectables","IgnoredLevelDetails","Traps","Effects","PlayerRope","Interactables",
            "Transportable","PixelEffects","Velocity","Triggers","DeadShit","DynamicEnvironment","Boss","","","Notifications"],
          "tags": ["Untagged","MainCamera","Player"], "sortingLayers": ["Background","Default","Foreground","Effects","UI"],
          "physics2D": { "gravity": [0,-9.81], "queriesHitTriggers": false, "queriesStartInColliders": true,
                         "ignore": [["Character","PlayerRope"], ["Enemies","Enemies"],] },
          "time": { "fixedDeltaTime": 0.02, "maximumDeltaTime": 0.3333 }, "scenes": ["InitScreen","MainMenu","LevelBase"],
          "quality": ["Low","Medium","High"], "input": "Controls", "mixers": ["Master","Sounds","Intro"], }
        """;

    [Fact]
    public void ParsesTheProjectFile()
    {
        var s = ProjectSettings.Parse(Project, File);

        Assert.Equal("Vell", s.Product);
        Assert.Equal("1.2.3", s.Version);
        Assert.Equal(PlatformKind.Android, s.Platform);
        Assert.Equal(new Vector2Int(1920, 1080), s.ScreenSize);
        Assert.Equal("InitScreen", s.StartScene);
        Assert.Equal(["InitScreen", "MainMenu", "LevelBase"], s.Scenes);

        Assert.Equal(32, s.Layers.Length);
        // A layer's index is its position in the list with blank slots counted: "Water" is 4
        // because the blank at 3 holds its place.
        Assert.Equal(8, s.LayerIndex("Character"));
        Assert.Equal(4, s.LayerIndex("Water"));
        Assert.Equal(31, s.LayerIndex("Notifications"));
        // Blank slots can't be looked up by the empty name, and matching is case-sensitive.
        Assert.Equal(-1, s.LayerIndex(""));
        Assert.Equal(-1, s.LayerIndex("character"));

        Assert.Equal(2, s.TagIndex("Player"));
        Assert.Equal(-1, s.TagIndex("Respawn"));
        Assert.Equal(1, s.SortingLayerIndex("Default"));
        Assert.Equal(4, s.SortingLayerOrder(s.SortingLayerIndex("UI")));
        // An unknown sorting layer index falls back to the order of "Default", which is 1 in this
        // sample.
        Assert.Equal(1, s.SortingLayerOrder(99));

        Assert.Equal(new Vector2(0f, -9.81f), s.Gravity);
        Assert.False(s.QueriesHitTriggers);
        Assert.True(s.QueriesStartInColliders);
        Assert.Equal(0.02f, s.FixedDeltaTime);
        Assert.Equal(0.3333f, s.MaximumDeltaTime);
        Assert.Equal(["Low", "Medium", "High"], s.Quality);
        Assert.Equal("Controls", s.Input);
        Assert.Equal(["Master", "Sounds", "Intro"], s.Mixers);
    }

    [Fact]
    public void IgnorePairsClearBothMatrixEntries()
    {
        var s = ProjectSettings.Parse(Project, File);
        // Row a holds one bit per layer b; a set bit means the two layers collide.
        bool Collide(int a, int b) => (s.CollisionMatrix[a] & (1u << b)) != 0;

        Assert.Equal(32, s.CollisionMatrix.Length);
        // "Character" is 8 and "PlayerRope" is 20. The file lists the pair once, yet both
        // directions must be cleared or the result would depend on argument order. "Enemies" (11)
        // paired with itself clears its own diagonal bit.
        Assert.False(Collide(8, 20));
        Assert.False(Collide(20, 8));
        Assert.False(Collide(11, 11));
        Assert.True(Collide(8, 10));
        Assert.True(Collide(0, 31));
        // Comparing whole rows proves that nothing else was cleared: row 8 lacks only bit 20, and
        // row 0, named in no pair, keeps all 32 bits.
        Assert.Equal(~(1u << 20), s.CollisionMatrix[8]);
        Assert.Equal(uint.MaxValue, s.CollisionMatrix[0]);
    }

    [Fact]
    public void MissingKeysKeepDefaultsAndShortLayerListsArePadded()
    {
        // Two names are given, so slots 2 to 31 are filled with "" and the array still has 32
        // entries.
        var s = ProjectSettings.Parse("""{ "layers": ["Default", "TransparentFX"] }""", File);
        Assert.Equal(32, s.Layers.Length);
        Assert.Equal("", s.Layers[31]);
        Assert.Equal(0.02f, s.FixedDeltaTime);
        Assert.Equal(PlatformKind.Android, s.Platform);
        Assert.Equal(PlatformKind.IOS, ProjectSettings.Parse("""{ "platform": "iOS" }""", File).Platform);
    }

    /// <summary>
    /// The path points at the closest culprit: a key, an array element, or the whole list when
    /// "Default" is missing from sortingLayers. A bad ignore pair is reported as the pair, such as
    /// $.physics2D.ignore[0], not as the name inside it. A duplicate layer is reported at its
    /// second occurrence, so "A" at 1 and 2 gives $.layers[2].
    /// </summary>
    [Theory]
    [InlineData("""{ "time": { "fixedDeltaTime": "fast" } }""", "$.time.fixedDeltaTime")]
    [InlineData("""{ "time": { "fixedDeltaTime": 0 } }""", "$.time.fixedDeltaTime")]
    [InlineData("""{ "time": { "fixedDelta": 0.02 } }""", "$.time.fixedDelta")]
    [InlineData("""{ "physics2D": { "gravity": [0] } }""", "$.physics2D.gravity")]
    [InlineData("""{ "physics2D": { "ignore": [["Default","Nope"]] } }""", "$.physics2D.ignore[0]")]
    [InlineData("""{ "physics2D": { "ignore": [["Default"]] } }""", "$.physics2D.ignore[0]")]
    [InlineData("""{ "physics2D": { "ignore": [["Default", ""]] } }""", "$.physics2D.ignore[0]")]
    [InlineData("""{ "layers": ["Default", 3] }""", "$.layers[1]")]
    [InlineData("""{ "layers": ["Default", "A", "A"] }""", "$.layers[2]")]
    [InlineData("""{ "layers": ["Water"] }""", "$.layers[0]")]
    [InlineData("""{ "tags": ["Player"] }""", "$.tags[0]")]
    [InlineData("""{ "tags": ["Untagged", ""] }""", "$.tags[1]")]
    [InlineData("""{ "sortingLayers": ["Background"] }""", "$.sortingLayers")]
    [InlineData("""{ "scenes": ["A"], "startScene": "B" }""", "$.startScene")]
    [InlineData("""{ "platform": "Amiga" }""", "$.platform")]
    [InlineData("""{ "screen": [1920, -1] }""", "$.screen[1]")]
    [InlineData("""{ "product": "A", "product": "B" }""", "$.product")]
    [InlineData("""{ "colour": "red" }""", "$.colour")]
    [InlineData("""[1, 2]""", "$")]
    public void MalformedSettingsNameTheFileAndThePath(string json, string path)
    {
        var error = Assert.Throws<FormatException>(() => ProjectSettings.Parse(json, File));
        // The colon after the path makes the match exact: an error that named only $.time would
        // not pass for $.time.fixedDeltaTime.
        Assert.StartsWith($"{File}: {path}:", error.Message);
    }

    [Fact]
    public void TooManyLayersAreRefused()
    {
        // Builds "Default", "L1" to "L32": 33 unique names with a valid first one, so the count is
        // the only thing wrong.
        string layers = string.Join(",", Enumerable.Range(0, 33).Select(i => i == 0 ? "\"Default\"" : $"\"L{i}\""));
        var error = Assert.Throws<FormatException>(() => ProjectSettings.Parse($$"""{ "layers": [{{layers}}] }""", File));
        Assert.StartsWith($"{File}: $.layers:", error.Message);
    }

    [Fact]
    public void BrokenJsonNamesTheFileAndLine()
    {
        var error = Assert.Throws<FormatException>(() => ProjectSettings.Parse("{\n  \"product\": \"Vell\"\n  \"version\": 1 }", File));
        Assert.StartsWith($"{File}: invalid JSON at line 3", error.Message);
    }

    [Fact]
    public void LoadReadsTheFileAndNamesItInErrors()
    {
        using var temp = Engine.Testing.TempFolder.Create("engine-tests");
        string path = temp.In("project.json");
        System.IO.File.WriteAllText(path, Project);
        Assert.Equal("1.2.3", ProjectSettings.Load(path).Version);
        // Overwrites the same file with an array where an object is expected; the error must carry
        // the real path passed to Load.
        System.IO.File.WriteAllText(path, """{ "time": [] }""");
        var error = Assert.Throws<FormatException>(() => ProjectSettings.Load(path));
        Assert.Contains(path, error.Message);
        Assert.Contains("$.time", error.Message);
    }
}
