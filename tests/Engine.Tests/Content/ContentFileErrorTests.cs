/*
 * Checks how unreadable scenes, templates and project files are reported in the log. Each test
 * writes its own damaged content to a temporary root, starts a TestGame or GameHost on it and then
 * counts the errors. With TestGame, ExpectLog announces the error and Assert.Single over the
 * game's logs proves there was just one. The project file test has no TestGame to ask, so it swaps
 * EngineLog.Handler for a collector while the host runs.
 */
using Engine.ContentSystem;
using Engine.Hosting;
using Engine.Serialization;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Content files that cannot be read: one error line naming the file as the content root sees it, never a stack trace.</summary>
public class ContentFileErrorTests : IDisposable
{
    readonly TempFolder root = TempFolder.Create("engine-content-errors");

    public ContentFileErrorTests()
    {
        // The Write helpers do not create directories, so both folders have to exist before a test
        // writes into them.
        Directory.CreateDirectory(Path.Combine(root.Path, "scenes"));
        Directory.CreateDirectory(Path.Combine(root.Path, "templates"));
    }

    public void Dispose()
    {
        root.Dispose();
        GC.SuppressFinalize(this);
    }

    void Write(string relative, byte[] bytes) => File.WriteAllBytes(Path.Combine(root.Path, relative), bytes);

    void Write(string relative, string text) => File.WriteAllText(Path.Combine(root.Path, relative), text);

    /// <summary>Each row: the scene file's bytes (as text, or removed after indexing) and what the error must say.</summary>
    [Theory]
    [InlineData("invalid UTF-8", "scenes/Bad.scene.json: $: is not valid UTF-8 (byte 21)")]
    [InlineData("removed", "scenes/Bad.scene.json: $: the file is missing")]
    [InlineData("a folder", "scenes/Bad.scene.json: $: is a folder, not a file")]
    public void AnUnreadableSceneFileIsOneErrorNamingIt(string damage, string expected)
    {
        // The intact file has to be there when the game starts, so that the scene is known by
        // name. The "removed" and "a folder" rows do their damage only after that.
        Write("scenes/Bad.scene.json", """{"objects":[{"name":"A"}]}""");
        // The text before the bad bytes is 21 bytes long, offsets 0 to 20, so 0xC3 sits at offset
        // 21, the number in the message. It opens a two-byte sequence, and 0x28 cannot continue
        // one.
        if (damage == "invalid UTF-8") Write("scenes/Bad.scene.json", [.. "{\"objects\":[{\"name\":\""u8, 0xC3, 0x28, .. "\"}]}"u8]);
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = root.Path });
        if (damage == "removed") File.Delete(Path.Combine(root.Path, "scenes/Bad.scene.json"));
        if (damage == "a folder")
        {
            File.Delete(Path.Combine(root.Path, "scenes/Bad.scene.json"));
            // The path still exists but is now a directory, which must be told apart from a
            // missing file.
            Directory.CreateDirectory(Path.Combine(root.Path, "scenes/Bad.scene.json"));
        }
        game.ExpectLog(LogLevel.Error, expected);

        SceneManager.LoadScene("Bad");
        game.Step(2);

        var error = Assert.Single(game.Logs, l => l.Level == LogLevel.Error);
        Assert.DoesNotContain(root.Path, error.Message);
        // A .NET stack trace starts each frame with this text, so its absence shows that no trace
        // was logged.
        Assert.DoesNotContain("   at ", error.Message);
    }

    [Fact]
    public void AContentErrorMetAgainIsNotLoggedAgain()
    {
        Write("scenes/Bad.scene.json", """{"objects":[{"name":"A","scale":[1,"NaN"]}]}""");
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = root });
        game.ExpectLog(LogLevel.Error, "scenes/Bad.scene.json: $.objects[0].scale[1]: \"NaN\" is not a finite number");

        // The scene fails to load in each of the three rounds, yet the log may hold the error just
        // once.
        for (int i = 0; i < 3; i++)
        {
            SceneManager.LoadScene("Bad");
            game.Step(2);
        }

        Assert.Single(game.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ATemplateErrorIsOneLineEvenWhenItArrivesWrapped()
    {
        Write("templates/T.tpl.json", """{"format":"template/1","objects":[{"id":"root","components":[{"type":"NoSuchThing"}]}]}""");
        using var game = TestGame.Create(new TestGameOptions { ContentRoot = root.Path });
        var ex = Assert.Throws<ContentException>(() => Content.LoadTemplate("T"));
        game.ExpectLog(LogLevel.Error, "templates/T.tpl.json: $.objects[0].components[0].type: unknown type 'NoSuchThing'");

        // The content error sits two levels deep, inside an InvalidOperationException inside an
        // AggregateException. The log must still give its file and JSON path, on a single line.
        EngineLog.Exception(new AggregateException(new InvalidOperationException("a start-up step failed", ex)));

        var line = Assert.Single(game.Logs, l => l.Level == LogLevel.Error).Message;
        Assert.DoesNotContain("\n", line);
    }

    /// <summary>Each row: project.json's text and the start of the one error line.</summary>
    [Theory]
    [InlineData("{ \"product\": ", "project.json: invalid JSON")]
    [InlineData("{ \"screen\": \"wide\" }", "project.json: ")]
    public void ABrokenProjectFileStopsTheStartWithOneLineNamingIt(string text, string expected)
    {
        Write("project.json", text);
        var errors = new List<string>();
        // The handler is static and outlives this test, so it is put back in the finally block
        // even if the run throws.
        var previous = EngineLog.Handler;
        EngineLog.Handler = (level, message, _) => { if (level == LogLevel.Error) errors.Add(message); };
        HostRunResult result;
        try
        {
            result = GameHost.Run(new HostOptions { ContentRoot = root.Path, Frames = 2, StartScene = "" });
        }
        finally
        {
            EngineLog.Handler = previous;
        }

        // Two frames were asked for. Zero shows that the host gave up before the first one and
        // returned a result instead of throwing.
        Assert.Equal(0, result.Frames);
        var line = Assert.Single(errors);
        Assert.StartsWith(expected, line);
        Assert.DoesNotContain(root.Path, line);
        Assert.DoesNotContain("   at ", line);
    }
}
