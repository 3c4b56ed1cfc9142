/*
 * Checks which listeners an EventBus raise reaches, in what order and at what cost. Each test
 * registers listeners that write to a local list or counter, raises events and compares the record
 * with the exact calls expected. Some listeners raise, subscribe or unsubscribe while being
 * called, which shows that a running raise keeps to the listeners it started with. Allocation
 * checks read the current thread's byte counter before and after a loop.
 */
using tovask.Engine;
using tovask.Engine.Events;

namespace tovask.Tests.Engine;

public sealed class EventBusTests : EngineTest
{
    private struct Hit
    {
        public int Amount;
    }

    [Fact]
    public void A_nested_raise_does_not_overwrite_the_outer_event_and_listener_changes_apply_to_the_next_raise()
    {
        var seen = new List<string>();
        IDisposable? late = null;
        using var first = EventBus.Subscribe<Hit>(h =>
        {
            seen.Add("first " + h.Amount);
            if (h.Amount == 1)
            {
                EventBus.Raise(new Hit { Amount = 2 });
                late = EventBus.Subscribe<Hit>(x => seen.Add("late " + x.Amount));
            }

            // The listener gets the struct by value, so this changes its own copy and the second
            // listener still sees 1.
            h.Amount = 99;
        });
        using var second = EventBus.Subscribe<Hit>(h => seen.Add("second " + h.Amount));

        EventBus.Raise(new Hit { Amount = 1 });
        // Raise 1 calls first, which raises 2 before second has had its turn; the nested raise
        // runs to its end, then the outer one goes on to second with its own 1. The late listener,
        // added during raise 1, hears nothing from it.
        Assert.Equal(["first 1", "first 2", "second 2", "second 1"], seen);

        seen.Clear();
        late!.Dispose();
        late.Dispose();
        EventBus.Raise(new Hit { Amount = 3 });
        Assert.Equal(["first 3", "second 3"], seen);
    }

    [Fact]
    public void A_listener_removed_during_a_raise_is_still_called_by_it_and_by_no_later_one()
    {
        var seen = new List<string>();
        Action<Hit>? second = null;
        Action<Hit>? self = null;
        self = h =>
        {
            seen.Add("self " + h.Amount);
            EventBus.Unsubscribe(self!);
        };
        Action<Hit> first = h =>
        {
            seen.Add("first " + h.Amount);
            if (h.Amount == 1)
            {
                // Removed mid-raise: this raise still calls it; a nested raise from here no longer does.
                EventBus.Unsubscribe(second!);
                EventBus.Raise(new Hit { Amount = 2 });
            }
        };
        second = h => seen.Add("second " + h.Amount);
        EventBus.Listen(self);
        EventBus.Listen(first);
        EventBus.Listen(second);

        EventBus.Raise(new Hit { Amount = 1 });
        // When raise 2 starts, self and second are both gone, so it reaches first alone; raise 1
        // then still calls second.
        Assert.Equal(["self 1", "first 1", "first 2", "second 1"], seen);

        seen.Clear();
        EventBus.Raise(new Hit { Amount = 3 });
        Assert.Equal(["first 3"], seen);
        Assert.Equal(1, EventBus.ListenerCount<Hit>());
    }

    [Fact]
    public void Listeners_coming_and_going_keep_their_order_and_allocate_nothing_once_there_is_room()
    {
        var seen = new List<int>();
        var listeners = new Action<Hit>[12];
        for (var i = 0; i < listeners.Length; i++)
        {
            // The closures would share the loop variable i and all add 12, so each captures its
            // own copy.
            var n = i;
            listeners[i] = _ => seen.Add(n);
            EventBus.Listen(listeners[i]);
        }

        // Shown and hidden again and again, as interface elements listen while shown.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // No raise runs while bytes are counted, because a growing seen list would allocate too.
        for (var round = 0; round < 50; round++)
        {
            EventBus.Unsubscribe(listeners[3]);
            EventBus.Unsubscribe(listeners[11]);
            EventBus.Unsubscribe(listeners[0]);
            EventBus.Listen(listeners[0]);
            EventBus.Listen(listeners[11]);
            EventBus.Listen(listeners[3]);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        EventBus.Raise(new Hit());
        // Each round takes out 3, 11 and 0 and puts them back at the end as 0, 11, 3, while the
        // other nine keep their places.
        Assert.Equal([1, 2, 4, 5, 6, 7, 8, 9, 10, 0, 11, 3], seen);

        // The same listener twice is called twice; one removal takes the later one.
        seen.Clear();
        EventBus.Listen(listeners[5]);
        EventBus.Unsubscribe(listeners[5]);
        EventBus.Unsubscribe(listeners[5]);
        // Listener 5 was registered twice, so this third removal finds nothing and must leave the
        // others alone.
        EventBus.Unsubscribe(listeners[5]);
        EventBus.Raise(new Hit());
        Assert.Equal([1, 2, 4, 6, 7, 8, 9, 10, 0, 11, 3], seen);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_rest_still_run()
    {
        var errors = 0;
        using var capture = Log.Capture(e => errors += e.Level == LogLevel.Error ? 1 : 0);
        var reached = false;
        Action<string> bad = _ => throw new InvalidOperationException();
        EventBus.Subscribe(bad);
        EventBus.Subscribe<string>(_ => reached = true);
        EventBus.Raise("x");
        Assert.True(reached);
        Assert.Equal(1, errors);

        EventBus.Unsubscribe(bad);
        Assert.Equal(1, EventBus.ListenerCount<string>());
    }

    [Fact]
    public void A_raise_allocates_nothing_and_a_reset_drops_the_listeners_of_every_type()
    {
        var hits = 0;
        var texts = 0;
        EventBus.Subscribe<Hit>(h => hits += h.Amount);
        EventBus.Subscribe<string>(_ => texts++);
        // Raised once before counting so that first-use costs stay out of the measurement; this
        // hit and the hundred below make 101.
        EventBus.Raise(new Hit { Amount = 1 });
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            EventBus.Raise(new Hit { Amount = 1 });
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(101, hits);

        EventBus.Reset();
        EventBus.Raise(new Hit { Amount = 1 });
        EventBus.Raise("x");
        Assert.Equal((101, 0), (hits, texts));
        Assert.Equal((0, 0), (EventBus.ListenerCount<Hit>(), EventBus.ListenerCount<string>()));
    }
}
