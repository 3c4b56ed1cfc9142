namespace tovask.Engine.Events;

/// <summary>
/// The global typed event bus. <see cref="Raise{T}"/> hands each listener its own copy of a struct event and walks a
/// copy of the listener list, so listeners may subscribe, unsubscribe or raise (nested) while being called; a throwing
/// listener is logged and the rest still run. Main thread (members lock, so other threads are safe but unusual).
/// Each event type keeps its listeners as an array that subscribing and unsubscribing replace, so a raise reads the
/// current array (the copy it walks) without a lock or an allocation.
/// </summary>
public static class EventBus
{
    private static readonly object Gate = new();
    private static readonly List<IChannel> Channels = new();

    /// <summary>Adds <paramref name="listener"/> for events of type <typeparamref name="T"/>; dispose the result to remove it.</summary>
    public static IDisposable Subscribe<T>(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (Gate)
        {
            var current = Channel<T>.Listeners ?? Array.Empty<Action<T>>();
            var next = new Action<T>[current.Length + 1];
            current.CopyTo(next, 0);
            next[^1] = listener;
            Publish(next);
        }

        return new Subscription<T>(listener);
    }

    /// <summary>Removes one registration of <paramref name="listener"/>; no effect when it is not subscribed.</summary>
    public static void Unsubscribe<T>(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (Gate)
        {
            var current = Channel<T>.Listeners;
            var i = current == null ? -1 : Array.LastIndexOf(current, listener);
            if (current == null || i < 0)
            {
                return;
            }

            var next = current.Length == 1 ? Array.Empty<Action<T>>() : new Action<T>[current.Length - 1];
            Array.Copy(current, 0, next, 0, i);
            Array.Copy(current, i + 1, next, i, current.Length - i - 1);
            Publish(next);
        }
    }

    /// <summary>Calls every listener of <typeparamref name="T"/> subscribed when the raise began.</summary>
    public static void Raise<T>(T evt)
    {
        var snapshot = Volatile.Read(ref Channel<T>.Listeners);
        if (snapshot == null)
        {
            // No listener was ever subscribed: the type's channel is not even made.
            return;
        }

        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](evt);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[EventBus] Listener of " + typeof(T).Name + " failed");
            }
        }
    }

    /// <summary>Number of listeners of <typeparamref name="T"/>.</summary>
    public static int ListenerCount<T>() => Volatile.Read(ref Channel<T>.Listeners)?.Length ?? 0;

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

    // Under the gate: the first listener of a type enrols its channel for Reset.
    private static void Publish<T>(Action<T>[] listeners)
    {
        if (!Channel<T>.Enrolled)
        {
            Channel<T>.Enrolled = true;
            Channels.Add(new Channel<T>());
        }

        Volatile.Write(ref Channel<T>.Listeners, listeners);
    }

    private interface IChannel
    {
        void Clear();
    }

    /// <summary>The listeners of one event type, in subscription order (none until the first subscribes); the array is
    /// never changed once published. An instance enrols the type for <see cref="Reset"/>.</summary>
    private sealed class Channel<T> : IChannel
    {
#pragma warning disable CA2211 // written only under the gate, read with Volatile
        public static Action<T>[]? Listeners;
#pragma warning restore CA2211
        public static bool Enrolled;

        public void Clear() => Volatile.Write(ref Listeners, Array.Empty<Action<T>>());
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
