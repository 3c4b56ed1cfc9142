using tovask.Engine.Scene;

namespace tovask.Engine.Assets;

/// <summary>
/// An object template: the code-built counterpart of a prefab, a builder registered under a key
/// (<see cref="AssetSystem.RegisterTemplate"/>) and loaded by that key like any other asset. Each
/// <see cref="Instantiate"/> runs the builder and gives a new, active object. Main thread.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<GameObject> _build;

    public ObjectTemplate(string name, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    /// <summary>The template's name, which instances take; pools rename a template to the address it was loaded by.</summary>
    public string Name { get; set; }

    /// <summary>A new instance under <paramref name="parent"/> (a scene root when null), named like the template.</summary>
    public GameObject Instantiate(GameObject? parent = null)
    {
        var instance = _build();
        instance.Name = Name;
        if (parent != null)
        {
            SceneTransform.Of(instance).SetParent(parent, false);
        }

        return instance;
    }

    public override string ToString() => Name;
}
