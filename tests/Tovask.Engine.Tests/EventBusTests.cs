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

            h.Amount = 99;
        });
        using var second = EventBus.Subscribe<Hit>(h => seen.Add("second " + h.Amount));

        EventBus.Raise(new Hit { Amount = 1 });
        Assert.Equal(["first 1", "first 2", "second 2", "second 1"], seen);

        seen.Clear();
        late!.Dispose();
        late.Dispose();
        EventBus.Raise(new Hit { Amount = 3 });
        Assert.Equal(["first 3", "second 3"], seen);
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
