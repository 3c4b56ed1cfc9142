namespace tovask.Engine.Scene;

/// <summary>
/// The lists a destroy walks (the objects of the tree, each object's components as they were when the walk came to
/// it), kept for the next destroy, so culling a pooled object or ending an effect allocates nothing. A destroy inside a
/// destroy (a behaviour's OnDestroy destroying another object) takes other lists. Main thread, like the scene.
/// </summary>
internal static class DestroyScratch
{
    private static readonly Stack<List<GameObject>> FreeObjects = new();
    private static readonly Stack<List<Component>> FreeComponents = new();

    public static List<GameObject> RentObjects() => FreeObjects.Count > 0 ? FreeObjects.Pop() : new List<GameObject>();

    public static void Return(List<GameObject> objects)
    {
        objects.Clear();
        FreeObjects.Push(objects);
    }

    /// <summary>Calls <paramref name="act"/> on each of <paramref name="components"/> as they are now (a call may add
    /// or remove components).</summary>
    public static void ForEach(List<Component> components, Action<Component> act)
    {
        var copy = FreeComponents.Count > 0 ? FreeComponents.Pop() : new List<Component>();
        copy.AddRange(components);
        try
        {
            foreach (var c in copy)
            {
                act(c);
            }
        }
        finally
        {
            copy.Clear();
            FreeComponents.Push(copy);
        }
    }
}
