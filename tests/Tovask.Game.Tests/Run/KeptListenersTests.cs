/*
 * Plays the same scripts of adds, removals and calls against a plain multicast delegate and
 * against KeptListeners, and requires equal logs, so the language's own delegate is the reference
 * and no expected log is written out. Play drives both through IEventStore and builds fresh named
 * listeners for each store, some of which change or call the store from inside a call. The
 * remaining tests cover a throwing listener on both stores, and use KeptListeners directly to
 * measure allocation and to check that arguments arrive.
 */
namespace tovask.Tests.Game.Run;

/// <summary>The kept listeners of an event call exactly what a multicast delegate would, in the same order.</summary>
public sealed class KeptListenersTests
{
    /// <summary>An event over one of the two listener stores.</summary>
    private interface IEventStore
    {
        void Add(Action listener);

        void Remove(Action listener);

        void Invoke();

        void Clear();

        void Reserve(int size);
    }

    private sealed class Multicast : IEventStore
    {
        /// <summary>
        /// Delegates are immutable, so a call under way keeps the list it started with while += and
        /// -= put a new one in this field.
        /// </summary>
        private Action? _listeners;

        public void Add(Action listener) => _listeners += listener;

        /// <summary>
        /// Delegate subtraction drops the last match only, and a combined delegate only where its
        /// parts stand next to each other in order: a b a minus a leaves a b.
        /// </summary>
        public void Remove(Action listener) => _listeners -= listener;

        public void Invoke() => _listeners?.Invoke();

        public void Clear() => _listeners = null;

        public void Reserve(int size)
        {
        }
    }

    private sealed class Kept : IEventStore
    {
        private readonly KeptListeners _listeners = new();

        public void Add(Action listener) => _listeners.Add(listener);

        public void Remove(Action listener) => _listeners.Remove(listener);

        public void Invoke() => _listeners.Invoke();

        public void Clear() => _listeners.Clear();

        public void Reserve(int size) => _listeners.Reserve(size);
    }

    // Steps: "+x" adds, "-x" removes, "!" calls, "0" drops every listener. a, b, c log their name; "bc" is b and c
    // combined; r, when called, removes itself and adds d; n calls the event again from inside the call (once); z drops
    // every listener from inside the call; "R" reserves room for two listeners (a multicast delegate has nothing to reserve).
    [Theory]
    [InlineData("+a +b +a ! -a ! -a ! -a !")]
    [InlineData("+a +bc +b +c ! -bc ! -bc ! -c !")]
    [InlineData("+a +r +b ! ! -d !")]
    [InlineData("+n +a +r ! !")]
    [InlineData("-a +a -b ! +a +a +a +a +a +b -a !")]
    [InlineData("+a +b ! 0 ! +c +a ! +z +b ! ! +a !")]
    [InlineData("+a +r +b ! +r ! +r +c ! -d -d -d ! +r +r +r ! !")]
    [InlineData("+r +n +a ! +r ! ! +n +r +a +r ! +z +r ! !")]
    [InlineData("R +a +r +b ! ! -d ! R !")]
    [InlineData("+a +b +c R +r ! +n +r ! -a ! 0 R +r !")]
    public void The_calls_are_those_of_a_multicast_delegate(string steps)
    {
        Assert.Equal(Play(new Multicast(), steps), Play(new Kept(), steps));
    }

    [Fact]
    public void A_listener_that_throws_ends_the_call_as_for_a_multicast_delegate()
    {
        foreach (var store in new IEventStore[] { new Multicast(), new Kept() })
        {
            var called = 0;
            store.Add(() => called++);
            store.Add(() => throw new InvalidOperationException());
            store.Add(() => called += 10);
            Assert.Throws<InvalidOperationException>(store.Invoke);
            // 1 means that the first listener ran and the third did not; 11 would mean that the
            // call went on past the exception.
            Assert.Equal(1, called);
        }
    }

    [Fact]
    public void Changes_during_calls_make_no_garbage_once_a_call_has_changed_the_listeners()
    {
        var store = new KeptListeners();
        var calls = 0;
        Action other = () => calls++;
        Action flip = () =>
        {
            store.Remove(other);
            store.Add(other);
        };
        store.Add(flip);
        store.Add(other);
        // These two calls run outside the measurement, because the first changes made inside a
        // call may still allocate.
        store.Invoke();
        store.Invoke();

        // The count covers this thread only, and the store and both lambdas already exist, so what
        // is measured is the calls themselves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            store.Invoke();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The flip listener removes and adds the other one while a call is running, yet that call
        // still reaches it once: 2 calls before the measurement plus 10 within it.
        Assert.Equal(12, calls);
    }

    [Fact]
    public void A_reserved_store_makes_no_garbage_for_its_first_adds_and_its_first_removal_inside_a_call()
    {
        var store = new KeptListeners();
        var calls = 0;
        Action other = () => calls++;
        // The lambda refers to its own variable, which must therefore be assigned before the
        // lambda is created.
        Action leave = null!;
        leave = () => store.Remove(leave);
        // Reserving comes before the first reading, so its own allocation is not counted.
        store.Reserve(4);

        var before = GC.GetAllocatedBytesForCurrentThread();
        store.Add(leave);
        store.Add(other);
        store.Invoke();
        store.Invoke();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The first call still reaches the counter after the other listener has left, and the
        // second reaches it alone, hence 2.
        Assert.Equal(2, calls);
    }

    [Fact]
    public void The_arguments_of_a_call_reach_every_listener()
    {
        var log = new List<string>();
        var one = new KeptListeners<int>();
        var two = new KeptListeners<int, string>();
        one.Add(i => log.Add("one " + i));
        two.Add((i, s) => log.Add("two " + i + s));
        two.Add((i, s) => log.Add("two' " + s + i));
        one.Invoke(7);
        two.Invoke(8, "x");
        Assert.Equal(new[] { "one 7", "two 8x", "two' x8" }, log);
    }

    private static string Play(IEventStore store, string steps)
    {
        var log = new List<string>();
        var listeners = new Dictionary<string, Action>();
        Action Named(string name) => () => log.Add(name);
        listeners["a"] = Named("a");
        listeners["b"] = Named("b");
        listeners["c"] = Named("c");
        listeners["d"] = Named("d");
        // After "+a +bc +b +c" the list is a b c b c; one "-bc" leaves a b c, the next leaves a,
        // and "-c" then finds nothing.
        listeners["bc"] = listeners["b"] + listeners["c"];
        Action? self = null;
        // The dictionary holds this same delegate, so the removal finds it. With a, r, b added,
        // two calls log "| a r b | a b d": b is still reached, and d waits for the next call.
        self = () =>
        {
            log.Add("r");
            store.Remove(self!);
            store.Add(listeners["d"]);
        };
        listeners["r"] = self;
        listeners["z"] = () =>
        {
            log.Add("z");
            store.Clear();
        };
        // The flag is never cleared, so n calls the event again once per script; without it the
        // listener would recurse without end.
        var nested = false;
        listeners["n"] = () =>
        {
            log.Add("n");
            if (!nested)
            {
                nested = true;
                store.Invoke();
            }
        };
        foreach (var step in steps.Split(' '))
        {
            switch (step[0])
            {
                case '+':
                    store.Add(listeners[step[1..]]);
                    break;
                case '-':
                    store.Remove(listeners[step[1..]]);
                    break;
                case '0':
                    store.Clear();
                    break;
                case 'R':
                    store.Reserve(2);
                    break;
                default:
                    // The bar marks where a scripted call begins, so a call without listeners
                    // still shows in the log, and listeners cannot slip from one call to the next
                    // unnoticed.
                    log.Add("|");
                    store.Invoke();
                    break;
            }
        }

        return string.Join(" ", log);
    }
}
