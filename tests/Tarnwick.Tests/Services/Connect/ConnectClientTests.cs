/*
 * Tests the connect client end to end without a network, from the configured address to the
 * callback. The constructor boots a game on a temporary data folder and sets a static handler
 * factory, so requests end in a FakeService that keeps them and gives a chosen reply. A test
 * usually writes its settings with LocalSettingsAre, picks a reply with Answering, connects, and
 * then steps the game until a request or an answer has arrived. The install token lives in Prefs,
 * and ResetStatics makes the controller start over from what is stored there.
 */
using System.Net;
using System.Text.Json;
using Engine;
using Engine.Storage;
using Engine.Testing;
using Tarnwick.Connect;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>
/// The connect client of the booted game against an answering handler in place of the service: the form it
/// posts, the install token, and each kind of reply. No request leaves the process.
/// </summary>
public sealed class ConnectClientTests : IDisposable
{
    /// <summary>
    /// Takes a function and not a finished response, so each request gets a response of its own.
    /// </summary>
    sealed class FakeService(Func<HttpResponseMessage> answer) : HttpMessageHandler
    {
        public readonly List<(string Address, string Package)> Requests = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            string form = await request.Content!.ReadAsStringAsync(cancellationToken);
            // Splitting at & and = works because the values are URL-encoded: such characters
            // inside the JSON arrive escaped and are decoded only after the split.
            var fields = form.Split('&').Select(f => f.Split('=')).ToDictionary(f => f[0], f => WebUtility.UrlDecode(f[1]));
            Requests.Add((request.RequestUri!.ToString(), fields["p"]));
            return answer();
        }
    }

    readonly TempFolder folder = TempFolder.Create("tarnwick-connect");
    readonly TestGame game;
    /// <summary>
    /// The default reply is an empty body, which the test of empty replies relies on.
    /// </summary>
    FakeService service = new(() => Reply(""));
    readonly List<(TWPackage? Feedback, TWError? Error)> answers = new();

    public ConnectClientTests()
    {
        game = TestGame.Create(new TestGameOptions { ContentRoot = TestPaths.InRepository("content"), PersistentDataPath = folder.Path });
        // The lambda reads the field when a handler is asked for, so a FakeService put in place
        // later by Answering is the one used.
        TWConnectionController.HandlerFactory = () => service;
        game.Step(2);
    }

    public void Dispose()
    {
        // The factory is static and has to be cleared for later tests. The game is disposed before
        // the folder because it keeps its persistent data there.
        TWConnectionController.HandlerFactory = null;
        game.Dispose();
        folder.Dispose();
    }

    static HttpResponseMessage Reply(string text, HttpStatusCode status = HttpStatusCode.OK) => new(status) { Content = new StringContent(text) };

    void LocalSettingsAre(string json)
    {
        File.WriteAllText(Path.Combine(folder.Path, LocalSettings.FileName), json);
        // The game has already booted, so the settings have to be read again for the new file to
        // count.
        LocalSettings.Reload();
    }

    /// <summary>
    /// Replaces the whole service, so the list of requests starts empty again as well.
    /// </summary>
    void Answering(Func<HttpResponseMessage> answer) => service = new FakeService(answer);

    /// <summary>
    /// Goes through the connection controller directly, because its Connect takes a callback whose
    /// result or error the test can collect in answers.
    /// </summary>
    void ConnectWithCallback()
    {
        var controller = TWController.Instance;
        controller.ConnectionController.Connect(new TWPackageConnect { Token = controller.InstallToken }, (f, e) => answers.Add((f, e)));
    }

    [Fact]
    public void NothingIsSentWhileNoWebAddressIsConfigured()
    {
        ConnectWithCallback();
        game.Step(5);
        // An absolute address with the wrong scheme. The statics are reset after it so that the
        // next controller takes up the new setting.
        LocalSettingsAre("""{ "Connect.Server": "file:///etc" }""");
        TWController.ResetStatics();
        ConnectWithCallback();
        game.Step(5);
        Assert.Empty(service.Requests);
        Assert.Empty(answers);
        // Two attempts were made but one warning is expected: the missing address is passed over
        // quietly, and only the file address is reported.
        Assert.Single(game.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("not an absolute http or https address", StringComparison.Ordinal));
    }

    /// <summary>
    /// TOKEN holds the place of the install token, which is random and known only at run time. With
    /// an empty app id the Identifier member is missing altogether, not sent as an empty string.
    /// </summary>
    [Theory]
    [InlineData("", """{"Token":"TOKEN"}""")]
    [InlineData("vell.app", """{"Identifier":"vell.app","Token":"TOKEN"}""")]
    public void ThePackageLeavesOutEmptyMembersAndCarriesTheInstallToken(string appId, string package)
    {
        LocalSettingsAre($$"""{ "Connect.Server": "https://connect.example/", "Connect.AppID": "{{appId}}", "Connect.Secret": "s3cr3t-value" }""");
        Answering(() => Reply("{}"));
        TWController.Instance.Connect();
        Assert.True(game.StepUntil(() => service.Requests.Count == 1, 2f));
        string token = TWController.Instance.InstallToken;

        // The configured server ends in a slash and the result has a single one before "action",
        // so the two parts are joined without doubling it.
        Assert.Equal(("https://connect.example/action/connect", package.Replace("TOKEN", token, StringComparison.Ordinal)), service.Requests[0]);
        Assert.Matches("^[0-9A-F]{8}-[0-9A-F]{4}-[0-9A-F]{4}-[0-9A-F]{4}-[0-9A-F]{12}$", token);
        Assert.Equal($$"""{"GUID":"{{token}}"}""", Prefs.GetString(TWController.kTWSettingsKey));
        Assert.DoesNotContain(game.Logs, l => l.Message.Contains("s3cr3t", StringComparison.Ordinal));
        Assert.DoesNotContain("s3cr3t", service.Requests[0].Package);
    }

    [Fact]
    public void TheSameInstallSendsTheSameTokenAndAFreshOneANewToken()
    {
        LocalSettingsAre("""{ "Connect.Server": "http://connect.example" }""");
        Answering(() => Reply("{}"));
        TWController.Instance.Connect();
        TWController.Instance.Connect();
        // Drops the controller but leaves the stored record, like a restart of the same install,
        // so the third token must equal the first two.
        TWController.ResetStatics();
        TWController.Instance.Connect();
        // With the record gone as well, the next controller has nothing to read and makes a new
        // token, like a fresh install.
        Prefs.DeleteKey(TWController.kTWSettingsKey);
        TWController.ResetStatics();
        TWController.Instance.Connect();
        Assert.True(game.StepUntil(() => service.Requests.Count == 4, 2f));
        var packages = service.Requests.Select(r => r.Package).ToList();
        Assert.Equal(packages[0], packages[1]);
        Assert.Equal(packages[0], packages[2]);
        Assert.NotEqual(packages[0], packages[3]);
    }

    /// <summary>
    /// The array holds a well-formed GUID but not in a GUID member, so it is refused like the
    /// others; "null" is valid JSON that yields no record.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"GUID":"not a guid"}""")]
    [InlineData("""{"GUID":7}""")]
    [InlineData("""["6F9619FF-8B86-D011-B42D-00C04FC964FF"]""")]
    [InlineData("null")]
    public void AnInstallRecordThatDoesNotReadIsReplaced(string stored)
    {
        Prefs.SetString(TWController.kTWSettingsKey, stored);
        // Announced before InstallToken is read, since that read logs the warning.
        game.ExpectLog(LogLevel.Warning, "does not read; a new one is made");
        Assert.True(Guid.TryParse(TWController.Instance.InstallToken, out _));
        Assert.Contains(TWController.Instance.InstallToken, Prefs.GetString(TWController.kTWSettingsKey));
    }

    /// <summary>
    /// A leading exclamation mark makes the rest an error in JSON. If that rest doesn't parse or is
    /// null, or an unmarked reply isn't valid JSON, the client reports its own error with code -1.
    /// </summary>
    public static TheoryData<string, int, string?> Replies => new()
    {
        // reply, the error code called back (0: no error), its message
        { """!{"Code":42,"Message":"x"}""", 42, "x" },
        { "!this is not JSON", -1, "Invalid server feedback!" },
        { "!null", -1, "Invalid server feedback!" },
        { "<html>gateway</html>", -1, "Invalid server feedback!" },
        { """{"User":{"User_ID":7,"Nickname":"Pip","Created":1.5}}""", 0, null },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void EachReplyIsCalledBackAsAUserOrAnError(string reply, int code, string? message)
    {
        LocalSettingsAre("""{ "Connect.Server": "https://connect.example" }""");
        Answering(() => Reply(reply));
        ConnectWithCallback();
        Assert.True(game.StepUntil(() => answers.Count > 0, 2f));

        var (feedback, error) = Assert.Single(answers);
        Assert.Equal(code == 0, TWController.Instance.ConnectionController.Connected);
        if (code == 0)
        {
            Assert.Null(error);
            var user = Assert.IsType<TWPackageConnectFeedback>(feedback).User!;
            // UID is absent from the reply and therefore stays null, while the other members are
            // filled.
            Assert.Equal((7, "Pip", 1.5, null), (user.User_ID, user.Nickname, user.Created, user.UID));
        }
        else
        {
            Assert.Null(feedback);
            Assert.Equal((code, message), (error!.Code, error.Message));
        }
        if (code == 42) Assert.Contains(game.Logs, l => l.Level == LogLevel.Info && l.Message == "Error: 42: x");
    }

    [Fact]
    public void AnEmptyReplyOnlyWarns()
    {
        LocalSettingsAre("""{ "Connect.Server": "https://connect.example" }""");
        ConnectWithCallback();
        Assert.True(game.StepUntil(() => game.Logs.Any(l => l.Message == "Return feedback from server empty"), 2f));
        // A few more frames after the warning, so a callback that came late would still be seen by
        // the next check.
        game.Step(3);
        Assert.Empty(answers);
        Assert.False(TWController.Instance.ConnectionController.Connected);
    }

    [Fact]
    public void AFailedRequestIsLoggedAndCalledBackAsInvalidFeedback()
    {
        LocalSettingsAre("""{ "Connect.Server": "https://connect.example" }""");
        Answering(() => Reply("", HttpStatusCode.InternalServerError));
        game.ExpectLog(LogLevel.Error, "Request error: ");
        ConnectWithCallback();
        Assert.True(game.StepUntil(() => answers.Count > 0, 2f));
        // The caller sees the same code as for an unreadable reply; the HTTP failure itself shows
        // only in the log.
        Assert.Equal(-1, answers[0].Error!.Code);
    }

    [Fact]
    public void TheShippedSettingsSendNothingAndASecretInSceneDataIsIgnored()
    {
        var settings = TWController.Instance.settings;
        Assert.Equal(("", "", ""), (settings.Server, settings.AppID, settings.Secret));
        Assert.Equal("", settings.EffectiveSecret);

        var go = new GameObject("connect");
        // Inactive while the component is added, so the secret is in place before activation, the
        // step at which it is cleared and the warning is logged.
        go.SetActive(false);
        var inScene = go.AddComponent<TWSettings>();
        inScene.Secret = "from-scene-data";
        game.ExpectLog(LogLevel.Warning, "a secret in scene data is ignored");
        go.SetActive(true);
        Assert.Equal("", inScene.Secret);
        Assert.DoesNotContain(game.Logs, l => l.Message.Contains("from-scene-data", StringComparison.Ordinal));
    }

    [Fact]
    public void TheInstallRecordIsTheGuidMemberOnly()
    {
        // Reading the token comes first because it makes sure a record is stored; parsing the key
        // before that could find nothing.
        string token = TWController.Instance.InstallToken;
        using var record = JsonDocument.Parse(Prefs.GetString(TWController.kTWSettingsKey));
        Assert.Equal(token, Assert.Single(record.RootElement.EnumerateObject()).Value.GetString());
    }
}
