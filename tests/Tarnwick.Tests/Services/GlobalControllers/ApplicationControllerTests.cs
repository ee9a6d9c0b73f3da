/*
 * Tests how ApplicationController keeps a remote Unix time. The constructor swaps the static Fetch
 * for one that records the address and answers 1700000000, and only then creates the component and
 * steps a frame, so that it starts under the stub. Dispose puts in a Fetch that answers null,
 * since the static would otherwise carry this test's list into later tests.
 */
using Engine;
using Xunit;

namespace Tarnwick.Tests;

public class ApplicationControllerTests : IDisposable
{
    readonly ControllerHost host = new();
    readonly List<string> fetched = new();
    readonly ApplicationController app;

    public ApplicationControllerTests()
    {
        ApplicationController.Fetch = (url, _) =>
        {
            fetched.Add(url);
            return Task.FromResult<string?>("1700000000");
        };
        app = new GameObject("App").AddComponent<ApplicationController>();
        host.Step();
    }

    public void Dispose()
    {
        ApplicationController.Fetch = (_, _) => Task.FromResult<string?>(null);
        host.Dispose();
    }

    [Fact]
    public void WithoutAnEndpointNothingIsFetchedAndTheTimeStampIsZero()
    {
        Assert.Empty(fetched);
        Assert.Equal(0, app.ValidatedTimeStampNow);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    [Fact]
    public void TheValidatedTimeAdvancesByWholeSecondsOfRealTime()
    {
        app.RemoteUnixTimeStamp = 1_700_000_000;
        app.RemoteUnixTimeStampUpdated = (float)Time.RealtimeSinceStartup;

        // 641 frames of 1/64 s are just over 10 s, so exactly ten whole seconds have passed since
        // the stamp.
        host.Step(10 * 64 + 1);

        // In single precision the sum would be off by tens of seconds at this magnitude.
        Assert.Equal(1_700_000_010, app.ValidatedTimeStampNow);
    }

    [Fact]
    public void TheStampIsDroppedInTheBackgroundAndFetchedAgainOnReturn()
    {
        app.RemoteUnixTimeStampLocation = "https://example.invalid/connect.php";
        int received = 0;
        app.DidReceiveRemoteUnixTimeStamp = _ => received++;

        // The address was set after the start-up frame, so the single fetch checked below must
        // come from the return.
        Application.SimulateBackground(true);
        host.Step();
        Assert.Equal(0, app.RemoteUnixTimeStamp);
        Application.SimulateBackground(false);
        host.Step(2);

        Assert.Equal(new[] { "https://example.invalid/connect.php" }, fetched);
        Assert.Equal(1_700_000_000, app.RemoteUnixTimeStamp);
        Assert.Equal(1, received);
    }
}
