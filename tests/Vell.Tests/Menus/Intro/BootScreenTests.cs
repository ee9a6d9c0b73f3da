using Engine;
using Tarnwick.Platforms;
using Xunit;

namespace Vell.Tests;

/// <summary>A user whose logins the test answers, counting the interactive ones; it can sign out.</summary>
public sealed class ScriptedUser : MockUserService
{
    public TaskCompletionSource<bool> DefaultLogin = new();
    public TaskCompletionSource<bool> Login = new();
    public int DefaultLogins, Logins;

    public override Task<bool> LoginDefaultUser()
    {
        DefaultLogins++;
        return DefaultLogin.Task;
    }

    public override Task<bool> LoginUser()
    {
        Logins++;
        return Login.Task;
    }

    public void SignOut() => FireCurrentUserSignedOut("player");
}

/// <summary>The boot screen of the init scene: login, set-up, the minimum time on screen and the first scene.</summary>
public sealed class BootScreenTests : IDisposable
{
    readonly ScriptedUser user = new();
    readonly VellHost host;
    readonly InitUI init;
    const int FramesPerSecond = 64;

    public BootScreenTests()
    {
        PlatformServices.ServiceBinding = (_, service) => service is IUserService ? user : service;
        try
        {
            host = new VellHost(startScene: "InitScreen");
        }
        finally
        {
            PlatformServices.ServiceBinding = null;
        }
        init = EngineObject.FindObjectOfType<InitUI>()!;
        Assert.NotNull(init);
    }

    public void Dispose() => host.Dispose();

    static string ActiveScene => SceneManager.GetActiveScene().Name;

    GameObject Login => init.login!;
    GameObject Indicator => init.loading!.GameObject;

    /// <summary>Steps until the scene changes or the time is up; the frames it took.</summary>
    int StepUntilSceneIsNot(string scene, float seconds)
    {
        int frames = 0;
        while (ActiveScene == scene && frames < seconds * FramesPerSecond)
        {
            host.Step();
            frames++;
        }
        return frames;
    }

    /// <summary>The default login succeeds, and the progress it loads has played a scene graph.</summary>
    void LogInWithAPlayedGraph()
    {
        user.DefaultLogin.SetResult(true);
        host.Step(3);
        // The progress is loaded by now, the minimum time not yet over.
        Assert.Equal("InitScreen", ActiveScene);
        host.Record.SkipGraphs["graph_intro"] = true;
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(3f)]
    public void TheScreenStaysAtLeastOneAndAHalfSecondsFromTheBootsStart(float loginSeconds)
    {
        Assert.True(init.loggingIn);
        Assert.True(Indicator.ActiveSelf);
        Assert.False(Login.ActiveSelf);
        Assert.Equal(1, user.DefaultLogins);
        host.StepSeconds(loginSeconds);
        Assert.Equal("InitScreen", ActiveScene);
        user.DefaultLogin.SetResult(true);
        float begun = init.initTimeStamp;

        StepUntilSceneIsNot("InitScreen", 5f);
        float left = (float)Time.RealtimeSinceStartup - begun;
        float expected = MathF.Max(1.5f, loginSeconds);
        Assert.InRange(left, expected, expected + 4f / FramesPerSecond);
        // A fresh progress has played no scene graph: the opening sequence comes first.
        Assert.Equal("Intro", ActiveScene);
        Assert.True(PlatformServices.SetupComplete);
        Assert.True(host.Main.IsSetup);
        Assert.Equal(0, user.Logins);
    }

    [Fact]
    public void APlayedSceneGraphSendsThePlayerToTheMainMenu()
    {
        LogInWithAPlayedGraph();
        StepUntilSceneIsNot("InitScreen", 3f);
        Assert.Equal("MainMenu", ActiveScene);
    }

    [Fact]
    public void AFailedLoginOffersTheButtonAndADoublePressStartsOneLogin()
    {
        user.DefaultLogin.SetResult(false);
        host.Step(2);
        Assert.False(init.loggingIn);
        Assert.True(Login.ActiveSelf);
        // Selected as it shows, so Enter or a gamepad's A retries.
        Assert.Same(Login, Engine.UI.Events.EventSystem.Current!.CurrentSelected);
        Assert.False(Indicator.ActiveSelf);
        Assert.False(PlatformServices.SetupComplete);

        init.Login(null!);
        init.Login(null!);
        host.Step();
        Assert.Equal(1, user.Logins);
        Assert.True(init.loggingIn);
        Assert.False(Login.ActiveSelf);
        Assert.True(Indicator.ActiveSelf);

        // The retry fails too: the button again, and a second retry that succeeds goes on to the first scene.
        user.Login.SetResult(false);
        host.Step(2);
        Assert.True(Login.ActiveSelf);
        user.Login = new TaskCompletionSource<bool>();
        init.Login(null!);
        user.Login.SetResult(true);
        StepUntilSceneIsNot("InitScreen", 3f);
        Assert.Equal(2, user.Logins);
        Assert.Equal("Intro", ActiveScene);
    }

    [Fact]
    public void AfterASignOutTheBootScreenSkipsLoginAndDelay()
    {
        LogInWithAPlayedGraph();
        StepUntilSceneIsNot("InitScreen", 3f);
        Assert.Equal("MainMenu", ActiveScene);

        user.SignOut();
        host.Step();
        Assert.Equal("InitScreen", ActiveScene);
        var again = EngineObject.FindObjectOfType<InitUI>()!;
        Assert.NotSame(init, again);
        // Shown as placed: neither the indicator nor the button.
        Assert.False(again.loading!.GameObject.ActiveSelf);
        Assert.False(again.login!.ActiveSelf);
        bool loggingIn = again.loggingIn;
        int frames = StepUntilSceneIsNot("InitScreen", 3f);
        Assert.InRange(frames, 1, 4);
        Assert.Equal("MainMenu", ActiveScene);
        Assert.Equal(1, user.DefaultLogins);
        Assert.Equal(0, user.Logins);
        Assert.False(loggingIn);
        Assert.True(host.Main.IsSetup);
    }

    [Fact]
    public void ALoginResultAfterTheScreenIsGoneChangesNothing()
    {
        user.DefaultLogin.SetResult(false);
        host.Step(2);
        init.Login(null!);
        host.Scenes.LoadScene(host.Scenes.MainMenu, LoadSceneMode.Single);
        host.Step(2);
        Assert.False(init.IsAlive());
        init.showLoading(false);
        user.Login.SetResult(false);
        host.Step(2);
        Assert.Equal("MainMenu", ActiveScene);
    }

    [Fact]
    public void FramesOfTheBootScreenAllocateNothing()
    {
        // Waiting for the player to press the login button after a failed login.
        user.DefaultLogin.SetResult(false);
        host.StepSeconds(1f);
        Assert.True(Login.ActiveSelf);
        Assert.Equal(0, host.AllocatedOver(120));
    }
}

/// <summary>The boot screen with the platform's own mock user, whose login is answered at once.</summary>
public sealed class BootScreenFirstFrameTests
{
    [Fact]
    public void TheFirstFrameShowsTheIndicatorAndTheSetUpFollowsInTheNext()
    {
        using var host = new VellHost(startScene: "InitScreen");
        var screen = EngineObject.FindObjectOfType<InitUI>()!;
        Assert.True(screen.loading!.GameObject.ActiveSelf);
        Assert.False(host.Main.IsSetup);
        host.Step();
        Assert.True(host.Main.IsSetup);
        Assert.Equal("InitScreen", SceneManager.GetActiveScene().Name);
    }
}
