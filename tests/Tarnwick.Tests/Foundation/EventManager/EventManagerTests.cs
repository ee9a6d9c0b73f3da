/*
 * Pins down the delivery rules of the static EventManager: who hears a post, in which order, and
 * what happens when listeners add, remove, post, throw or stop the bus while a post is running.
 * Listeners append each delivery to one shared list, and the tests compare that list with the
 * exact expected sequence. The constructor starts the bus and Dispose stops it, so each test case
 * begins with no listeners registered.
 */
using Xunit;

namespace Tarnwick.Tests;

public class EventManagerTests : IDisposable
{
    /// <summary>
    /// Shared by the listeners of a test, so the order between different listeners shows as well.
    /// </summary>
    readonly List<string> calls = new();

    sealed class Listener(string name, List<string> calls) : IEventListener
    {
        public Action<string>? OnReceive;

        public void onEventReceived<T>(T sender, string key)
        {
            // Recorded before OnReceive runs, so a listener that throws still leaves its entry,
            // and a nested post's entries come after it. Posting 1 under A to L1 gives
            // "L1:A:Int32:1".
            calls.Add($"{name}:{key}:{typeof(T).Name}:{sender}");
            OnReceive?.Invoke(key);
        }
    }

    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before every scenario.
    /// </summary>
    public EventManagerTests() => EventManager.Start();

    /// <summary>
    /// Also runs after the scenario that has already stopped the bus, so a second Stop must do no
    /// harm.
    /// </summary>
    public void Dispose() => EventManager.Stop();

    Listener Make(string name) => new(name, calls);

    [Theory]
    [InlineData("duplicate registration calls once")]
    [InlineData("snapshot: a listener added during a post waits for the next")]
    [InlineData("removal during a post skips the removed listener")]
    [InlineData("a listener removing itself does not affect the others")]
    [InlineData("a re-entrant post completes before the outer one goes on")]
    [InlineData("a listener's error ends only that post")]
    [InlineData("stop during a post does not interrupt it")]
    [InlineData("every listener removed mid-post: the rest of the snapshot is skipped even when re-registered")]
    public void PostOrdering(string scenario)
    {
        // Created but not registered; each scenario adds the ones it needs, and registration order
        // is delivery order.
        var l1 = Make("L1");
        var l2 = Make("L2");
        var l3 = Make("L3");
        var l4 = Make("L4");
        string[] expected;
        switch (scenario)
        {
            case "duplicate registration calls once":
                EventManager.AddListener("A", l1);
                EventManager.AddListener("A", l1);
                EventManager.Post("A", 1);
                expected = ["L1:A:Int32:1"];
                break;
            case "snapshot: a listener added during a post waits for the next":
                EventManager.AddListener("A", l1);
                EventManager.AddListener("A", l2);
                l1.OnReceive = _ => EventManager.AddListener("A", l4);
                EventManager.Post("A", 1);
                // Cleared so that the second post shows the effect of the one registration made
                // during the first.
                l1.OnReceive = null;
                EventManager.Post("A", 2);
                expected = ["L1:A:Int32:1", "L2:A:Int32:1", "L1:A:Int32:2", "L2:A:Int32:2", "L4:A:Int32:2"];
                break;
            case "removal during a post skips the removed listener":
                EventManager.AddListener("A", l1);
                EventManager.AddListener("A", l2);
                EventManager.AddListener("A", l3);
                // The snapshot fixes who can be called, but a listener must still be registered
                // when its turn comes, so L3 is left out.
                l1.OnReceive = _ => EventManager.RemoveListener("A", l3);
                EventManager.Post("A", 1);
                expected = ["L1:A:Int32:1", "L2:A:Int32:1"];
                break;
            case "a listener removing itself does not affect the others":
                EventManager.AddListener("A", l1);
                EventManager.AddListener("A", l2);
                EventManager.AddListener("A", l3);
                // L3 must not be skipped when L2 leaves the list in front of it, a typical slip
                // when looping over a live list.
                l2.OnReceive = _ => EventManager.RemoveListener("A", l2);
                EventManager.Post("A", 1);
                EventManager.Post("A", 2);
                expected = ["L1:A:Int32:1", "L2:A:Int32:1", "L3:A:Int32:1", "L1:A:Int32:2", "L3:A:Int32:2"];
                break;
            case "a re-entrant post completes before the outer one goes on":
                EventManager.AddListener("A", l1);
                EventManager.AddListener("A", l2);
                EventManager.AddListener("B", l3);
                EventManager.AddListener("B", l4);
                // Post delivers synchronously: L3 and L4 hear "inner" before L2 hears "outer".
                l1.OnReceive = _ => EventManager.Post("B", "inner");
                EventManager.Post("A", "outer");
                expected = ["L1:A:String:outer", "L3:B:String:inner", "L4:B:String:inner", "L2:A:String:outer"];
                break;
            case "a listener's error ends only that post":
                EventManager.AddListener("A", l1);
                EventManager.AddListener("A", l2);
                l1.OnReceive = _ => throw new InvalidOperationException("boom");
                // The exception reaches the caller of Post and L2 misses this event; the second
                // post shows that the bus is still usable.
                Assert.Throws<InvalidOperationException>(() => EventManager.Post("A", 1));
                l1.OnReceive = null;
                EventManager.Post("A", 2);
                expected = ["L1:A:Int32:1", "L1:A:Int32:2", "L2:A:Int32:2"];
                break;
            case "stop during a post does not interrupt it":
                EventManager.AddListener("A", l1);
                EventManager.AddListener("A", l2);
                // Unlike a removal, Stop does not take the remaining listeners out of the running
                // post, so L2 still hears it.
                l1.OnReceive = _ => EventManager.Stop();
                EventManager.Post("A", 1);
                expected = ["L1:A:Int32:1", "L2:A:Int32:1"];
                break;
            case "every listener removed mid-post: the rest of the snapshot is skipped even when re-registered":
                EventManager.AddListener("A", l1);
                EventManager.AddListener("A", l2);
                // Registering L2 again does not give it back its place in the running snapshot. It
                // hears the second post, while L1 stays removed.
                l1.OnReceive = _ =>
                {
                    EventManager.RemoveListener("A", l1);
                    EventManager.RemoveListener("A", l2);
                    EventManager.AddListener("A", l2);
                };
                EventManager.Post("A", 1);
                l1.OnReceive = null;
                EventManager.Post("A", 2);
                expected = ["L1:A:Int32:1", "L2:A:Int32:2"];
                break;
            default:
                // Catches an InlineData text that matches no case.
                throw new ArgumentException(scenario);
        }
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void OneListenerUnderTwoKeysHearsEachWithItsKey()
    {
        var l1 = Make("L1");
        EventManager.AddListener("A", l1);
        EventManager.AddListener("B", l1);
        EventManager.Post("A", 1);
        EventManager.Post("B", 2);
        // A key without listeners is accepted silently.
        EventManager.Post("nobody", 3);
        EventManager.RemoveListener("A", l1);
        EventManager.Post("A", 4);
        Assert.Equal(["L1:A:Int32:1", "L1:B:Int32:2"], calls);
    }

    [Fact]
    public void WithoutABusAddAndPostFailAndRemoveIsIgnored()
    {
        var l1 = Make("L1");
        EventManager.AddListener("A", l1);
        EventManager.Stop();
        Assert.False(EventManager.IsRunning);
        // Removing without a bus is ignored, so a listener may unregister after the bus has gone.
        EventManager.RemoveListener("A", l1);
        Assert.Throws<InvalidOperationException>(() => EventManager.Post("A", 1));
        Assert.Throws<InvalidOperationException>(() => EventManager.AddListener("A", l1));
        EventManager.Start();
        // The registration made before Stop does not survive the restart, so nobody hears this
        // post.
        EventManager.Post("A", 1);
        Assert.Empty(calls);
    }
}
