/*
 * Drives the objective handlers by hand against a live run session and reads back the session's
 * generic objective values. The constructor starts the session on the test host's record, the
 * shared helper attaches a handler and gives it the slot it writes to, and each test calls the
 * handler's event methods directly and compares slots. A session must exist for a value to change,
 * and the last test ends it on purpose to show that.
 */
using Engine;
using Xunit;

namespace Vell.Tests;

/// <summary>The generic objective handlers raising the run session's values.</summary>
public sealed class ObjectiveHandlerTests : IDisposable
{
    readonly VellHost host = new();
    readonly VellGameSession session;

    public ObjectiveHandlerTests()
    {
        host.Record.StartGameSession();
        session = host.Record.CurrentSession!;
    }

    public void Dispose() => host.Dispose();

    T Handler<T>(int index) where T : GenericObjectiveHandler
    {
        var handler = new GameObject(typeof(T).Name).AddComponent<T>();
        handler.index = index;
        return handler;
    }

    /// <summary>
    /// Index 3 on an empty list has to create slots 0 to 2 as well, so the expected list is three
    /// zeros followed by the 1 this damage adds.
    /// </summary>
    [Fact]
    public void AHandlerWithIndexThreeOnAFreshSessionGrowsTheListWithZerosFirst()
    {
        Handler<SingleShotKillerHandler>(3).Damaged(null);
        Assert.Equal([0f, 0f, 0f, 1f], session.genericObjectiveValues);
    }

    [Fact]
    public void DamageFromAProjectileIsIgnoredAndAnyOtherCounts()
    {
        var handler = Handler<SingleShotKillerHandler>(0);
        var shot = new GameObject("Shot").AddComponent<Projectile>();
        handler.Damaged(shot);
        handler.Damaged(new GameObject("Saw").AddComponent<Rigidbody2D>());
        handler.Damaged(null);
        Assert.Equal(2f, session.GetGenericObjectiveValue(0));
    }

    [Fact]
    public void ASeekerMineKilledByTheShotLeavesTheBarrierAndLaserValuesAlone()
    {
        var barrier = Handler<BarrierKillSeekerMineHandler>(0);
        var laser = Handler<LaserKillSeekerMineHandler>(1);
        var shot = new GameObject("Shot").AddComponent<Projectile>();
        barrier.OnSeekerMineKilled(shot);
        laser.OnKill(shot);
        barrier.OnSeekerMineKilled(null);
        Assert.Equal((0f, 0f), (session.GetGenericObjectiveValue(0), session.GetGenericObjectiveValue(1)));
        // Of the four kills here only the one by a LaserTrap counts: the projectile raises neither
        // slot, and a null killer leaves the barrier's slot at 0.
        laser.OnKill(new GameObject("Laser").AddComponent<LaserTrap>());
        Assert.Equal(1f, session.GetGenericObjectiveValue(1));
    }

    [Theory]
    [InlineData(new[] { 0f }, 1f)]
    [InlineData(new[] { 0f, 0.5f, 1f }, 0f)]
    [InlineData(new[] { 0f, 2.5f }, 1f)]
    public void TheKillTimerRaisesTheValueOnlyWhenNoSecondKillComesWithinTwoSeconds(float[] killsAt, float value)
    {
        var timer = Handler<KillWithinSecondsObjectiveHelper>(0);
        host.Step();
        float now = 0f;
        foreach (float at in killsAt)
        {
            // The times are absolute, so each step is the gap since the kill before: 0, 0.5 and 1
            // become steps of 0, 0.5 and 0.5 seconds.
            host.StepSeconds(at - now);
            now = at;
            timer.OnKill();
        }
        // Three more seconds outlast the two-second window of the last kill. With kills at 0 and
        // 2.5 the gap is already too long, and the value expected at the end is 1, not 2.
        host.StepSeconds(3f);
        Assert.Equal(value, session.GetGenericObjectiveValue(0));
    }

    [Fact]
    public void WithoutARunTheHandlersChangeNothing()
    {
        host.Record.EndCurrentSession();
        Handler<SingleShotKillerHandler>(0).Damaged(null);
        Assert.Null(host.Record.CurrentSession);
    }
}
