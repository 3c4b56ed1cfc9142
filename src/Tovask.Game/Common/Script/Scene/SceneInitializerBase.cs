using tovask.Engine;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// A scene's own start-up work, awaited by the scene manager in <see cref="Priority"/> order (lower first, equal in
/// registration order) after the scene has been activated and its interface built. Registers itself with the scene
/// manager when created and unregisters when destroyed. Main thread; lives with its scene.
/// </summary>
public abstract class SceneInitializerBase : Behaviour
{
    /// <summary>Lower values run first.</summary>
    public virtual int Priority => 0;

    protected override void Awake()
    {
        if (CustomSceneManager.HasInstance)
        {
            CustomSceneManager.Instance?.RegisterInitializer(this);
        }
    }

    protected override void OnDestroy()
    {
        if (CustomSceneManager.HasInstance)
        {
            CustomSceneManager.Instance?.UnregisterInitializer(this);
        }
    }

    /// <summary>The scene's own start-up; the switch waits for it.</summary>
    public abstract Task OnInitializeAsync();
}
