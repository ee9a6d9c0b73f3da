using Engine.Testing;
using Xunit;

namespace Vell.Tests;

/// <summary>The claims that share a run among processes: a case goes to the first process that asks, once.</summary>
public sealed class ShardedTestFrameworkTests
{
    [Fact]
    public void ACaseIsClaimedOnceInAFolderAndAlwaysRunsWithoutOne()
    {
        using var folder = TempFolder.Reserve("vell-claims");
        Assert.True(ShardedTestFramework.Claim(folder.Path, "case-a"), "the first claim takes the case (and makes the folder)");
        Assert.False(ShardedTestFramework.Claim(folder.Path, "case-a"), "a second claim of the same case is refused");
        Assert.True(ShardedTestFramework.Claim(folder.Path, "case-b"));
        Assert.True(ShardedTestFramework.Claim(null, "case-a"));
        Assert.True(ShardedTestFramework.Claim("", "case-a"));
    }
}
