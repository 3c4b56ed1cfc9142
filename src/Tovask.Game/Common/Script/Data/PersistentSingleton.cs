using tovask.Engine;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// Base of a manager that exists once for the whole application and survives scene loads. The first instance to wake
/// registers itself; later duplicates destroy their own object. <see cref="Instance"/> finds or creates the manager
/// on demand and answers none once the application has begun to quit, so shutdown code creates no new managers.
/// Main thread only: registration runs in the creation hook (Awake), unregistration in the destruction and quit hooks.
/// </summary>
public abstract class PersistentSingleton<T> : Behaviour
    where T : Behaviour, new()
{
    private static T? _instance;
    private static Action? s_quitHandler;

    /// <summary>Set once the application has begun to quit; from then on <see cref="Instance"/> answers none.</summary>
#pragma warning disable CA1000, CA2211 // The class-wide state belongs to each closed manager type.
    public static bool applicationIsQuitting;
#pragma warning restore CA2211

    /// <summary>Set when this instance registered itself.</summary>
    protected bool _enabled;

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
                return SingletonLookup.FindOrCreate(ref _instance);
            }

            return _instance;
        }
    }

    /// <summary>True while a manager is registered and the application is not quitting.</summary>
    public static bool HasInstance => !IsDestroyed;

    /// <summary>True while quitting or when no manager is registered.</summary>
    /// <remarks>Hides the component's own destroyed flag inside manager classes; read that one as <c>((Component)this).IsDestroyed</c>.</remarks>
    public static new bool IsDestroyed => IsQuitting() || _instance == null || _instance.IsDestroyed;
#pragma warning restore CA1000

    /// <summary>Registers this instance, or destroys this duplicate's object when another one is registered.</summary>
    protected virtual void InitializeSingleton()
    {
        s_quitHandler ??= () => applicationIsQuitting = true;
        Application.Quitting -= s_quitHandler;
        Application.Quitting += s_quitHandler;

        if (_instance == null || _instance.IsDestroyed)
        {
            _instance = (T)(Behaviour)this;
        }
        else if (!ReferenceEquals(_instance, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }

        if (GameObject.Parent != null)
        {
            GameObject.SetParent(null);
        }

        GameObject.DontDestroyOnLoad(GameObject);
        _enabled = true;
    }

    protected override void Awake() => InitializeSingleton();

    protected override void OnDestroy()
    {
        // A destroyed duplicate leaves the registration alone.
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

    private static bool IsQuitting() => SingletonLookup.IsQuitting(ref applicationIsQuitting);
}
