using tovask.Engine.Scene;

namespace tovask.Engine.UI.Events;

/// <summary>
/// Delivers an event to the handlers of one object, or to the nearest object up the hierarchy that has one.
/// Handlers on inactive objects or disabled behaviours are skipped; a throwing handler is logged. Main thread.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>Calls <paramref name="call"/> on every enabled <typeparamref name="T"/> of <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class, IEventSystemHandler
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return false;
        }

        bool any = false;
        foreach (var h in target.GetComponents<T>())
        {
            if (h is Behaviour b && !b.IsActiveAndEnabled)
            {
                continue;
            }

            any = true;
            try
            {
                call(h);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[EventSystem] " + typeof(T).Name + " on " + target.Name + " failed");
            }
        }
        return any;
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

        foreach (var h in o.GetComponents<T>())
        {
            if (h is not Behaviour b || b.IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }
}
