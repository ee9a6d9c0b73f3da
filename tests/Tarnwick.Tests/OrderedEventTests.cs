/*
 * Pins down how an ordered list of callbacks assigns keys, runs, removes and fails, using small
 * lambdas that record their calls.
 */
using Xunit;

namespace Tarnwick.Tests;

public class OrderedEventTests
{
    /// <summary>
    /// Add hands out 0 and then 1 from its own count, even though key 10 was inserted earlier, so
    /// the run order is -5, 0, 1, 10.
    /// </summary>
    [Fact]
    public void Callbacks_run_in_key_order_whatever_the_call_order()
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

    /// <summary>
    /// Add tries key 0 first and throws because Insert holds it, rather than moving on to 1. The
    /// count shows that refused callbacks are not stored.
    /// </summary>
    [Fact]
    public void A_taken_key_is_refused_and_add_does_not_skip_keys_taken_by_insert()
    {
        var ordered = new OrderedEvent();
        ordered.Insert(() => { }, 0);
        Assert.Throws<ArgumentException>(() => ordered.Insert(() => { }, 0));
        Assert.Throws<ArgumentException>(() => ordered.Add(() => { }));
        Assert.Equal(1, ordered.Count);
    }

    [Fact]
    public void Remove_takes_the_lowest_entry_of_that_callback_and_clear_restarts_the_keys()
    {
        int runs = 0;
        Action count = () => runs++;
        var ordered = new OrderedEvent();
        ordered.Add(count);
        ordered.Add(count);
        ordered.Remove(count);
        ordered.Invoke();
        Assert.Equal(1, runs);

        // After Clear, Add takes 0 and Insert takes 1, so the next Add collides. Had the numbering
        // gone on from before, it would not.
        ordered.Clear();
        ordered.Add(count);
        ordered.Insert(() => { }, 1);
        Assert.Throws<ArgumentException>(() => ordered.Add(count));
    }

    [Fact]
    public void A_failing_callback_ends_the_run()
    {
        var order = new List<int>();
        var ordered = new OrderedEvent();
        ordered.Add(() => order.Add(0));
        ordered.Add(() => throw new InvalidOperationException("boom"));
        ordered.Add(() => order.Add(2));

        // The exception reaches the caller of Invoke; the entry before it has run and the one
        // after it has not.
        Assert.Throws<InvalidOperationException>(ordered.Invoke);
        Assert.Equal(new[] { 0 }, order);
    }
}
