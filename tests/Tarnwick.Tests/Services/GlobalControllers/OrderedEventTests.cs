/*
 * Tests OrderedEvent, a list of callbacks kept by integer key and run from the lowest key up.
 * Insert takes the key from the caller, while Add takes the next number of its own counter, which
 * starts at 0; both refuse a key that is taken.
 */
using Xunit;

namespace Tarnwick.Tests;

public class OrderedEventTests
{
    [Fact]
    public void CallbacksRunInKeyOrderWhateverTheCallOrder()
    {
        var order = new List<string>();
        var ordered = new OrderedEvent();
        ordered.Insert(() => order.Add("ten"), 10);
        ordered.Add(() => order.Add("zero"));
        ordered.Insert(() => order.Add("minus"), -5);
        ordered.Add(() => order.Add("one"));

        ordered.Invoke();

        Assert.Equal(new[] { "minus", "zero", "one", "ten" }, order);
    }

    [Fact]
    public void ATakenKeyIsRefusedAndAddDoesNotSkipKeysTakenByInsert()
    {
        var ordered = new OrderedEvent();
        // Insert does not move Add's counter, so Add still tries 0 and fails.
        ordered.Insert(() => { }, 0);
        Assert.Throws<ArgumentException>(() => ordered.Insert(() => { }, 0));
        Assert.Throws<ArgumentException>(() => ordered.Add(() => { }));
        Assert.Equal(1, ordered.Count);
    }

    [Fact]
    public void RemoveTakesTheLowestEntryOfThatCallbackAndClearRestartsTheKeys()
    {
        int runs = 0;
        // Remove has to recognise the callback, so one Action is kept here and passed to both Add
        // and Remove.
        Action count = () => runs++;
        var ordered = new OrderedEvent();
        ordered.Add(count);
        ordered.Add(count);
        ordered.Remove(count);
        ordered.Invoke();
        Assert.Equal(1, runs);

        ordered.Clear();
        ordered.Add(count);
        // After Clear, Add used key 0 again, so the next Add tries 1 and collides with this entry.
        // Had the counter gone on from 2, nothing would clash.
        ordered.Insert(() => { }, 1);
        Assert.Throws<ArgumentException>(() => ordered.Add(count));
    }

    [Fact]
    public void AFailingCallbackEndsTheRun()
    {
        var order = new List<int>();
        var ordered = new OrderedEvent();
        ordered.Add(() => order.Add(0));
        ordered.Add(() => throw new InvalidOperationException("boom"));
        ordered.Add(() => order.Add(2));

        Assert.Throws<InvalidOperationException>(ordered.Invoke);
        Assert.Equal(new[] { 0 }, order);
    }
}
