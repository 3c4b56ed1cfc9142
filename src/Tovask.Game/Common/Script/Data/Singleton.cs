using tovask.Engine;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// Base of a manager that belongs to one scene. The last instance to wake registers itself (no duplicate is destroyed,
/// and the object goes with its scene); destroying the registered instance unregisters it, so the next
/// <see cref="Instance"/> finds another live one or creates a new one.
/// Main thread only: registration runs in the creation hook (Awake), unregistration in the destruction and quit hooks.
/// </summary>
public abstract class Singleton<T> : Behaviour
    where T : Behaviour, new()
{
    private static T? _instance;

#pragma warning disable CA1000, CA2211 // The class-wide state belongs to each closed manager type.
    /// <summary>Set once the application has begun to quit; from then on <see cref="Instance"/> answers none.</summary>
    protected static bool applicationIsQuitting;

    /// <summary>The registered manager, found in the loaded scenes or created on first use; none while quitting.</summary>
    public static T? Instance
    {
        get
        {
            if (IsQuitting())
            {
                return null;
            }

            if (_instance == null || _instance.IsDestroyed)
            {
                _instance = null;
                var registered = SingletonLookup.FindOrCreate(ref _instance);
                Log.Info("Create : " + registered.GetType().FullName);
                return registered;
            }

            return _instance;
        }
    }

    /// <summary>True while a manager is registered.</summary>
    public static bool HasInstance => !IsDestroyed;

    /// <summary>True when no manager is registered (the quitting flag is not consulted).</summary>
    /// <remarks>Hides the component's own destroyed flag inside manager classes; read that one as <c>((Component)this).IsDestroyed</c>.</remarks>
    public static new bool IsDestroyed => _instance == null || _instance.IsDestroyed;
#pragma warning restore CA1000, CA2211

    protected override void OnDestroy()
    {
        // Only the registered instance unregisters; a stale duplicate going away leaves the registration alone.
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    protected override void OnApplicationQuit()
    {
        _instance = null;
        applicationIsQuitting = true;
    }

    protected override void Awake() => InitializeSingleton();

    /// <summary>Registers this instance, replacing any earlier registration.</summary>
    protected virtual void InitializeSingleton()
    {
        _instance = (T)(Behaviour)this;
    }

    private static bool IsQuitting() => SingletonLookup.IsQuitting(ref applicationIsQuitting);
}
