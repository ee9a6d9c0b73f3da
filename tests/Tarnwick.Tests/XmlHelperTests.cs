/*
 * Checks that XMLHelper round-trips an object through a file, a string and a named text asset, and
 * that it refuses input it cannot accept. Each test works in a fresh temporary folder, which also
 * serves as the content root where a TestGame is needed; text assets then lie in its "text"
 * subfolder. A game declared with using ends with its test method, before Dispose deletes the
 * folder beneath it.
 */
using Engine.Testing;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>
/// The type and field names double as the element names in BadDocuments. After a rename those
/// documents would be refused for having the wrong root, and no longer for the defect they are
/// meant to show.
/// </summary>
public class XmlRoster
{
    public string Name = "";
    public List<int> Waves = new();
}

public sealed class XmlHelperTests : IDisposable
{
    /// <summary>
    /// The test class is constructed anew for each case, so the GUID keeps cases and parallel runs
    /// out of each other's files.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tarnwick-xml-" + Guid.NewGuid().ToString("N"));

    public XmlHelperTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static readonly XmlRoster Roster = new() { Name = "forest", Waves = [3, 5, 8] };

    static void AssertRoster(XmlRoster read)
    {
        Assert.Equal("forest", read.Name);
        Assert.Equal([3, 5, 8], read.Waves);
    }

    [Fact]
    public void AnObjectWrittenToAFileReadsBackFromThePathAndFromItsText()
    {
        string path = Path.Combine(folder, "roster.xml");
        // The target already exists, so the write has to replace it: appending to this text would
        // leave a file that is not XML.
        File.WriteAllText(path, "old content that is longer than the new one will be, by far, by very far indeed");
        XMLHelper.SerializeObject(path, Roster);

        AssertRoster(XMLHelper.DeserializeStringFromPath<XmlRoster>(path));
        AssertRoster(XMLHelper.DeserializeString<XmlRoster>(File.ReadAllText(path)));
        // No temporary or backup file may remain beside the target.
        Assert.Equal(["roster.xml"], Directory.GetFiles(folder).Select(Path.GetFileName));
        // The file is closed again: it can be deleted at once.
        File.Delete(path);
    }

    [Fact]
    public void ATextAssetOfTheContentIsReadByItsName()
    {
        Directory.CreateDirectory(Path.Combine(folder, "text"));
        XMLHelper.SerializeObject(Path.Combine(folder, "text", "Roster.xml"), Roster);
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = folder });
        // The name resolves with and without its extension to the same file.
        AssertRoster(XMLHelper.DeserializeTextAsset<XmlRoster>("Roster.xml"));
        AssertRoster(XMLHelper.DeserializeTextAsset<XmlRoster>("Roster"));
    }

    /// <summary>
    /// The first value just labels the case. In "document type", b stands for eight times a, 8 × 10
    /// = 80 characters. In "too long", the name alone has MaxCharacters characters, so the tags
    /// around it push the document over the limit.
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
        // Each document goes through the string and then the file entry point, and both must
        // report the same exception type.
        Assert.Throws<InvalidOperationException>(() => XMLHelper.DeserializeString<XmlRoster>(xml));
        string path = Path.Combine(folder, "bad.xml");
        File.WriteAllText(path, xml);
        Assert.Throws<InvalidOperationException>(() => XMLHelper.DeserializeStringFromPath<XmlRoster>(path));
        File.Delete(path);
    }

    [Fact]
    public void AMissingFileOrTextAssetFails()
    {
        // The two routes differ: a missing path gives the ordinary file exception, a missing asset
        // name the content system's own.
        Assert.Throws<FileNotFoundException>(() => XMLHelper.DeserializeStringFromPath<XmlRoster>(Path.Combine(folder, "none.xml")));
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = folder });
        Assert.Throws<Engine.Serialization.ContentException>(() => XMLHelper.DeserializeTextAsset<XmlRoster>("none"));
    }

    /// <summary>A pipe in place of the file (read by path and as a text asset) is refused without waiting; so is an oversized file.</summary>
    [Fact]
    public void APipeOrOversizedFileIsRefusedAtOnceNamingIt()
    {
        Directory.CreateDirectory(Path.Combine(folder, "text"));
        string asset = Path.Combine(folder, "text", "Roster.xml");
        XMLHelper.SerializeObject(asset, Roster);
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = folder });

        string big = Path.Combine(folder, "big.xml");
        // UTF-8 needs at most 4 bytes per character, so a file of more than 4 × MaxCharacters
        // bytes must exceed the limit whatever it holds, and its length alone is enough to refuse
        // it. The 4L keeps the product from overflowing an int.
        using (var f = File.Create(big)) f.SetLength(4L * XMLHelper.MaxCharacters + 1);
        Assert.Contains("longer than", Assert.Throws<InvalidOperationException>(() => XMLHelper.DeserializeStringFromPath<XmlRoster>(big)).Message);
        // Windows has no mkfifo command, so the pipe half is skipped there.
        if (OperatingSystem.IsWindows()) return;

        // mkfifo fails if the name is taken, so the regular file has to go first.
        File.Delete(asset);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", asset)) mkfifo.WaitForExit();
        // Opening a pipe for reading normally blocks until a writer appears, and none does here.
        // The two refusals together must stay under 3 seconds.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var byPath = Assert.Throws<Engine.Storage.UnreadableFileException>(() => XMLHelper.DeserializeStringFromPath<XmlRoster>(asset));
        var byName = Assert.Throws<Engine.Serialization.ContentException>(() => XMLHelper.DeserializeTextAsset<XmlRoster>("Roster.xml"));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), $"took {watch.Elapsed}");
        // By path, the exception carries the full path and the reason separately; by name, the
        // message starts with the path relative to the content root.
        Assert.Equal((asset, "is not a regular file (a pipe, socket or device)"), (byPath.FilePath, byPath.Reason));
        Assert.Equal("text/Roster.xml: is not a regular file (a pipe, socket or device)", byName.Message);
    }
}
