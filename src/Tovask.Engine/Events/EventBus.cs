namespace tovask.Engine.Events;

/// <summary>
/// The global typed event bus. <see cref="Raise{T}"/> hands each listener its own copy of a struct event and calls the
/// listeners subscribed when the raise began, so listeners may subscribe, unsubscribe or raise (nested) while being
/// called; a throwing listener is logged and the rest still run. Main thread (members lock, so other threads are safe
/// but unusual).
/// Each event type keeps its listeners in an array with room to spare, changed in place: a new listener takes the next
/// free slot (past those a running raise calls), a removed one closes its gap, so that the interface elements that
/// listen while shown subscribe and unsubscribe without allocating. Only a removal while a raise of that type runs
/// puts a new array in place, leaving the running raise its own.
/// </summary>
public static class EventBus
{
    private const int FirstRoom = 4;

    private static readonly Lock Gate = new();
    private static readonly List<IChannel> Channels = new();

    /// <summary>Adds <paramref name="listener"/> for events of type <typeparamref name="T"/>; dispose the result to remove it.</summary>
    public static IDisposable Subscribe<T>(Action<T> listener)
    {
        Listen(listener);
        return new Subscription<T>(listener);
    }

    /// <summary>Adds <paramref name="listener"/> for events of type <typeparamref name="T"/> without a handle to remove it
    /// by: <see cref="Unsubscribe{T}"/> removes it. Allocates nothing once the type's array has room.</summary>
    public static void Listen<T>(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (Gate)
        {
            Enrol<T>();
            var current = Channel<T>.Listeners!;
            var count = Channel<T>.Count;
            if (count == current.Length)
            {
                // Full: a larger array, the listeners so far copied (a running raise keeps walking the one it read).
                var larger = new Action<T>[Math.Max(FirstRoom, count * 2)];
                Array.Copy(current, larger, count);
                current = larger;
                Volatile.Write(ref Channel<T>.Listeners, current);
            }

            current[count] = listener;
            Channel<T>.Count = count + 1;
        }
    }

    /// <summary>Removes one registration of <paramref name="listener"/> (the latest); no effect when it is not subscribed.</summary>
    public static void Unsubscribe<T>(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (Gate)
        {
            var current = Channel<T>.Listeners;
            var count = Channel<T>.Count;
            var i = current == null || count == 0 ? -1 : Array.LastIndexOf(current, listener, count - 1, count);
            if (current == null || i < 0)
            {
                return;
            }

            if (Channel<T>.Raising > 0)
            {
                // A raise of this type is calling the listeners of this array: it keeps them, the next ones come from a copy.
                var copy = new Action<T>[current.Length];
                Array.Copy(current, 0, copy, 0, i);
                Array.Copy(current, i + 1, copy, i, count - i - 1);
                Volatile.Write(ref Channel<T>.Listeners, copy);
            }
            else
            {
                Array.Copy(current, i + 1, current, i, count - i - 1);
                current[count - 1] = null!;
            }

            Channel<T>.Count = count - 1;
        }
    }

    /// <summary>Calls every listener of <typeparamref name="T"/> subscribed when the raise began.</summary>
    public static void Raise<T>(T evt)
    {
        if (Volatile.Read(ref Channel<T>.Listeners) == null)
        {
            // No listener was ever subscribed: the type's channel is not even made.
            return;
        }

        Action<T>[] listeners;
        int count;
        lock (Gate)
        {
            listeners = Channel<T>.Listeners!;
            count = Channel<T>.Count;
            Channel<T>.Raising++;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                try
                {
                    listeners[i](evt);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "[EventBus] Listener of " + typeof(T).Name + " failed");
                }
            }
        }
        finally
        {
            lock (Gate)
            {
                Channel<T>.Raising--;
            }
        }
    }

    /// <summary>Number of listeners of <typeparamref name="T"/>.</summary>
    public static int ListenerCount<T>()
    {
        lock (Gate)
        {
            return Channel<T>.Count;
        }
    }

    /// <summary>Removes every listener (tests).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            foreach (var channel in Channels)
            {
                channel.Clear();
            }
        }
    }

    // Under the gate: the first listener of a type makes its array and enrols its channel for Reset.
    private static void Enrol<T>()
    {
        if (!Channel<T>.Enrolled)
        {
            Channel<T>.Enrolled = true;
            Channels.Add(new Channel<T>());
        }

        if (Channel<T>.Listeners == null)
        {
            Volatile.Write(ref Channel<T>.Listeners, new Action<T>[FirstRoom]);
        }
    }

    private interface IChannel
    {
        void Clear();
    }

    /// <summary>The listeners of one event type, in subscription order, the first <see cref="Count"/> slots of
    /// <see cref="Listeners"/> (null until the first subscribes), and how many raises of it are running. An instance
    /// enrols the type for <see cref="Reset"/>.</summary>
    private sealed class Channel<T> : IChannel
    {
#pragma warning disable CA2211 // written only under the gate; the array is also read with Volatile to skip a type nobody hears
        public static Action<T>[]? Listeners;
        public static int Count;
        public static int Raising;
#pragma warning restore CA2211
        public static bool Enrolled;

        public void Clear()
        {
            // A raise running now keeps its array; the next subscriber fills a new one.
            Volatile.Write(ref Listeners, new Action<T>[FirstRoom]);
            Count = 0;
        }
    }

    private sealed class Subscription<T>(Action<T> listener) : IDisposable
    {
        private Action<T>? _listener = listener;

        public void Dispose()
        {
            var l = Interlocked.Exchange(ref _listener, null);
            if (l != null)
            {
                Unsubscribe(l);
            }
        }
    }
}
