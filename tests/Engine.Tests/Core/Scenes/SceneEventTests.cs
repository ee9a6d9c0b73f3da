/*
 * Exercises scene events, which hold two kinds of target: persistent calls, described by data as a
 * target object plus a method name, and runtime listeners, which are plain delegates. Make creates
 * a Receiver whose methods write to the shared trace, Call describes a persistent call to one of
 * them, and Invoke runs the event. The trace then shows what ran, in which order and with which
 * arguments. Failures go to the log and do not reach the caller of Invoke.
 */
using Xunit;

namespace Engine.Tests;

public class SceneEventTests : CoreFixture
{
    /// <summary>
    /// Its methods cover the argument kinds. Take has an int and a float overload, so the trace
    /// also reveals which of the two a call was bound to.
    /// </summary>
    public sealed class Receiver : Behaviour
    {
        public void Ping() => Trace.Add($"{Name}:Ping");
        public void Take(int v) => Trace.Add($"{Name}:int {v}");
        public void Take(float v) => Trace.Add($"{Name}:float {v}");
        public void Say(string s) => Trace.Add($"{Name}:string {s}");
        public void Flag(bool b) => Trace.Add($"{Name}:bool {b}");
        public void Point(GameObject go) => Trace.Add($"{Name}:object {go.Name}");
        public void Hit(int damage, string by) => Trace.Add($"{Name}:hit {damage} by {by}");
        public void Fail() => throw new InvalidOperationException("call failed");
    }

    /// <summary>
    /// Method names carry their declaring type. Reflection writes a nested type with '+', which is
    /// replaced to give names like "Engine.Tests.SceneEventTests.Receiver.Ping".
    /// </summary>
    static string Method(string name) => typeof(Receiver).FullName!.Replace('+', '.') + "." + name;

    /// <summary>
    /// Sets only the kind of argument; the value for that kind is filled in by the test that needs
    /// one.
    /// </summary>
    static PersistentCall Call(EngineObject target, string method, PersistentArgument arg = PersistentArgument.None) =>
        new() { Target = target, Method = Method(method), Argument = arg };

    static Receiver Make(string name) => new GameObject(name).AddComponent<Receiver>();

    [Fact]
    public void PersistentCallsRunInOrderBeforeRuntimeListeners()
    {
        var a = Make("A");
        var b = Make("B");
        var ev = new SceneEvent();
        ev.AddListener(() => Trace.Add("listener"));
        // B is wired before A, so the expected order can come only from the order of adding and
        // not from creation or name.
        ev.AddPersistentCall(Call(b, "Ping"));
        ev.AddPersistentCall(Call(a, "Ping"));
        ev.Invoke();
        Assert.Equal(new[] { "B:Ping", "A:Ping", "listener" }, Trace);
        Assert.Equal(2, ev.PersistentCount);
    }

    [Fact]
    public void PersistentCallsPrecedeListenersEvenWhenAddedLater()
    {
        var a = Make("A");
        var ev = new SceneEvent();
        // Listeners are added on both sides of the persistent call, so a single list run in order
        // of adding would fail here.
        ev.AddListener(() => Trace.Add("listener 1"));
        ev.AddPersistentCall(Call(a, "Ping"));
        ev.AddListener(() => Trace.Add("listener 2"));
        ev.Invoke();
        Assert.Equal(new[] { "A:Ping", "listener 1", "listener 2" }, Trace);
    }

    /// <summary>
    /// The second column is a delegate that runs inside the test. The object row depends on that,
    /// since GameObject.Find("A") can succeed only after the test has created A.
    /// </summary>
    public static TheoryData<PersistentArgument, Action<PersistentCall>, string, string> FixedArguments => new()
    {
        { PersistentArgument.Int, c => c.IntArgument = 3, "Take", "A:int 3" },
        { PersistentArgument.Float, c => c.FloatArgument = 1.5f, "Take", "A:float 1.5" },
        { PersistentArgument.String, c => c.StringArgument = "hi", "Say", "A:string hi" },
        { PersistentArgument.Bool, c => c.BoolArgument = true, "Flag", "A:bool True" },
        { PersistentArgument.Object, c => c.ObjectArgument = GameObject.Find("A"), "Point", "A:object A" },
    };

    [Theory]
    [MemberData(nameof(FixedArguments))]
    public void AFixedArgumentIsPassed(PersistentArgument kind, Action<PersistentCall> set, string method, string expected)
    {
        var a = Make("A");
        var call = Call(a, method, kind);
        set(call);
        // The event carries an int of its own, 99, which must not replace the fixed argument
        // stored in the call.
        var ev = new SceneEvent<int>();
        ev.AddPersistentCall(call);
        ev.Invoke(99);
        AssertNoErrors();
        Assert.Equal(new[] { expected }, Trace);
    }

    [Fact]
    public void APropertySetterCanBeWired()
    {
        var a = Make("A");
        var ev = new SceneEvent();
        // The method string names a property, and the Bool argument is what its setter receives.
        // BoolArgument is left unset, and Enabled ends up false.
        ev.AddPersistentCall(new PersistentCall { Target = a, Method = "Engine.Behaviour.Enabled", Argument = PersistentArgument.Bool });
        ev.Invoke();
        Assert.False(a.Enabled);
    }

    [Fact]
    public void DynamicCallsReceiveTheEventsArguments()
    {
        var a = Make("A");
        var ev = new SceneEvent<int, string>();
        // Dynamic means that the values given to Invoke are passed on, so Hit's parameters have to
        // match the event's int and string.
        ev.AddPersistentCall(Call(a, "Hit", PersistentArgument.Dynamic));
        ev.AddListener((d, by) => Trace.Add($"listener {d} {by}"));
        ev.Invoke(5, "turret");
        Assert.Equal(new[] { "A:hit 5 by turret", "listener 5 turret" }, Trace);
    }

    [Fact]
    public void ATargetObjectReachesItsComponent()
    {
        var a = Make("A");
        var ev = new SceneEvent();
        // The target is the game object while Ping belongs to Receiver, so the call has to find
        // that component on the object.
        ev.AddPersistentCall(Call(a.GameObject, "Ping"));
        ev.Invoke();
        Assert.Equal(new[] { "A:Ping" }, Trace);
    }

    [Fact]
    public void DestroyedTargetsAreSkipped()
    {
        var a = Make("A");
        var gone = Make("Gone");
        var goneObject = Make("GoneObject");
        var ev = new SceneEvent();
        ev.AddPersistentCall(Call(gone, "Ping"));
        ev.AddPersistentCall(Call(goneObject.GameObject, "Ping"));
        ev.AddPersistentCall(Call(a, "Ping"));
        // Covers two ways to lose a target: a component destroyed on a living object, and an
        // object destroyed with its component. Both are skipped silently, without an error in the
        // log.
        EngineObject.DestroyImmediate(gone);
        EngineObject.DestroyImmediate(goneObject.GameObject);
        ev.Invoke();
        Assert.Equal(new[] { "A:Ping" }, Trace);
        AssertNoErrors();
    }

    [Fact]
    public void AFailingCallIsLoggedAndTheRestStillRun()
    {
        var a = Make("A");
        var ev = new SceneEvent();
        ev.AddPersistentCall(Call(a, "Fail"));
        // Receiver has no method of this name, so the lookup fails where the call before it fails
        // by throwing.
        ev.AddPersistentCall(Call(a, "Missing"));
        ev.AddPersistentCall(Call(a, "Ping"));
        ev.AddListener(() => throw new InvalidOperationException("listener failed"));
        ev.AddListener(() => Trace.Add("listener"));
        ev.Invoke();
        Assert.Equal(new[] { "A:Ping", "listener" }, Trace);
        // One error each for the throwing call, the missing method and the throwing listener; Ping
        // and the last listener still ran.
        Assert.Equal(3, Errors.Count());
        Assert.Contains(Errors, e => e.Contains("call failed"));
        Assert.Contains(Errors, e => e.Contains("listener failed"));
        Game.ExpectLog(LogLevel.Error, "call failed");
        Game.ExpectLog(LogLevel.Error, ".Missing' with 0 argument(s) not found");
        Game.ExpectLog(LogLevel.Error, "listener failed");
    }

    [Fact]
    public void ListenersCanBeRemoved()
    {
        int calls = 0;
        var ev = new SceneEvent<int>();
        // Kept in a variable because removal needs a delegate equal to the one that was added.
        Action<int> listener = v => calls += v;
        ev.AddListener(listener);
        ev.Invoke(1);
        ev.RemoveListener(listener);
        ev.Invoke(1);
        ev.AddListener(listener);
        ev.RemoveAllListeners();
        ev.Invoke(1);
        // Only the first Invoke(1) finds a listener. The other two follow a removal and add
        // nothing.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AnInvokeCallsTheListenersOfItsStartAndAllocatesNothing()
    {
        var ev = new SceneEvent<int, int>();
        var seen = new List<string>();
        Action<int, int> late = (_, _) => seen.Add("late");
        Action<int, int> second = (_, _) => seen.Add("second");
        // Changes the listener list from inside an invoke, but only when the argument is 1, so the
        // second invoke observes the result without adding "late" again.
        ev.AddListener((a, _) =>
        {
            seen.Add("first " + a);
            if (a != 1) return;
            // Changes during an invoke take effect from the next one.
            ev.RemoveListener(second);
            ev.AddListener(late);
        });
        ev.AddListener(second);
        ev.Invoke(1, 0);
        // "second" still runs although it was just removed, and "late" waits although it was just
        // added.
        Assert.Equal(new[] { "first 1", "second" }, seen);
        seen.Clear();
        ev.Invoke(2, 0);
        Assert.Equal(new[] { "first 2", "late" }, seen);

        int sum = 0;
        var quiet = new SceneEvent<int, int>();
        quiet.AddListener((a, b) => sum += a + b);
        // Runs once before measuring, so that one-time costs of a first call fall outside the
        // count. Its arguments are zero and leave the sum unchanged.
        quiet.Invoke(0, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) quiet.Invoke(i, 1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The numbers 0 to 99 add up to 4950, and the constant second argument adds 1 in each of
        // the 100 rounds.
        Assert.Equal(4950 + 100, sum);
    }
}
