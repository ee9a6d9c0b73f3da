/*
 * Checks the digest of score reports, which social links may be opened, how a damaged local
 * settings file is read, and that the outside-service components stay silent. Each test runs in
 * its own game on a temporary folder, with a CoreSettings object that the tests change in place.
 * Opened links land in a list instead of a browser, and warnings are read from the game's log.
 * Tests that need local settings write the file into the folder before anything asks for a value.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>The inert outside-service places, the social links and the score report.</summary>
public sealed class ServiceStubTests : IDisposable
{
    /// <summary>
    /// Ten digits and 24 letters make the 34 characters a score report asks for, which split into
    /// two halves of 17.
    /// </summary>
    const string Key = "0123456789abcdefghijklmnopqrstuvwx";

    readonly TempFolder folder = TempFolder.Create("tarnwick-stubs");
    readonly TestGame game;
    readonly CoreSettings settings;
    readonly List<string> opened = new();

    public ServiceStubTests()
    {
        game = TestGame.Create(new TestGameOptions { PersistentDataPath = folder.Path });
        // Keeps the object that Use returns, so a later change of a key or link is seen by the
        // code under test without installing new settings.
        settings = FrameworkSettings.Use(new CoreSettings { ScoreReportKey = Key });
        WebLink.Opener = opened.Add;
    }

    public void Dispose()
    {
        game.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void TheScoreReportIsItsPublicFieldsWithADigestOverTheKeysHalvesAroundIt()
    {
        var output = new ScoreReport("G:77", 12345, "Ann").Output();
        // Compared as exact text because the digest covers these characters: another field order,
        // added spaces or a left-out null would change it.
        Assert.Equal("""{"a":"G:77","b":12345,"c":"Ann","d":null}""", output[0]);
        // MD5 of the key's first 17 characters, the JSON and its last 17, worked out beside the code.
        Assert.Equal("ed4c23cc9d4713fb5de595dce880e2cb", output[1]);
        // The same input has to give the same digest, and a score higher by one a different one.
        // The log check then looks for the key's first ten characters, so even a partly printed
        // key would be found.
        Assert.Equal(output, new ScoreReport("G:77", 12345, "Ann").Output());
        Assert.NotEqual(output[1], new ScoreReport("G:77", 12346, "Ann").Output()[1]);
        Assert.DoesNotContain(game.Logs, l => l.Message.Contains(Key[..10], StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("short")]
    public void AScoreReportNeedsTheWholeKeyAndTheMessageDoesNotShowIt(string key)
    {
        settings.ScoreReportKey = key;
        // The length is checked in the constructor, so a report with a short key does not get as
        // far as Output.
        var error = Assert.Throws<InvalidOperationException>(() => new ScoreReport("G", 1, "A"));
        Assert.Contains("34 characters", error.Message);
        if (key.Length > 0) Assert.DoesNotContain(key, error.Message);
    }

    [Fact]
    public void TheShippedSettingsCarryAWholeScoreReportKey()
    {
        string text = File.ReadAllText(TestPaths.InRepository("content/resources/TWK_CoreSettings.asset.json"));
        using var json = System.Text.Json.JsonDocument.Parse(text);
        // Reads the raw asset, not the loaded settings, and compares only the length. A missing
        // "fields" or "ScoreReportKey" entry makes GetProperty throw, which fails the test too.
        Assert.Equal(ScoreReport.KeyLength, json.RootElement.GetProperty("fields").GetProperty("ScoreReportKey").GetString()!.Length);
    }

    [Fact]
    public void SocialLinksOpenOnlyWebAddressesFromTheLocalSettingsOrTheSettingsAsset()
    {
        settings.SocialNetworks.Discord.Link = "https://discord.example/vell";
        settings.SocialNetworks.Homepage.Link = "ftp://example.org";
        // Discord has an address in both places and the local one is expected to win; Instagram is
        // set only here. The homepage keeps its ftp address from the settings, which is refused
        // with a warning.
        File.WriteAllText(Path.Combine(folder.Path, LocalSettings.FileName), """{ "SocialNetworks.Instagram": "https://instagram.example/vell", "SocialNetworks.Discord": "https://local.example/d" }""");
        var service = SocialNetworkControllerService.Instance;
        Assert.Same(service, SocialNetworkControllerService.Instance);

        // Enum.GetValues returns the networks by ascending value, so the expected list depends on
        // Instagram coming before Discord in the enum.
        foreach (var network in Enum.GetValues<SocialNetwork>()) service.OpenLink(network);
        Assert.Equal(["https://instagram.example/vell", "https://local.example/d"], opened);
        Assert.Single(game.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("ftp://example.org", StringComparison.Ordinal));
        Assert.Equal("Social Network not set up", Assert.Throws<InvalidOperationException>(() => service.GetParameters((SocialNetwork)8)).Message);
    }

    [Fact]
    public void ADamagedLocalSettingsFileIsReportedOnceAndReadsAsEmpty()
    {
        // The text breaks off after a colon, so it is not valid JSON. The expected warning has to
        // be registered before the first Get, which is what reads the file.
        File.WriteAllText(Path.Combine(folder.Path, LocalSettings.FileName), "{ \"SocialNetworks.Discord\": ");
        game.ExpectLog(LogLevel.Warning, LocalSettings.FileName + ": not read");
        Assert.Equal("", LocalSettings.Get("SocialNetworks.Discord"));
        // A second key also reads as empty but adds no second warning, and the damaged file stays
        // on disk.
        Assert.Equal("", LocalSettings.Get("Connect.Server"));
        Assert.Single(game.Logs, l => l.Message.Contains("not read", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(folder.Path, LocalSettings.FileName)));
    }

    [Fact]
    public void TheOutsideServicePlacesAnswerNothing()
    {
        var ads = new GameObject("ads").AddComponent<InterstitialAdsController>();
        ads.Initialize();
        var answers = new List<InterstitialResult>();
        ads.Show("zone", true, answers.Add);
        Assert.False(ads.IsReady());

        var board = new GameObject("board").AddComponent<LeaderboardController>();
        var scores = new List<long?>();
        board.LoadScore(scores.Add);
        // The enumerator is stepped by hand: it yields a single 0 and then ends.
        var post = board.postToTarnwick(5, "p", "alias");
        Assert.True(post.MoveNext());
        Assert.Equal(0, post.Current);
        Assert.False(post.MoveNext());

        var services = GameServiceController.Instance;
        services.LoadScore("board", scores.Add);
        Assert.False(services.Authenticated);
        Assert.Null(services.PlayerId);

        var facebook = new GameObject("social").AddComponent<FacebookController>();
        // Starts from false so that the check after SetInit shows the component being switched on.
        facebook.Enabled = false;
        var logins = new List<bool>();
        facebook.Login(logins.Add);
        facebook.SetInit();
        Assert.True(facebook.Enabled);

        var ready = new GameObject("ready");
        var recording = new GameObject("recording");
        var recorder = new GameObject("recorder").AddComponent<ReplayKitController>();
        // Both private fields are filled before the game steps, so the recorder finds objects it
        // can switch off.
        typeof(ReplayKitController).GetField("ReadyToRecord", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(recorder, ready);
        typeof(ReplayKitController).GetField("Recording", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(recorder, recording);
        // The callback lists are checked after these frames, so an answer given late would be
        // caught as well as an immediate one.
        game.Step(3);
        Assert.Empty(answers);
        Assert.Empty(scores);
        Assert.Empty(logins);
        Assert.False(ready.ActiveSelf);
        Assert.False(recording.ActiveSelf);
    }
}
