/*
 * Checks how an activity moves through Unknown, Available, Progress and Completed, stored as an
 * integer under its id plus "_state". One test uses the service bound by PlatformServices; the
 * others use a subclass whose hooks record each call and give a preset answer or failure. The base
 * class decides whether a hook is reached at all, and stores the new state only after the hook
 * answers true. Both helpers that read and write states go through PlatformServices, which the
 * constructor therefore sets up first.
 */
using Engine;
using Engine.Testing;
using Tarnwick.Platforms;
using Xunit;
using State = Tarnwick.Platforms.ActivityServiceBase.ActivityState;

namespace Tarnwick.Tests;

public sealed class ActivityServiceTests : IDisposable
{
    readonly TestGame game = TestGame.Create();
    readonly Activities activities = new();

    /// <summary>
    /// Field initialisers run before this body, so the game already exists when the object is
    /// created. EarlyAwake is called by hand, which makes the static services usable without a
    /// step.
    /// </summary>
    public ActivityServiceTests() => new GameObject("Platform").AddComponent<PlatformServices>().EarlyAwake();

    public void Dispose() => game.Dispose();

    /// <summary>Records what reaches the platform hooks and answers as told.</summary>
    sealed class Activities : ActivityServiceBase
    {
        public readonly List<string> Hooked = new();
        public bool Answer = true;
        public Exception? Failure;

        /// <summary>
        /// Records the call before answering, so refused and failed calls count too. A failure
        /// comes back as a faulted task and is not thrown from the hook itself.
        /// </summary>
        Task<bool> Hook(string call)
        {
            Hooked.Add(call);
            return Failure is null ? Task.FromResult(Answer) : Task.FromException<bool>(Failure);
        }

        protected override Task<bool> InitActivitiesImpl(string[] activityIds) => Hook("init " + string.Join(",", activityIds));
        protected override Task<bool> StartActivityImpl(string activityId) => Hook("start " + activityId);
        protected override Task<bool> EndActivityImpl(string activityId, ActivityEndState activityEndState) => Hook($"end {activityId} {activityEndState}");
    }

    static State Stored(string id) => (State)PlatformServices.PersistentStorage.GetInt(id + "_state");

    /// <summary>
    /// Writes past the service, so a test can start in any state without running the earlier
    /// transitions.
    /// </summary>
    static void Store(string id, State state) => PlatformServices.PersistentStorage.SetInt(id + "_state", (int)state);

    /// <summary>
    /// Requires the task to be finished already, so GetResult cannot block. A faulted task also
    /// counts as completed, and GetResult then rethrows the original exception unwrapped.
    /// </summary>
    static bool Run(Task<bool> task)
    {
        Assert.True(task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    [Fact]
    public void TheBoundServiceRunsAnActivityFromUnknownToCompleted()
    {
        var bound = PlatformServices.Activity;
        Assert.True(Run(bound.InitActivites(["COMPLETION"])));
        Assert.Equal(State.Available, Stored("COMPLETION"));
        Assert.True(Run(bound.StartActivity("COMPLETION")));
        Assert.Equal(State.Progress, Stored("COMPLETION"));
        Assert.True(Run(bound.EndActivity("COMPLETION", ActivityEndState.Completed)));
        Assert.Equal(State.Completed, Stored("COMPLETION"));
        // Pins the stored number: reordering the enum would change the meaning of states already
        // saved.
        Assert.Equal(3, PlatformServices.PersistentStorage.GetInt("COMPLETION_state"));
    }

    [Fact]
    public void InitHandsOnlyUnknownActivitiesToThePlatform()
    {
        Store("B", State.Available);
        Store("C", State.Completed);

        Assert.True(Run(activities.InitActivites(["A", "B", "C", "D"])));

        Assert.Equal(["init A,D"], activities.Hooked);
        Assert.Equal([State.Available, State.Available, State.Completed, State.Available], new[] { "A", "B", "C", "D" }.Select(Stored));
        // A and D are Available by now, so nothing is left to hand over: the answer is true with
        // no further hook call.
        Assert.True(Run(activities.InitActivites(["A", "D"])));
        Assert.Single(activities.Hooked);
    }

    /// <summary>
    /// The second column tells whether the hook is reached. Unknown may start without an init,
    /// while a running or finished activity answers true without asking the platform.
    /// </summary>
    [Theory]
    [InlineData(State.Unknown, true, State.Progress)]
    [InlineData(State.Available, true, State.Progress)]
    [InlineData(State.Progress, false, State.Progress)]
    [InlineData(State.Completed, false, State.Completed)]
    public void StartMovesOnlyForward(State before, bool hooked, State after)
    {
        Store("X", before);
        Assert.True(Run(activities.StartActivity("X")));
        Assert.Equal(hooked, activities.Hooked.Count == 1);
        Assert.Equal(after, Stored("X"));
    }

    [Theory]
    [InlineData(ActivityEndState.Failed)]
    [InlineData(ActivityEndState.Abandoned)]
    [InlineData(ActivityEndState.Completed)]
    public void AnyEndOfARunningActivityStoresCompletedAndCompletedIsFinal(ActivityEndState end)
    {
        Store("X", State.Progress);
        Assert.True(Run(activities.EndActivity("X", end)));
        // The kind of end reaches only the hook; the stored state is Completed even for Failed and
        // Abandoned.
        Assert.Equal(State.Completed, Stored("X"));
        Assert.Equal([$"end X {end}"], activities.Hooked);

        Assert.True(Run(activities.EndActivity("X", end)));
        Assert.True(Run(activities.StartActivity("X")));
        Assert.Single(activities.Hooked);
        Assert.Equal(State.Completed, Stored("X"));
    }

    [Fact]
    public void ARefusingOrFailingPlatformLeavesTheStateAsItWas()
    {
        activities.Answer = false;
        Assert.False(Run(activities.InitActivites(["A"])));
        Assert.False(Run(activities.StartActivity("A")));
        Assert.False(Run(activities.EndActivity("A", ActivityEndState.Completed)));
        // A refused call writes nothing at all, not even an explicit Unknown.
        Assert.False(PlatformServices.PersistentStorage.HasKey("A_state"));

        Store("A", State.Available);
        activities.Failure = new InvalidOperationException("platform down");
        // Started outside the assertion, because the call must return a task and only reading its
        // result may throw.
        var start = activities.StartActivity("A");
        Assert.Equal("platform down", Assert.Throws<InvalidOperationException>(() => start.GetAwaiter().GetResult()).Message);
        Assert.Equal(State.Available, Stored("A"));
    }
}
