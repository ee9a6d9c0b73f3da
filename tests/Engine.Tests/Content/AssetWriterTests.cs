/*
 * Tests loading the data assets of a resources folder and turning a data asset into JSON text that
 * the content reader accepts. The nested types give the writer scalars, lists, a dictionary, a
 * private serialized field and a content reference to handle. The round-trip tests pass the output
 * of AssetWriter.Write to Read, which fills a new SjRoster through ValueCodec, so a field the
 * writer omits comes back with its initializer's value. xUnit builds a new instance of the class
 * for each test, so no two tests share a TestGame.
 */
using System.Numerics;
using System.Text.Json;
using Engine.ContentSystem;
using Engine.Serialization;
using Engine.Testing;
using Xunit;
using Assets = Engine.ContentSystem.Content;

namespace Engine.Tests;

/// <summary>Loading every asset of a resources folder, and writing a data asset as the file the content store reads back.</summary>
public class AssetWriterTests : IDisposable
{
    public enum SjMood { Calm, Bold }

    [Serializable]
    public class SjEntry
    {
        public string Name = "";
        public int Wins;
        public List<float> Laps = new();
    }

    public sealed class SjRoster : DataAsset
    {
        public string Title = "untitled";
        public int Count;
        public float Speed = 1.5f;
        public char Mark = '?';
        public SjMood Mood;
        public Vector2 Start;
        public Color Tint = Color.White;
        public bool Open = true;
        public List<SjEntry> Entries = new();
        public Dictionary<string, int> Scores = new();
        /// <summary>
        /// Stays null until Hidden is first read. Filling it through that property and finding
        /// "kept" after the round trip proves that a private field marked Serialize is both written
        /// and read.
        /// </summary>
        [Serialize] List<string>? hidden;
        public string? Note;

        public List<string> Hidden => hidden ??= new();
    }

    public sealed class SjLinked : DataAsset
    {
        public List<SjEntry> Entries = new();
        public ContentTests.SjTile? Tile;
    }

    readonly TestGame game = TestGame.Create(new TestGameOptions { ContentRoot = "content" });

    public void Dispose()
    {
        game.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void AFolderLoadsEveryAssetOfTheTypeInPathOrderWithSubFoldersAndNotItsNamesakes()
    {
        var crew = Assets.LoadAll<ContentTests.SjSettings>("SjCrew");
        Assert.Equal(["first", "second", "third"], crew.Select(s => s.Title));
        // LoadAll hands out the instance that Load returns for the bare file name, so both go
        // through one cache.
        Assert.Same(Assets.Load<ContentTests.SjSettings>("b_second"), crew[1]);
        // Slashes around the folder name make no difference, and the type argument picks the tile
        // out of the folder that gave three settings above.
        Assert.Equal(["c"], Assets.LoadAll<ContentTests.SjTile>("/SjCrew/").Select(t => t.Symbol.ToString()));
        Assert.Empty(Assets.LoadAll<ContentTests.SjSettings>("Nobody"));
    }

    static SjRoster Read(string text)
    {
        using var doc = JsonDocument.Parse(text);
        // A nested type is joined to its outer class with a dot here, where Type.FullName would
        // use a plus sign.
        Assert.Equal("Engine.Tests.AssetWriterTests.SjRoster", doc.RootElement.GetProperty("type").GetString());
        var read = new SjRoster();
        ValueCodec.SetFields(read, doc.RootElement.GetProperty("fields"), new ReadContext("(written)", null), "$.fields");
        return read;
    }

    [Fact]
    public void AWrittenAssetReadsBackAndLeavesOutWhatEqualsAFreshOne()
    {
        var roster = new SjRoster
        {
            Title = "Crew \"A\": one, two", Count = 3, Speed = 0.1f, Mark = '#', Mood = SjMood.Bold, Start = new Vector2(1, -2),
            Tint = new Color(0.5f, 0.25f, 1f, 1f), Open = false, Note = null,
            Entries = { new SjEntry { Name = "Ada", Wins = 2, Laps = { 1.25f, 3f } }, new SjEntry() },
            Scores = { ["b"] = 2, ["a"] = 1 },
        };
        roster.Hidden.Add("kept");
        string text = AssetWriter.Write(roster);
        Assert.EndsWith("\n", text);
        var read = Read(text);
        // Tuple equality is exact, so Speed has to come back as the same float as 0.1f and not
        // merely close to it.
        Assert.Equal((roster.Title, roster.Count, roster.Speed, roster.Mark, roster.Mood, roster.Start, roster.Tint, roster.Open),
            (read.Title, read.Count, read.Speed, read.Mark, read.Mood, read.Start, read.Tint, read.Open));
        // The second entry equals a new SjEntry, yet it must keep its place in the list, or the
        // count and order would change.
        Assert.Equal(["Ada", ""], read.Entries.Select(e => e.Name));
        Assert.Equal([1.25f, 3f], read.Entries[0].Laps);
        Assert.Equal(roster.Scores, read.Scores);
        Assert.Equal(["kept"], read.Hidden);

        string fresh = AssetWriter.Write(new SjRoster());
        Assert.Equal("{\"type\": \"Engine.Tests.AssetWriterTests.SjRoster\", \"fields\": {}}\n", fresh);
        // Leaving out defaults also applies inside list items: Wins is 0, as in a new SjEntry, so
        // only Name is written.
        Assert.DoesNotContain("\"Wins\"", AssetWriter.Write(new SjRoster { Entries = { new SjEntry { Name = "x" } } }), StringComparison.Ordinal);
    }

    [Fact]
    public void LongValuesBreakIntoLinesAndShortOnesStayOnOne()
    {
        var roster = new SjRoster();
        // One entry takes about 37 characters, so twelve cannot share a line of 120 and the list
        // has to break, while each entry still fits on its own line.
        for (int i = 0; i < 12; i++) roster.Entries.Add(new SjEntry { Name = "pilot number " + i, Wins = i });
        var lines = AssetWriter.Write(roster).Split('\n');
        Assert.All(lines, l => Assert.True(l.Length <= 120, l));
        Assert.Contains("      {\"Name\": \"pilot number 3\", \"Wins\": 3},", lines);
        Assert.Equal(12, Read(string.Join('\n', lines)).Entries.Count);
    }

    [Fact]
    public void AReferenceToContentIsRefusedNamingTheField()
    {
        // Tile has to be set, because a null would equal the fresh value and be left out before
        // the writer had anything to refuse.
        var linked = new SjLinked { Tile = Assets.Load<ContentTests.SjTile>("tiles/rock") };
        var ex = Assert.Throws<NotSupportedException>(() => AssetWriter.Write(linked));
        Assert.Equal("Engine.Tests.AssetWriterTests.SjLinked.Tile: references to content are not written", ex.Message);
    }
}
