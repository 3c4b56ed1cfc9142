namespace tovask.Engine.Scene;

/// <summary>
/// The copies the scene walks while the walk may change what it copied (a destroy's objects and each object's
/// components, an activation's components and children), kept for the next walk, so activating, culling or destroying
/// a pooled object allocates nothing, not even after a full collection has let the shared array pool's arrays go. A
/// walk inside a walk (a lifecycle call activating or destroying another object) takes other lists. Main thread, like
/// the scene.
/// </summary>
internal static class WalkScratch
{
    private static readonly Stack<List<GameObject>> FreeObjects = new();
    private static readonly Stack<List<Component>> FreeComponents = new();

    public static List<GameObject> RentObjects() => FreeObjects.Count > 0 ? FreeObjects.Pop() : new List<GameObject>();

    /// <summary>A kept list holding <paramref name="objects"/> as they are now.</summary>
    public static List<GameObject> CopyOf(List<GameObject> objects)
    {
        var copy = RentObjects();
        copy.AddRange(objects);
        return copy;
    }

    /// <summary>A kept list holding <paramref name="components"/> as they are now.</summary>
    public static List<Component> CopyOf(List<Component> components)
    {
        var copy = FreeComponents.Count > 0 ? FreeComponents.Pop() : new List<Component>();
        copy.AddRange(components);
        return copy;
    }

    public static void Return(List<Component> components)
    {
        components.Clear();
        FreeComponents.Push(components);
    }

    public static void Return(List<GameObject> objects)
    {
        objects.Clear();
        FreeObjects.Push(objects);
    }

    /// <summary>Calls <paramref name="act"/> on each of <paramref name="components"/> as they are now (a call may add
    /// or remove components).</summary>
    public static void ForEach(List<Component> components, Action<Component> act)
    {
        var copy = CopyOf(components);
        try
        {
            foreach (var c in copy)
            {
                act(c);
            }
        }
        finally
        {
            Return(copy);
        }
    }
}
