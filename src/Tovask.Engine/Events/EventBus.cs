namespace tovask.Engine.Events;

/// <summary>
/// The global typed event bus. <see cref="Raise{T}"/> hands each listener its own copy of a struct event and walks a
/// copy of the listener list, so listeners may subscribe, unsubscribe or raise (nested) while being called; a throwing
/// listener is logged and the rest still run. Main thread (members lock, so other threads are safe but unusual).
/// </summary>
public static class EventBus
{
    private static readonly object Gate = new();
    private static readonly Dictionary<Type, List<Delegate>> Listeners = new();

    /// <summary>Adds <paramref name="listener"/> for events of type <typeparamref name="T"/>; dispose the result to remove it.</summary>
    public static IDisposable Subscribe<T>(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (Gate)
        {
            if (!Listeners.TryGetValue(typeof(T), out var list))
            {
                list = new List<Delegate>();
                Listeners[typeof(T)] = list;
            }

            list.Add(listener);
        }

        return new Subscription<T>(listener);
    }

    /// <summary>Removes one registration of <paramref name="listener"/>; no effect when it is not subscribed.</summary>
    public static void Unsubscribe<T>(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (Gate)
        {
            if (Listeners.TryGetValue(typeof(T), out var list))
            {
                var i = list.LastIndexOf(listener);
                if (i >= 0)
                {
                    list.RemoveAt(i);
                }
            }
        }
    }

    /// <summary>Calls every listener of <typeparamref name="T"/> subscribed when the raise began.</summary>
    public static void Raise<T>(T evt)
    {
        Delegate[] snapshot;
        lock (Gate)
        {
            if (!Listeners.TryGetValue(typeof(T), out var list) || list.Count == 0)
            {
                return;
            }

            snapshot = list.ToArray();
        }

        foreach (var d in snapshot)
        {
            try
            {
                ((Action<T>)d)(evt);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[EventBus] Listener of " + typeof(T).Name + " failed");
            }
        }
    }

    /// <summary>Number of listeners of <typeparamref name="T"/>.</summary>
    public static int ListenerCount<T>()
    {
        lock (Gate)
        {
            return Listeners.TryGetValue(typeof(T), out var list) ? list.Count : 0;
        }
    }

    /// <summary>Removes every listener (tests).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Listeners.Clear();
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
