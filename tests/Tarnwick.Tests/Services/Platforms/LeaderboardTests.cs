/*
 * Checks the leaderboard code that gives its answers without a real platform. The mock is asked
 * through its interface, entries and exceptions are built directly, and a small subclass exposes
 * the base class's failure flag so that reconnecting can be tested. Each test creates its own
 * objects, so they share no state and can run in any order.
 */
using Tarnwick.Platforms;
using Xunit;

namespace Tarnwick.Tests;

/// <summary>The mock leaderboards both service sets bind, the board records and the leaderboard failure.</summary>
public class LeaderboardTests
{
    [Fact]
    public async Task EveryMockQueryIsAnEmptyBoardWithTheAskedIdAndType()
    {
        ILeaderboardService mock = new MockServices();
        Assert.False(mock.IsSupported);
        Assert.False(mock.IsAccountTypeSufficient);
        Assert.False(mock.NeedsReconnect);
        // Each call has its own id and the types alternate, so a query that mixed up or fixed
        // either value would show in the lists below.
        var boards = new[]
        {
            await mock.GetLeaderBoard(3, LeaderBoardType.Milliseconds, 50, 7),
            await mock.GetLeaderBoardAroundUser(4, LeaderBoardType.Points, 1, 2),
            await mock.GetLeaderBoardFriends(5, LeaderBoardType.Milliseconds),
            await mock.GetLeaderBoard(6, LeaderBoardType.Points),
            await mock.GetLeaderBoardAroundUser(7, LeaderBoardType.Milliseconds),
        };
        Assert.Equal([3, 4, 5, 6, 7], boards.Select(b => b.Id));
        Assert.Equal([LeaderBoardType.Milliseconds, LeaderBoardType.Points, LeaderBoardType.Milliseconds, LeaderBoardType.Points, LeaderBoardType.Milliseconds], boards.Select(b => b.Type));
        Assert.All(boards, b => Assert.Empty(b.Entries));
        Assert.True(await mock.UpdateLeaderboard(3, 999));
        // The text is the id and the type, and it ends in a space even when the board has no
        // entries.
        Assert.Equal("3 Milliseconds ", boards[0].ToString());
    }

    /// <summary>
    /// 83456 ms is 1 minute, 23 seconds and 456 ms, and the 456 is cut to 45 hundredths, not
    /// rounded to 46. Minutes carry no leading zero, so 600000 gives "10:00:00".
    /// </summary>
    [Theory]
    [InlineData(83456, "1:23:45")]
    [InlineData(5000, "0:05:00")]
    [InlineData(0, "0:00:00")]
    [InlineData(600000, "10:00:00")]
    public void MillisecondsReadAsMinutesSecondsAndHundredths(int value, string text) =>
        Assert.Equal(text, new LeaderboardEntry("n", "u", 1, value).MilliSecondsFormat);

    [Fact]
    public void TheFailureKeepsItsCodesAndCutsTheUserIdTo32Bits()
    {
        var byBoard = new LeaderboardException("no board", 12);
        // Values that a constructor does not take stay zero, here the platform code and the user
        // id.
        Assert.Equal((0u, 0, 12, "no board"), (byBoard.PlatformErrorCode, byBoard.UserId, byBoard.LeaderboardId, byBoard.Message));
        // The id is 2^32 + 5; only its low 32 bits are kept, which leaves 5. With all 32 low bits
        // set, as in the last case, the signed result is -1.
        var byUser = new LeaderboardException(7u, 0x1_0000_0005L);
        Assert.Equal((7u, 5), (byUser.PlatformErrorCode, byUser.UserId));
        Assert.Equal(-1, new LeaderboardException("m", 1u, 0xFFFF_FFFFL).UserId);
    }

    sealed class Board : LeaderboardServiceBase
    {
        /// <summary>
        /// Sets the inherited flag that a failed request would clear. The queries below never touch
        /// it, so only this call can cause the need to reconnect.
        /// </summary>
        public void Fail() => lastRequestWorked = false;
        public override Task<Leaderboard> GetLeaderBoard(int leaderboardId, LeaderBoardType type, int count, int offset) => Task.FromResult(Leaderboard.CreateEmpty(leaderboardId, type));
        public override Task<Leaderboard> GetLeaderBoardAroundUser(int leaderboardId, LeaderBoardType type, int before, int after) => Task.FromResult(Leaderboard.CreateEmpty(leaderboardId, type));
        public override Task<Leaderboard> GetLeaderBoardFriends(int id, LeaderBoardType type) => Task.FromResult(Leaderboard.CreateEmpty(id, type));
        public override Task<bool> UpdateLeaderboard(int id, int value) => Task.FromResult(true);
    }

    [Fact]
    public async Task TheBaseNeedsAReconnectOnlyAfterAFailedRequest()
    {
        var board = new Board();
        Assert.False(board.NeedsReconnect);
        Assert.False(board.IsSupported);
        board.Fail();
        Assert.True(board.NeedsReconnect);
        // Reconnecting alone clears the need; no successful request has to follow.
        await board.Reconnect();
        Assert.False(board.NeedsReconnect);
    }

    [Fact]
    public async Task TheDialogServiceAnswersEveryRequestWithSuccess()
    {
        var dialogs = new SwitchDialogService();
        Assert.True(await dialogs.PresentError(17u, 3));
        Assert.True(await dialogs.PresentSignIn());
    }
}
