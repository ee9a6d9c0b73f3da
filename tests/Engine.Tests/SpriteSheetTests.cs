/*
 * Tests that sprite sheets written as JSON are drawn into textures, can be found by name, and give
 * useful errors when broken. Every test writes its files into a private temporary content folder,
 * then calls Start, and only then loads sprites. A sprite is addressed by its sheet's path under
 * sprites plus its own name, as in art/flag. The game is disposed when the test method ends,
 * before Dispose deletes the folder.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class SpriteSheetTests : IDisposable
{
    readonly string content = Path.Combine(Path.GetTempPath(), "vell-sheets-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// WriteAllText does not create folders, so the one for the ui/icons sheet must exist before
    /// Write runs.
    /// </summary>
    public SpriteSheetTests() => Directory.CreateDirectory(Path.Combine(content, "sprites", "ui"));

    public void Dispose() => Directory.Delete(content, true);

    void Write(string sheet, string json) => File.WriteAllText(Path.Combine(content, "sprites", sheet + ".sprites.json"), json);

    TestGame Start() => TestGame.Create(new TestGameOptions { ContentRoot = content });

    /// <summary>
    /// flag and dot take the sheet's 8 pixels per unit and corner pivot, while block sets its own.
    /// dot names no fill, and the test expects it to come out white.
    /// </summary>
    const string Sheet = """
        // comments and trailing commas are fine
        { "type": "SpriteSheet", "name": "art", "pixelsPerUnit": 8, "pivot": [0, 0], "sprites": [
          { "name": "flag", "palette": { "r": "#FF0000", "b": [0, 0, 1, 1] }, "rows": ["rr..", "r.bb"] },
          { "name": "block", "size": [3, 2], "fill": "#00FF0080", "pixelsPerUnit": 2, "pivot": [0.5, 0.5] },
          { "name": "dot", "size": [4, 4], "shape": "circle" },
        ] }
        """;

    [Fact]
    public void DeclaredSpritesAreDrawnAtLoad()
    {
        Write("art", Sheet);
        using var game = Start();
        var flag = SpriteSheets.Load("art/flag")!;
        var t = flag.Texture!;
        Assert.Equal((4, 2), (t.Width, t.Height));
        // The first row is the top one.
        Assert.Equal(new Color32(255, 0, 0), t.GetPixel(0, 1));
        // Texture y runs upwards: the top row "rr.." is y = 1 and "r.bb" is y = 0. So (2, 1) falls
        // on a dot, which stays clear, and (3, 0) on a b.
        Assert.Equal(default, t.GetPixel(2, 1));
        Assert.Equal(new Color32(0, 0, 255), t.GetPixel(3, 0));
        Assert.Equal((8f, Vector2.Zero), (flag.PixelsPerUnit, flag.Pivot));

        var block = SpriteSheets.Load("art/block")!;
        Assert.Equal((2f, new Vector2(0.5f)), (block.PixelsPerUnit, block.Pivot));
        // The fill #00FF0080 ends in alpha 0x80, which is 128.
        Assert.Equal(new Color32(0, 255, 0, 128), block.Texture!.GetPixel(2, 1));

        var dot = SpriteSheets.Load("art/dot")!.Texture!;
        Assert.Equal(new Color32(255, 255, 255), dot.GetPixel(1, 1));
        // The corner lies outside the circle, so it must stay clear.
        Assert.Equal(default, dot.GetPixel(0, 0));

        Assert.Same(flag, SpriteSheets.Load("art/flag"));
        // An unknown sheet gives null, whereas a missing sprite in an existing sheet makes Load
        // throw, as one of the broken cases shows.
        Assert.Null(SpriteSheets.Load("nosuch/flag"));
        Assert.True(SpriteSheets.Exists("art/dot"));
        Assert.False(SpriteSheets.Exists("art/nope"));
    }

    [Fact]
    public void ScenesReachSheetSpritesByName()
    {
        Write("ui/icons", """{ "type": "SpriteSheet", "sprites": [ { "name": "coin", "size": [2, 2], "fill": "#FFD700" } ] }""");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "Icons.scene.json"), """
            { "format": "scene/1", "objects": [ { "id": "c", "name": "Coin", "components": [
              { "type": "SpriteRenderer", "fields": { "Sprite": { "asset": "ui/icons/coin" } } } ] } ] }
            """);
        using var game = Start();
        game.LoadScene("Icons");
        var r = game.Find<SpriteRenderer>("Coin")!;
        Assert.Equal("coin", r.Sprite!.Name);
        // Neither the sheet nor the sprite sets pixelsPerUnit, so the default applies.
        Assert.Equal(Sprite.DefaultPixelsPerUnit, r.Sprite.PixelsPerUnit);
    }

    [Fact]
    public void ADestroyedSpriteIsMadeAgain()
    {
        Write("art", Sheet);
        using var game = Start();
        var first = SpriteSheets.Load("art/flag")!;
        // Load normally returns the same object again, so it must notice that this one was
        // destroyed and draw a new sprite.
        EngineObject.DestroyImmediate(first);
        var second = SpriteSheets.Load("art/flag");
        Assert.True(second);
        Assert.NotSame(first, second);
    }

    [Theory]
    [InlineData("""{ "type": "Sheet", "sprites": [] }""", "$.type")]
    [InlineData("""{ "type": "SpriteSheet", "name": "other", "sprites": [] }""", "must match its file name")]
    [InlineData("""{ "type": "SpriteSheet", "sprites": [], "colour": 1 }""", "unknown key 'colour'")]
    [InlineData("""{ "type": "SpriteSheet", "sprites": [ { "name": "x", "rows": ["ab", "a"], "palette": { "a": "#fff", "b": "#000" } } ] }""", "$.sprites[0].rows[1]")]
    [InlineData("""{ "type": "SpriteSheet", "sprites": [ { "name": "x", "rows": ["aq"], "palette": { "a": "#fff" } } ] }""", "'q' is not in the palette")]
    [InlineData("""{ "type": "SpriteSheet", "sprites": [ { "name": "x", "size": [2, 2], "shape": "star" } ] }""", "unknown shape 'star'")]
    [InlineData("""{ "type": "SpriteSheet", "sprites": [ { "name": "x", "size": [0, 2] } ] }""", "$.sprites[0].size")]
    [InlineData("""{ "type": "SpriteSheet", "sprites": [ { "name": "x", "size": [2, 2] }, { "name": "x", "size": [1, 1] } ] }""", "a second sprite named 'x'")]
    [InlineData("""{ "type": "SpriteSheet", "sprites": [ { "name": "y", "size": [2, 2] } ] }""", "no sprite named 'x'")]
    [InlineData("""{ "type": "SpriteSheet", "pixelsPerUnit": -1, "sprites": [] }""", "$.pixelsPerUnit")]
    [InlineData("""{ "type": "SpriteSheet", "sprites": [ { "name": "x" """, "invalid JSON")]
    public void BrokenSheetsNameTheFileAndPlace(string json, string expected)
    {
        Write("art", json);
        using var game = Start();
        // Start must succeed with the broken sheet in place; the error is due when a sprite from
        // it is loaded. Only fragments of the message are checked, so its remaining wording may
        // change.
        var ex = Assert.Throws<ContentException>(() => SpriteSheets.Load("art/x"));
        Assert.Contains("sprites/art.sprites.json", ex.Message);
        Assert.Contains(expected, ex.Message);
    }
}
