/*
 * Checks XMLHelper by writing an XmlRoster and reading it back from a path, from text and as a
 * named text asset, and by feeding it documents and files it must refuse. xUnit creates a new
 * XmlHelperTests for each test case, so each case works in its own temporary folder, which Dispose
 * removes. The tests on text assets put their file in the folder's "text" directory and create a
 * TestGame whose content root is that folder.
 */
using Engine.Testing;
using PlatformChecks;
using Xunit;

namespace Tarnwick.Tests;

public class XmlRoster
{
    public string Name = "";
    public List<int> Waves = new();
}

public sealed class XmlHelperTests : IDisposable
{
    readonly TempFolder folder = TempFolder.Create("tarnwick-xml");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Shared by the tests and only read by them; AssertRoster repeats these values as literals, so
    /// the two must be changed together.
    /// </summary>
    static readonly XmlRoster Roster = new() { Name = "forest", Waves = [3, 5, 8] };

    static void AssertRoster(XmlRoster read)
    {
        Assert.Equal("forest", read.Name);
        Assert.Equal([3, 5, 8], read.Waves);
    }

    [Fact]
    public void AnObjectWrittenToAFileReadsBackFromThePathAndFromItsText()
    {
        string path = Path.Combine(folder.Path, "roster.xml");
        // The path already holds a file, so the test also covers replacing old text and not just
        // creating a new file.
        File.WriteAllText(path, "old content that is longer than the new one will be, by far, by very far indeed");
        XMLHelper.SerializeObject(path, Roster);

        AssertRoster(XMLHelper.DeserializeStringFromPath<XmlRoster>(path));
        AssertRoster(XMLHelper.DeserializeString<XmlRoster>(File.ReadAllText(path)));
        // Only the target may remain in the folder, so a temporary file left behind by the writer
        // would fail here.
        Assert.Equal(["roster.xml"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
        // The file is closed again: it can be deleted at once.
        File.Delete(path);
    }

    /// <summary>
    /// The file lies in "text" under the content root, but the asset name leaves that directory
    /// out. It is found both with and without its extension.
    /// </summary>
    [Fact]
    public void ATextAssetOfTheContentIsReadByItsName()
    {
        Directory.CreateDirectory(Path.Combine(folder.Path, "text"));
        XMLHelper.SerializeObject(Path.Combine(folder.Path, "text", "Roster.xml"), Roster);
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = folder.Path });
        AssertRoster(XMLHelper.DeserializeTextAsset<XmlRoster>("Roster.xml"));
        AssertRoster(XMLHelper.DeserializeTextAsset<XmlRoster>("Roster"));
    }

    /// <summary>
    /// The first row lacks its closing root tag, and the second is well formed but has the wrong
    /// root. The nested entities expand to only 80 characters (8 times 10), so that row is refused
    /// for its document type and not for its size. In the last row the name alone reaches
    /// MaxCharacters, and the tags add 36 more.
    /// </summary>
    public static TheoryData<string, string> BadDocuments() => new()
    {
        { "not xml", "<XmlRoster><Name>forest</Name>" },
        { "another root", "<Other />" },
        { "document type", "<!DOCTYPE x [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;\">]><XmlRoster><Name>&b;</Name></XmlRoster>" },
        { "external entity", "<!DOCTYPE x [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><XmlRoster><Name>&e;</Name></XmlRoster>" },
        { "too long", "<XmlRoster><Name>" + new string('x', XMLHelper.MaxCharacters) + "</Name></XmlRoster>" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void DamagedOrHostileDocumentsFailWithAClearError(string name, string xml)
    {
        Assert.NotEmpty(name);
        Assert.Throws<InvalidOperationException>(() => XMLHelper.DeserializeString<XmlRoster>(xml));
        string path = Path.Combine(folder.Path, "bad.xml");
        File.WriteAllText(path, xml);
        Assert.Throws<InvalidOperationException>(() => XMLHelper.DeserializeStringFromPath<XmlRoster>(path));
        // On Windows this fails if the refused read left the file open.
        File.Delete(path);
    }

    /// <summary>
    /// The two ways of reading report absence differently: the path gives a FileNotFoundException,
    /// the asset name a ContentException.
    /// </summary>
    [Fact]
    public void AMissingFileOrTextAssetFails()
    {
        Assert.Throws<FileNotFoundException>(() => XMLHelper.DeserializeStringFromPath<XmlRoster>(Path.Combine(folder.Path, "none.xml")));
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = folder.Path });
        Assert.Throws<Engine.Serialization.ContentException>(() => XMLHelper.DeserializeTextAsset<XmlRoster>("none"));
    }

    /// <summary>A file longer than the reader takes is refused before it is read.</summary>
    [Fact]
    public void AnOversizedFileIsRefusedBeforeItIsRead()
    {
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = folder.Path });

        string big = folder.In("big.xml");
        HostileFiles.MakeOversized(big, 4L * XMLHelper.MaxCharacters);
        // Damaged documents raise the same exception type, so the message is checked to show that
        // the length was the reason.
        Assert.Contains("longer than", Assert.Throws<InvalidOperationException>(() => XMLHelper.DeserializeStringFromPath<XmlRoster>(big)).Message);
    }

    /// <summary>A pipe in place of the file (read by path and as a text asset) is refused without waiting, naming it.</summary>
    [UnixFact]
    public void APipeInPlaceOfTheFileIsRefusedAtOnceNamingIt()
    {
        Directory.CreateDirectory(folder.In("text"));
        string asset = folder.In("text", "Roster.xml");
        XMLHelper.SerializeObject(asset, Roster);
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = folder.Path });

        // The game is created while a regular file is still there; only then does the pipe take
        // its place. Opening a pipe that has no writer normally blocks, hence the time limit on
        // the two reads.
        File.Delete(asset);
        HostileFiles.MakePipe(asset);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var byPath = Assert.Throws<Engine.Storage.UnreadableFileException>(() => XMLHelper.DeserializeStringFromPath<XmlRoster>(asset));
        var byName = Assert.Throws<Engine.Serialization.ContentException>(() => XMLHelper.DeserializeTextAsset<XmlRoster>("Roster.xml"));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), $"took {watch.Elapsed}");
        // Reading by path reports the full path and the reason separately, while the asset error
        // names the file relative to the content root.
        Assert.Equal((asset, "is not a regular file (a pipe, socket or device)"), (byPath.FilePath, byPath.Reason));
        Assert.Equal("text/Roster.xml: is not a regular file (a pipe, socket or device)", byName.Message);
    }
}
