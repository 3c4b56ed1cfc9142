namespace tovask.Engine.Scene;

/// <summary>A loaded scene: a name and its ordered root objects. Main thread.</summary>
public sealed class GameScene
{
    internal readonly List<GameObject> Roots = new();

    internal GameScene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>True from the end of its build until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => Roots;

    public int RootCount => Roots.Count;

    public GameObject[] GetRootGameObjects() => Roots.ToArray();

    public override string ToString() => Name;
}
