namespace tovask.Engine.Scene;

/// <summary>
/// A part attached to one <see cref="Scene.GameObject"/>. Plain components hold data and state; <see cref="Behaviour"/>
/// adds the lifecycle calls. Created only through <see cref="GameObject.AddComponent{T}"/>. Main thread.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>Whether the component takes part; for a behaviour, toggling it calls OnEnable/OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            GameObject.TouchHierarchy();
            if (!IsDestroyed && GameObject != null)
            {
                RefreshLifecycle();
            }
        }
    }

    /// <summary>True once the component or its object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The name of the object.</summary>
    public string Name => GameObject.Name;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    public override string ToString() => GameObject == null ? GetType().Name : GameObject.Name + " (" + GetType().Name + ")";

    /// <summary>Brings the lifecycle in line with the object's activity and <see cref="Enabled"/>.</summary>
    internal virtual void RefreshLifecycle()
    {
    }

    /// <summary>First step of destruction: stop being enabled (OnDisable).</summary>
    internal virtual void RunDisable()
    {
    }

    /// <summary>Runs the component's part of destruction; the caller marks it destroyed.</summary>
    internal virtual void RunDestroy()
    {
        IsDestroyed = true;
    }
}
