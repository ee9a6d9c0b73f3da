/*
 * Runs the game's own scenes over an audio device that logs every start and checks which clip
 * plays, through which mixer group. Most tests build a host on a private save folder, load a
 * scene, step until music or readiness appears, then read the log and the music player. The last
 * test starts no game: it walks the scene and template JSON and lists the audio sources that name
 * no mixer group. Hosts are disposed inside each test, before the folder is deleted.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Engine.Audio;
using Engine.Testing;
using Tarnwick;
using Xunit;

namespace Vell.Tests;

/// <summary>
/// What the player hears on each screen, over the null audio device: the menu loop through boot, opening and menu
/// without a restart, the buttons' feedback sounds, a stage's world music, cave air and echo, and the effects volume
/// reaching every source of the game's content.
/// </summary>
public sealed partial class GameAudioTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance, so saved progress from one test cannot change which
    /// screen another one reaches.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "vell-game-audio-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Also covers a folder that was never created, as in the content scan: the exception for a
        // missing directory is an IOException.
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    static AudioLoop? PlayingLoop => Audio.Instance!.Music!.CurrentLoop;

    /// <summary>
    /// Null when there is no loop, when the loop is not playing, or when it has no clip. A loop
    /// that exists but has stopped therefore counts as silence.
    /// </summary>
    static string? PlayingTrack => PlayingLoop is { IsPlaying: true, Settings.AudioClip: { } clip } ? clip.Name : null;

    [Fact]
    public void TheMenuLoopPlaysOnTheBootScreenAndTheMainMenuPlaysTheSelectedWorldsMusic()
    {
        using var host = new VellHost(Path.Combine(folder, "menu"));
        // A returning player: the boot goes on to the main menu, not the opening.
        host.Record.SkipGraphs["graph_FirstMine"] = true;
        var game = host.Game;
        // The order matters: the boot screen comes first and the menu follows in the same host, so
        // the log covers the change from one track to the other.
        foreach (var (scene, track) in new[] { ("InitScreen", "music/menu"), ("MainMenu", "music/mine") })
        {
            game.LoadScene(scene);
            Assert.True(game.StepUntil(() => PlayingTrack == track, 5f), $"{scene} plays {PlayingTrack ?? "nothing"}, not {track}");
            // Further frames give a late restart time to show up in the log, which is checked
            // after the loop.
            game.Step(10);
        }
        Assert.Single(game.Audio.Log.Starts, e => e.Clip == "music/menu");
        // A check over all entries passes on an empty list, but the single start required above
        // guarantees at least one.
        Assert.All(game.Audio.Log.Starts.Where(e => e.Clip is "music/menu" or "music/mine"), e => Assert.Equal("Master/Music", e.Group));
    }

    [Theory]
    [InlineData("InitScreen", "music/menu")]
    [InlineData("MainMenu", "music/mine")]
    public void EachMenuScreenStartsItsMusicFromSilence(string scene, string track)
    {
        using var host = new VellHost(Path.Combine(folder, scene));
        // Silences whatever the host has already started and confirms it, so the track found later
        // can only have been started after the scene was loaded.
        Audio.Instance!.Music!.Stop();
        host.Game.Step();
        Assert.Null(PlayingTrack);
        host.Game.LoadScene(scene);
        // Well before the opening hands over to the menu.
        Assert.True(host.Game.StepUntil(() => PlayingTrack != null, 1f), $"no music in {scene}");
        Assert.Equal(track, PlayingTrack);
        // Confirms that the scene is still the active one; otherwise the track could belong to the
        // screen that followed it.
        Assert.Equal(scene, SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void TheOpeningStopsTheMenuLoopAndPlaysItOnItsOwnMixer()
    {
        using var host = new VellHost(Path.Combine(folder, "opening"));
        var game = host.Game;
        game.LoadScene("InitScreen");
        Assert.True(game.StepUntil(() => PlayingTrack != null, 5f));
        game.LoadScene("Intro");
        game.Step(10);
        // This looks at the hub's music player, while the opening has a player of its own. The hub
        // must be silent as the opening plays the same clip.
        Assert.Null(PlayingTrack);
        var intro = game.Find<OpeningIntro>()!;
        Assert.True(intro.music!.CurrentLoop is { IsPlaying: true, Settings.AudioClip.Name: "music/menu" });
        // The clip name alone would also match the start on the boot screen, so the group is what
        // identifies the opening's own start.
        Assert.Contains(game.Audio.Log.Starts, e => e.Clip == "music/menu" && e.Group == "Intro/Music");
    }

    [Fact]
    public void TheMainMenusButtonGivesTheFrameworksSelectAndClickSounds()
    {
        using var host = new VellHost(Path.Combine(folder, "buttons"));
        var game = host.Game;
        game.LoadScene("MainMenu");
        game.Step(5);
        // Drops the sounds logged while the scene loaded, leaving only those caused by the select
        // and the click.
        game.Audio.Log.Clear();
        const string tab = "Canvas/Tabs/TabBar/Workbench";
        var button = game.Find(tab)!.GetComponent<UIButton>()!;
        // The select sound is for a move onto the button.
        Engine.UI.Events.EventSystem.Current!.SetSelected(null);
        button.Select();
        game.Step();
        game.Ui.Click(tab);
        var sounds = game.Audio.Log.OneShots;
        Assert.Contains(sounds, e => e.Clip == "sfx/ui_select" && e.Group == "Master/FX");
        Assert.Contains(sounds, e => e.Clip == "sfx/ui_click" && e.Group == "Master/FX");
    }

    [Fact]
    public void AMineStagePlaysItsWorldsMusicCaveAirAndEcho()
    {
        using var game = StageFlightTests.StartStage(Path.Combine(folder, "stage"));
        Assert.True(game.StepUntil(StageFlightTests.ReadyToFly, 20f), "the stage did not become ready");
        game.Step(60);
        var world = StageManager.Instance.WorldForStage(StageManager.Instance.FindStage(StageFlightTests.StageId)!)!;
        Assert.Equal("music/mine", PlayingTrack);
        // Compares the clip object itself, so another clip that merely had the same name would
        // fail.
        Assert.Same(world.MusicSettings!.AudioClip, PlayingLoop!.Settings!.AudioClip);
        var ambient = Audio.Instance!.audioSourceAmbient!;
        Assert.True(ambient.IsPlaying);
        Assert.Equal("sfx/mine_ambient", ambient.Clip!.Name);
        Assert.True(ambient.Loop);
        Assert.True(AudioContent.FindMixer("Sounds")!.GetFloat(Audio.ReverbParameter, out float reverb));
        Assert.Equal(world.ReverbLevel, reverb);
        // Peaks above these small thresholds show that signal really passes through both groups,
        // which the playing flags alone do not prove.
        Assert.True(game.Audio.GroupPeak(AudioContent.FindGroup("Master/Music")!) > 0.01f);
        Assert.True(game.Audio.GroupPeak(AudioContent.FindGroup("Master/FX")!) > 0.001f);
    }

    /// <summary>
    /// The JSON parser rejects comments by default, so they are stripped first. Only lines that
    /// begin with the slashes match, which leaves slashes inside a string value alone.
    /// </summary>
    [GeneratedRegex(@"^\s*//.*$", RegexOptions.Multiline)]
    private static partial Regex LineComments();

    /// <summary>Every audio source of the game's scenes and templates, as (file, object name, its fields).</summary>
    static IEnumerable<(string File, string Object, JsonElement Fields)> Sources()
    {
        var content = TestPaths.InRepository("content");
        var files = Directory.GetFiles(Path.Combine(content, "scenes"), "*.json", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(Path.Combine(content, "templates"), "*.json", SearchOption.AllDirectories));
        foreach (var file in files.Order(StringComparer.Ordinal))
        {
            using var doc = JsonDocument.Parse(LineComments().Replace(File.ReadAllText(file), ""));
            var found = new List<(string, string, JsonElement)>();
            Walk(doc.RootElement, Path.GetRelativePath(content, file), "", found);
            // The document is disposed at the end of each pass, and an element must not be used
            // after that; the clone outlives it.
            foreach (var f in found) yield return (f.Item1, f.Item2, f.Item3.Clone());
        }
    }

    /// <summary>
    /// Searches depth first, passing down the nearest enclosing name. For an object named "Lamp"
    /// whose component list holds an AudioSource, the source is reported as "Lamp", because the
    /// component without a name of its own inherits it. Reassigning the parameter affects only this
    /// branch, not its siblings.
    /// </summary>
    static void Walk(JsonElement el, string file, string name, List<(string, string, JsonElement)> found)
    {
        if (el.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in el.EnumerateArray()) Walk(item, file, name, found);
            return;
        }
        if (el.ValueKind != JsonValueKind.Object) return;
        if (el.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) name = n.GetString()!;
        if (el.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() == "AudioSource")
        {
            found.Add((file, name, el.TryGetProperty("fields", out var fields) ? fields : default));
            // A source's own contents are not searched further.
            return;
        }
        foreach (var p in el.EnumerateObject()) Walk(p.Value, file, name, found);
    }

    [Fact]
    public void EveryAudioSourceOfTheGamesContentPlaysThroughAMixerSoTheVolumesReachIt()
    {
        var sources = Sources().ToList();
        // Guards against an empty scan: if the folders or the JSON layout changed and nothing was
        // found, the check below would pass without testing anything.
        Assert.True(sources.Count > 15, $"only {sources.Count} sources found");
        // Tests only that the field is present; its value is not examined.
        var straightOut = sources.Where(s => s.Fields.ValueKind != JsonValueKind.Object || !s.Fields.TryGetProperty("MixerGroup", out _))
            .Select(s => $"{s.File}: {s.Object}").ToList();
        Assert.Empty(straightOut);
    }
}
