using Engine.Testing;
using System.Text.Json;
using Engine;
using Tarnwick;
using Xunit;
using Assets = Engine.ContentSystem.Content;

namespace Vell.Tests;

/// <summary>
/// Every file of the game's content must load. The content names framework and game types, so the check runs where
/// the game is loaded; starting on the game's content also runs the real start-up chain.
/// </summary>
public class GameContentTests : IDisposable
{
    TestGame? game;

    public void Dispose()
    {
        game?.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void EveryFileOfTheGameContentLoads()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        game = TestGame.Create(new TestGameOptions { ContentRoot = root });
        var failures = game.Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        failures.AddRange(Assets.CheckAll());
        failures.AddRange(Engine.Audio.AudioContent.CheckAll());
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in Directory.GetFiles(root, "*.json", SearchOption.AllDirectories))
        {
            try { JsonDocument.Parse(File.ReadAllText(file), options).Dispose(); }
            catch (JsonException ex) { failures.Add($"{Path.GetRelativePath(root, file)}: {ex.Message}"); }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.True(MainControllerBase.Instance!.IsSetup);
        Assert.IsType<MainController>(MainControllerBase.Instance);
    }

}
