/*
 * Tests the version notes of ChangesController: how versions are compared, how Setup counts the
 * changes newer than what the progress record has seen, and when an update is reported. Setup does
 * its counting on the record it is given, so the tests call it first and then read the counts back
 * through that same record.
 */
using Engine;
using Xunit;

namespace Tarnwick.Tests;

public class ChangesControllerTests : IDisposable
{
    readonly StorageHost host = new();
    readonly ChangesController changes = new GameObject("Changes").AddComponent<ChangesController>();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Parts compare as numbers: 1.10 beats 1.9 because 10 &gt; 9, and 2 does not beat 10. A
    /// version with an extra part beats its own prefix, and an empty or null one loses.
    /// </summary>
    [Theory]
    [InlineData("1.10", "1.9", true)]
    [InlineData("1.0.9", "1.1.0", false)]
    [InlineData("1.2.1", "1.2", true)]
    [InlineData("1.2", "1.2.1", false)]
    [InlineData("1.2", "", true)]
    [InlineData("1.2", null, true)]
    [InlineData("", "1.0", false)]
    [InlineData(null, "1.0", false)]
    [InlineData("1.2", "1.2", false)]
    [InlineData("2", "10", false)]
    [InlineData("1.x", "1.0", false)]
    [InlineData("1.1", "1.x", true)]
    [InlineData("1.x", "1.x", false)]
    public void VersionComparison(string? a, string? b, bool larger) => Assert.Equal(larger, changes.isLarger(a, b));

    [Fact]
    public void FirstStartCountsTheChangesAndReportsAnUpdateUntilTheVersionIsRecorded()
    {
        changes.Changes.Add(new Change(Application.Version, "shop", 3));
        var progress = new GameProgressBase();

        changes.Setup(progress);
        Assert.True(changes.UpdateInstalled);
        Assert.Equal(3, changes.NumberOfChanges(progress, "shop")!.Value.Value);

        changes.SetSeen(progress, "shop");
        changes.UpdateLastVersion(progress);
        Assert.Equal(Application.Version, progress.LastVersionOpened);

        // With the version recorded, a second Setup must not count the 3 changes again.
        changes.Setup(progress);
        Assert.False(changes.UpdateInstalled);
        Assert.Equal(0, changes.NumberOfChanges(progress, "shop")!.Value.Value);
    }

    [Fact]
    public void ALaterVersionAddsItsChangesToTheUnseenCount()
    {
        var progress = new GameProgressBase();
        // The record stands at 0.9 with 2 unseen: 1.0 is newer and gives 2 + 4 = 6, while the 100
        // of 0.8 are older and stay out.
        progress.VersionChangesSeen!.Add(new Change("0.9", "levels", 2));
        changes.Changes.Add(new Change("1.0", "levels", 4));
        changes.Changes.Add(new Change("0.8", "levels", 100));

        changes.Setup(progress);

        Assert.Equal(new Change("1.0", "levels", 6), changes.NumberOfChanges(progress, "levels"));
    }

    [Fact]
    public void SetupWithoutProgressFailsWithTheFixedText()
    {
        var error = Assert.Throws<ArgumentNullException>(() => changes.Setup(null));
        Assert.StartsWith("No progress set!", error.Message);
    }
}
