using tovask.Engine.Scene;

namespace tovask.Engine.UI.Events;

/// <summary>
/// Delivers an event to the handlers of one object, or to the nearest object up the hierarchy that has one.
/// Handlers on inactive objects or disabled behaviours are skipped; a throwing handler is logged. Main thread.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>Calls <paramref name="call"/> on every enabled <typeparamref name="T"/> of <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class, IEventSystemHandler =>
        Execute<T, Action<T>>(target, call, static (h, c) => c(h));

    /// <summary>Calls <paramref name="call"/> with <paramref name="arg"/> on every enabled <typeparamref name="T"/> of
    /// <paramref name="target"/>; true when there was one. A call that captures nothing makes nothing per event.</summary>
    public static bool Execute<T, TArg>(GameObject? target, TArg arg, Action<T, TArg> call) where T : class, IEventSystemHandler
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return false;
        }

        // The handlers are copied first (a handler may add or remove components), into a list of the shared stock: a
        // handler may deliver another event.
        var handlers = Copies.Count > 0 ? Copies.Pop() : new List<Component>();
        try
        {
            var components = target.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (!components[i].IsDestroyed && components[i] is T)
                {
                    handlers.Add(components[i]);
                }
            }

            bool any = false;
            foreach (var c in handlers)
            {
                var h = (T)(object)c;
                if (h is Behaviour b && !b.IsActiveAndEnabled)
                {
                    continue;
                }

                any = true;
                try
                {
                    call(h, arg);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "[EventSystem] " + typeof(T).Name + " on " + target.Name + " failed");
                }
            }

            return any;
        }
        finally
        {
            handlers.Clear();
            Copies.Push(handlers);
        }
    }

    private static readonly Stack<List<Component>> Copies = NewCopies();

    private static Stack<List<Component>> NewCopies()
    {
        var copies = new Stack<List<Component>>();
        copies.Push(new List<Component>(8));
        return copies;
    }

    /// <summary>Delivers to the nearest handler from <paramref name="root"/> upwards; returns the object that handled it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target != null)
        {
            Execute(target, call);
        }

        return target;
    }

    /// <summary>The nearest object from <paramref name="root"/> upwards with an enabled <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var o = root; o != null; o = o.Parent)
        {
            if (CanHandle<T>(o))
            {
                return o;
            }
        }
        return null;
    }

    public static bool CanHandle<T>(GameObject o) where T : class, IEventSystemHandler
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy)
        {
            return false;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (!components[i].IsDestroyed && components[i] is T && (components[i] is not Behaviour b || b.IsActiveAndEnabled))
            {
                return true;
            }
        }
        return false;
    }
}
