using System.Numerics;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;

namespace tovask.Engine.UI;

/// <summary>
/// A surface of interface objects. A root canvas covers the whole 1080x1920 canvas and draws its subtree in
/// hierarchy order; canvases are drawn (and hit by the pointer) by <see cref="SortingOrder"/>, higher on top. A
/// canvas under another one draws as part of its parent unless <see cref="OverrideSorting"/> gives it its own order.
/// Main thread; drawing in the draw phase.
/// </summary>
public sealed class Canvas : DrawBehaviour
{
    /// <summary>Draw-order offset of canvases, so world drawing at lower orders stays below the interface.</summary>
    public const int DrawOrderBase = 1000;

    private static readonly List<Canvas> LiveCanvases = new();
    // A delegate, not a comparer: sorting through an IComparer makes a delegate on every call.
    private static readonly Comparison<Canvas> TopFirst = static (a, b) =>
        a._sortingOrder != b._sortingOrder ? b._sortingOrder.CompareTo(a._sortingOrder) : b.Sequence.CompareTo(a.Sequence);

    private readonly List<Graphic> _graphics = new();
    private int _graphicsVersion = -1;
    private (int Groups, int Alphas) _graphicsOrderInputs;
    private UIDrawContext? _context;
    private int _sortingOrder;
    private bool _overrideSorting;

    /// <summary>Raised once per frame before the canvases lay out and draw (widgets that update their looks late).</summary>
    public static event Action? WillRenderCanvases;

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder != value)
            {
                GameObject.TouchHierarchy();
            }

            _sortingOrder = value;
            DrawOrder = DrawOrderBase + value;
        }
    }

    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (_overrideSorting != value)
            {
                _overrideSorting = value;
                GameObject.TouchHierarchy();
            }
        }
    }

    /// <summary>The camera this canvas is viewed through: its offset moves the canvas's drawing and its tint is laid over
    /// the canvas's rectangle. None draws the canvas as it is.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Canvas units per screen pixel of the fixed canvas; always 1 here (the host letterboxes the whole canvas).</summary>
    public float ScaleFactor => 1f;

    public RectTransform RectTransform => GameObject.GetOrAddComponent<RectTransform>();

    /// <summary>A canvas with a parent canvas that does not override sorting is drawn by that parent.</summary>
    public bool IsRootCanvas => OverrideSorting || ParentCanvas == null;

    public Canvas? ParentCanvas => GameObject.Parent?.GetComponentInParent<Canvas>();

    /// <summary>The canvas drawing this one: itself when it is a root.</summary>
    public Canvas RootCanvas => IsRootCanvas ? this : ParentCanvas!.RootCanvas;

    /// <summary>The enabled canvases that draw themselves, highest sorting order first.</summary>
    public static IReadOnlyList<Canvas> RootCanvasesTopFirst =>
        LiveCanvases.Where(c => c.IsActiveAndEnabled && !c.IsDestroyed && c.IsRootCanvas)
            .OrderByDescending(c => c._sortingOrder).ThenByDescending(c => c.Sequence).ToList();

    internal static IReadOnlyList<Canvas> All => LiveCanvases;

    /// <summary>Fills <paramref name="into"/> with <see cref="RootCanvasesTopFirst"/> without allocating.</summary>
    internal static void CollectRootCanvasesTopFirst(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in LiveCanvases)
        {
            if (c.IsActiveAndEnabled && !c.IsDestroyed && c.IsRootCanvas)
            {
                into.Add(c);
            }
        }

        into.Sort(TopFirst);
    }

    /// <summary>Makes room now for <paramref name="graphics"/> graphics in the canvas's drawing order, so that a canvas
    /// growing to that many in play (a popup opened on it) collects them without making more room then.</summary>
    public void ReserveGraphics(int graphics) => _graphics.EnsureCapacity(graphics);

    /// <summary>The canvas's graphics in drawing order, kept until the tree changes (or, while sorting groups exist,
    /// the other inputs of their order, <see cref="SortingGroup.OrderInputs"/>).</summary>
    internal List<Graphic> GraphicsInDrawOrder()
    {
        var orderInputs = SortingGroup.OrderInputs;
        if (_graphicsVersion != GameObject.HierarchyVersion || _graphicsOrderInputs != orderInputs)
        {
            _graphics.Clear();
            UiTree.CollectGraphics(GameObject, this, _graphics);
            _graphicsVersion = GameObject.HierarchyVersion;
            _graphicsOrderInputs = orderInputs;
        }

        return _graphics;
    }

    protected override void Awake()
    {
        base.Awake();
        UiSystem.EnsureInstalled();
        DrawOrder = DrawOrderBase + _sortingOrder;
        if (GameObject.Parent?.GetComponent<RectTransform>() == null)
        {
            RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(CanvasSize.Width, CanvasSize.Height), Vector2.Zero);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!LiveCanvases.Contains(this))
        {
            LiveCanvases.Add(this);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        LiveCanvases.Remove(this);
    }

    public override void Draw(IGraphics graphics)
    {
        if (!IsRootCanvas)
        {
            return;
        }

        // One context, pointed at the device drawn on (a test may draw on two in turn).
        _context ??= new UIDrawContext(graphics);
        _context.Graphics = graphics;

        _context.Alpha = 1f;
        var camera = WorldCamera is { IsActiveAndEnabled: true, IsDestroyed: false } c ? c : null;
        // A camera's shake moves the canvas by whole pixels: a kept layer's copy then moves with it (see CachedLayer).
        var offset = camera?.Offset ?? Vector2.Zero;
        _context.Offset = new Vector2(MathF.Round(offset.X), MathF.Round(offset.Y));
        UiTree.Draw(GameObject, this, _context);
        _context.Offset = Vector2.Zero;
        if (camera != null && camera.Tint.A > 0f)
        {
            _context.FillRect(RectTransform.WorldRect, camera.Tint);
        }
    }

    internal static void RaiseWillRenderCanvases()
    {
        try
        {
            WillRenderCanvases?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[Canvas] A before-render handler failed");
        }
    }

    internal static void ResetAll()
    {
        LiveCanvases.Clear();
        WillRenderCanvases = null;
    }
}
