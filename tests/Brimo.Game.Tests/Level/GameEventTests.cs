/*
 * Checks the subscribe, unsubscribe and raise rules that GameStart and GameAwaken follow. The
 * tests count calls through an instance method, because unsubscribing depends on the delegate's
 * target object as well as its method. xUnit builds a new instance for each test, so the counter
 * starts at zero.
 */
using Brimo.Game.Level;

namespace Brimo.Game.Tests.Level;

public class GameEventTests
{
    private int _calls;

    private void Count() => _calls++;

    [Fact]
    public void Subscribers_run_in_order_and_the_same_operation_of_the_same_object_unsubscribes()
    {
        var start = new GameStart();
        var order = new List<int>();
        start.Subscribe(() => order.Add(1));
        start.Subscribe(Count);
        start.Subscribe(() => order.Add(2));
        start.Raise();
        Assert.Equal([1, 2], order);
        Assert.Equal(1, _calls);

        var other = new GameEventTests();
        // Delegates are equal when both method and target match; this target is another instance,
        // so all three subscribers stay.
        start.Unsubscribe(other.Count); // another object's operation: not ours
        Assert.Equal(3, start.SubscriberCount);
        start.Unsubscribe(Count);
        Assert.Equal(2, start.SubscriberCount);
        start.Raise();
        Assert.Equal(1, _calls);
    }

    [Fact]
    public void A_failing_subscriber_does_not_stop_the_others_and_one_added_while_raising_waits()
    {
        var awaken = new GameAwaken();
        int late = 0;
        awaken.Subscribe(() => throw new InvalidOperationException("boom"));
        // The inner subscriber joins during the raise: the count goes from 3 to 4, but it has not
        // run, so late stays 0.
        awaken.Subscribe(() => awaken.Subscribe(() => late++));
        awaken.Subscribe(Count);
        var stderr = Console.Error;
        Console.SetError(TextWriter.Null);
        try { awaken.Raise(); }
        finally { Console.SetError(stderr); }
        Assert.Equal(1, _calls);
        Assert.Equal(0, late);
        Assert.Equal(4, awaken.SubscriberCount);
    }
}
