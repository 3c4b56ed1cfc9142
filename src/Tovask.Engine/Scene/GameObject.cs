namespace tovask.Engine.Scene;

/// <summary>
/// A named node of the scene tree: a parent, ordered children, components and its own active flag. Lifecycle calls of
/// its behaviours follow its activity (see <see cref="Behaviour"/>). Destruction is immediate: OnDisable and OnDestroy
/// run during <see cref="Destroy(GameObject?)"/>, and the object is gone from the tree when it returns. Main thread.
/// The tree, activity and destruction are here; the component lookups in GameObject.Components.cs. Both work on the
/// same private parent, children and component lists, which stay private to keep the tree consistent.
/// </summary>
public sealed partial class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private GameObject? _parent;
    private GameScene? _scene;
    private bool _activeSelf = true;
    private int _layer;
    private string _tag = Untagged;

    /// <summary>Creates an active object under <paramref name="parent"/>, or as a root of the scene being built or the
    /// active scene.</summary>
    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        if (parent != null)
        {
            ThrowIfDestroyed(parent);
            _parent = parent;
            parent._children.Add(this);
        }
        else
        {
            _scene = SceneManager.SceneForNewObjects;
            _scene.Roots.Add(this);
        }

        HierarchyVersion++;
    }

    public string Name { get; set; }

    /// <summary>Bumped whenever an object is added, removed, moved, reordered, (de)activated, or gains, loses,
    /// enables or disables a component, so caches of the tree (layout, drawing lists, world values) know when to
    /// recompute. An object that is inactive itself reordered among its siblings is not a change: every walk of the
    /// tree passes over it, and the others keep their order (a pool putting an idle object last, every play).</summary>
    internal static int HierarchyVersion { get; private set; }

    internal static void TouchHierarchy() => HierarchyVersion++;

    /// <summary>Moves on whenever objects are destroyed: while it stands still, an object that was alive still is.</summary>
    public static int DestroyVersion { get; private set; }

    /// <summary>Moves on whenever a component of this object is added or destroyed, so a lookup of its components can
    /// be kept while other parts of the tree change.</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>The tag every object has until one is set.</summary>
    public const string Untagged = "Untagged";

    /// <summary>A name that marks the object for game code to find it by (<see cref="Untagged"/> when none is set); not
    /// inherited.</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? throw new ArgumentException("A tag is a name; an object without one is Untagged.", nameof(value)) : value;
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>The object's scene layer, 0 to 31 (a mask of layers has bit <c>1 &lt;&lt; Layer</c> set); game code
    /// groups objects by it. Not inherited: each object has its own.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A scene layer is 0 to 31.");
            }

            _layer = value;
        }
    }

    public GameObject? Parent => _parent;

    /// <summary>The topmost ancestor (itself when it is a root).</summary>
    public GameObject Root
    {
        get
        {
            var o = this;
            while (o._parent != null)
            {
                o = o._parent;
            }

            return o;
        }
    }

    /// <summary>The scene the object's root belongs to.</summary>
    public GameScene Scene => Root._scene!;

    public IReadOnlyList<GameObject> Children => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, and not destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o._parent)
            {
                if (!o._activeSelf || o.IsDestroyed)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public bool IsDestroyed { get; private set; }

    /// <summary>Position among the siblings (or among the scene's roots).</summary>
    public int SiblingIndex => Siblings().IndexOf(this);

    public GameObject GetChild(int index) => _children[index];

    /// <summary>Puts the behaviours of this object and of those below it last in the frame's order of per-frame calls,
    /// as if they had just been added: an object made ahead and kept runs, from its first use, where one made at that
    /// use would.</summary>
    public void MoveToEndOfUpdateOrder() => SceneLoop.MoveToEnd(this);

    public void SetActive(bool value)
    {
        ThrowIfDestroyed(this);
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        HierarchyVersion++;
        RefreshSubtree();
    }

    /// <summary>Moves the object under <paramref name="parent"/> (null: a root of its scene), last among the siblings
    /// unless <paramref name="siblingIndex"/> is given.</summary>
    public void SetParent(GameObject? parent, int? siblingIndex = null)
    {
        ThrowIfDestroyed(this);
        if (parent != null)
        {
            ThrowIfDestroyed(parent);
            for (var p = parent; p != null; p = p._parent)
            {
                if (p == this)
                {
                    throw new InvalidOperationException("\"" + Name + "\" cannot become a child of itself or of its own descendant \"" + parent.Name + "\".");
                }
            }
        }

        if (!_activeSelf && parent != null && ReferenceEquals(parent, _parent))
        {
            // An object that is inactive itself moving among its own siblings: the walks of the tree pass over it and
            // every other object keeps its place relative to the rest, so nothing kept from the tree changes.
            MoveAmongSiblings(siblingIndex ?? int.MaxValue);
            return;
        }

        var scene = Scene;
        Siblings().Remove(this);
        if (parent == null)
        {
            _parent = null;
            _scene = scene;
        }
        else
        {
            _parent = parent;
            _scene = null;
        }

        var list = Siblings();
        var index = siblingIndex is { } i ? Math.Clamp(i, 0, list.Count) : list.Count;
        list.Insert(index, this);
        HierarchyVersion++;
        // An object that is inactive itself stays inactive under any parent, and so does everything under it: no
        // lifecycle call can follow from the move.
        if (_activeSelf)
        {
            RefreshSubtree();
        }
    }

    public void SetSiblingIndex(int index)
    {
        MoveAmongSiblings(index);
        if (_activeSelf)
        {
            HierarchyVersion++;
        }
    }

    private void MoveAmongSiblings(int index)
    {
        // Looked for from the end: an object moved again and again (a pool's idle one put last) is mostly near it.
        var list = Siblings();
        var at = list.LastIndexOf(this);
        if (at >= 0)
        {
            list.RemoveAt(at);
        }

        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The descendant at the '/'-separated <paramref name="path"/> of child names, active or not.</summary>
    public GameObject? FindChild(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            foreach (var c in node._children)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            node = next;
        }

        return node;
    }

    /// <summary>Destroys the object and its descendants now: OnDisable, then OnDestroy for each behaviour (parents
    /// first), destroy tokens cancelled, and the object removed from the tree. Null or destroyed objects are ignored.</summary>
    public static void Destroy(GameObject? gameObject)
    {
        if (gameObject == null || gameObject.IsDestroyed)
        {
            return;
        }

        var all = WalkScratch.RentObjects();
        Flatten(gameObject, all);
        HierarchyVersion++;
        DestroyVersion++;
        foreach (var o in all)
        {
            o.IsDestroyed = true;
        }

        // Every behaviour of the tree is disabled before the first OnDestroy runs.
        foreach (var o in all)
        {
            WalkScratch.ForEach(o._components, static c => c.RunDisable());
        }

        foreach (var o in all)
        {
            WalkScratch.ForEach(o._components, static c =>
            {
                c.RunDestroy();
                c.IsDestroyed = true;
            });
            o.ComponentsVersion++;
        }

        WalkScratch.Return(all);

        gameObject.Siblings().Remove(gameObject);
        if (gameObject._parent == null)
        {
            gameObject._scene = null;
        }

        HierarchyVersion++;

        static void Flatten(GameObject o, List<GameObject> into)
        {
            into.Add(o);
            foreach (var c in o._children)
            {
                Flatten(c, into);
            }
        }
    }

    /// <summary>Destroys one component now.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed)
        {
            return;
        }

        component.RunDestroy();
        component.IsDestroyed = true;
        component.GameObject._components.Remove(component);
        component.GameObject.ComponentsVersion++;
        HierarchyVersion++;
    }

    /// <summary>Keeps the root of <paramref name="gameObject"/> alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        ThrowIfDestroyed(gameObject);
        var root = gameObject.Root;
        var target = SceneManager.DontDestroyOnLoadScene;
        if (root._scene == target)
        {
            return;
        }

        root._scene!.Roots.Remove(root);
        root._scene = target;
        target.Roots.Add(root);
    }

    /// <summary>The first active object named <paramref name="name"/> in the loaded scenes; a name with '/' is a path
    /// of names starting at any active object.</summary>
    public static GameObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var parts = name.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return null;
        }

        var rootsOnly = name.StartsWith('/');
        foreach (var scene in SceneManager.AllScenes())
        {
            foreach (var root in scene.Roots.ToArray())
            {
                var found = Search(root, parts, rootsOnly);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;

        static GameObject? Search(GameObject o, string[] parts, bool rootsOnly)
        {
            if (!o.ActiveInHierarchy)
            {
                return null;
            }

            if (o.Name == parts[0])
            {
                var hit = parts.Length == 1 ? o : o.FindChild(string.Join('/', parts, 1, parts.Length - 1));
                if (hit != null && hit.ActiveInHierarchy)
                {
                    return hit;
                }
            }

            if (rootsOnly)
            {
                return null;
            }

            foreach (var c in o._children)
            {
                var found = Search(c, parts, false);
                if (found != null)
                {
                    return found;
                }
            }

            return null;
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object of the loaded scenes.</summary>
    public static T? FindObjectOfType<T>()
        where T : class
    {
        foreach (var scene in SceneManager.AllScenes())
        {
            foreach (var root in scene.Roots.ToArray())
            {
                var found = root.GetComponentInChildren<T>();
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.AllScenes())
        {
            foreach (var root in scene.Roots.ToArray())
            {
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
            }
        }

        return list.ToArray();
    }

    /// <summary>Calls the method named <paramref name="methodName"/> (public or not, taking no argument or one that
    /// accepts <paramref name="argument"/>) on every behaviour of this object that has one; false when none has it.
    /// Exceptions are logged. For messages addressed to an object by name, such as a platform bridge's replies.</summary>
    public bool SendMessage(string methodName, object? argument = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                                     System.Reflection.BindingFlags.NonPublic;
        var handled = false;
        foreach (var c in _components.ToArray())
        {
            if (c.IsDestroyed || c is not Behaviour b)
            {
                continue;
            }

            foreach (var m in c.GetType().GetMethods(flags))
            {
                if (m.Name != methodName || m.IsGenericMethodDefinition)
                {
                    continue;
                }

                var ps = m.GetParameters();
                object?[]? args = null;
                if (ps.Length == 0)
                {
                    args = Array.Empty<object?>();
                }
                else if (ps.Length == 1 && Accepts(ps[0].ParameterType, argument))
                {
                    args = [argument];
                }

                if (args == null)
                {
                    continue;
                }

                handled = true;
                SceneLoop.Invoke(b, () => m.Invoke(c, args), methodName);
                break;
            }
        }

        return handled;
    }

    public override string ToString() => Name;

    private static bool Accepts(Type type, object? value) =>
        value == null ? !type.IsValueType || Nullable.GetUnderlyingType(type) != null : type.IsInstanceOfType(value);

    // The components and children are walked from copies (lifecycle calls may change both); the copies are kept.
    internal void RefreshSubtree()
    {
        var components = WalkScratch.CopyOf(_components);
        try
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (IsDestroyed)
                {
                    return;
                }

                components[i].RefreshLifecycle();
            }
        }
        finally
        {
            WalkScratch.Return(components);
        }

        if (_children.Count == 0)
        {
            return;
        }

        var children = WalkScratch.CopyOf(_children);
        try
        {
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (child._parent == this)
                {
                    child.RefreshSubtree();
                }
            }
        }
        finally
        {
            WalkScratch.Return(children);
        }
    }

    private List<GameObject> Siblings() => _parent != null ? _parent._children : Scene.Roots;

    private void Attach(Component c)
    {
        c.GameObject = this;
        _components.Add(c);
        ComponentsVersion++;
        HierarchyVersion++;
        if (c is Behaviour b)
        {
            SceneLoop.Track(b);
        }

        c.RefreshLifecycle();
    }

    private static void ThrowIfDestroyed(GameObject o)
    {
        if (o.IsDestroyed)
        {
            throw new InvalidOperationException("The object \"" + o.Name + "\" was destroyed.");
        }
    }
}
