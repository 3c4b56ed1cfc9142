using System.Numerics;
using tovask.Engine.Input;
using tovask.Engine.Scene;

namespace tovask.Engine.UI.Events;

/// <summary>
/// Routes the pointer to the interface once per frame, in the input phase: raycast of every graphic under the
/// pointer (nearest first: higher canvases, then later in the hierarchy), enter and exit along the hovered chain,
/// down, up and click (a click only on the object that took the press, and only while the press has not turned into
/// a drag), initialize-potential-drag, begin drag after <see cref="PixelDragThreshold"/>, drag, drop and end drag,
/// wheel scrolling, keyboard focus and the back key. Main thread.
/// </summary>
public static class EventSystem
{
    /// <summary>The id of the primary pointer (the mouse as touch).</summary>
    public const int PrimaryPointerId = -1;

    // The hovered object's chain up to its root, with room made now: an object under the pointer sits about ten levels
    // deep at most (a card's art in the perk-card offer), so the first hover of a deep popup in play grows no list.
    private const int ChainAhead = 32;

    private static readonly List<RaycastResult> Hits = new();
    private static readonly List<GameObject> Hovered = new(ChainAhead);
    private static readonly List<Canvas> CanvasScratch = new();
    private static readonly List<GameObject> Chain = new(ChainAhead);
    private static readonly List<GameObject> PreviousHovered = new(ChainAhead);
    private static List<RaycastResult>? _overScratch = new();
    private static Raycast _lastRaycast;
    private static PointerEventData _pointer = new(PrimaryPointerId);
    private static GameObject? _selected;
    private static bool _wasDown;

    /// <summary>Off: the pointer reaches no interface object.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Movement (canvas units) after which a press becomes a drag.</summary>
    public static float PixelDragThreshold { get; set; } = 10f;

    /// <summary>The object with keyboard focus.</summary>
    public static GameObject? CurrentSelected => _selected is { IsDestroyed: false } s ? s : null;

    /// <summary>The primary pointer's current event data (read-only use).</summary>
    public static PointerEventData Pointer => _pointer;

    /// <summary>Raised when the back key goes down; handlers decide what "back" means.</summary>
    public static event Action? BackKeyPressed;

    /// <summary>Every raycast target under <paramref name="position"/> (canvas units, y up), nearest first.</summary>
    public static void RaycastAll(Vector2 position, List<RaycastResult> results) => RaycastAll(position, results, out _);

    /// <summary>Raycast at the position of <paramref name="eventData"/>.</summary>
    public static void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => RaycastAll(eventData.Position, results);

    /// <summary>True when the pointer is over an interface raycast target.</summary>
    public static bool IsPointerOverGameObject()
    {
        var hits = Interlocked.Exchange(ref _overScratch, null) ?? new List<RaycastResult>();
        RaycastAll(_pointer.Position, hits);
        var over = hits.Count > 0;
        hits.Clear();
        _overScratch = hits;
        return over;
    }

    /// <summary>Moves keyboard focus (deselect handlers of the old object, select handlers of the new one).</summary>
    public static void SetSelectedGameObject(GameObject? target)
    {
        if (target == _selected)
        {
            return;
        }

        var old = _selected;
        _selected = target;
        if (old != null)
        {
            ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect());
        }

        if (target != null)
        {
            ExecuteEvents.Execute<ISelectHandler>(target, h => h.OnSelect());
        }
    }

    /// <summary>Lets go of the objects under <paramref name="root"/> as if they were destroyed: the pointer's press,
    /// its drag, the focus and the hover hold none of them any more, so a view that is kept closed and shown again
    /// gets no event of a press it took before (its next hover is entered anew).</summary>
    public static void LetGoOf(GameObject root)
    {
        var p = _pointer;
        if (IsUnder(p.PointerPress, root))
        {
            p.PointerPress = null;
            p.EligibleForClick = false;
        }

        if (IsUnder(p.RawPointerPress, root))
        {
            p.RawPointerPress = null;
        }

        if (IsUnder(p.PointerDrag, root))
        {
            p.PointerDrag = null;
        }

        if (IsUnder(_selected, root))
        {
            _selected = null;
        }

        for (var i = Hovered.Count - 1; i >= 0; i--)
        {
            if (IsUnder(Hovered[i], root))
            {
                Hovered.RemoveAt(i);
            }
        }
    }

    private static bool IsUnder(GameObject? o, GameObject root)
    {
        for (; o != null; o = o.Parent)
        {
            if (ReferenceEquals(o, root))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs one frame of routing from <see cref="GameInput"/>. Called by the frame loop's input phase.</summary>
    public static void Process()
    {
        if (GameInput.BackPressed)
        {
            try
            {
                BackKeyPressed?.Invoke();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[EventSystem] A back key handler failed");
            }
        }
        if (!Enabled)
        {
            return;
        }

        var position = CanvasSpace.FromScreen(GameInput.PointerPosition);
        bool down = GameInput.IsPointerDown();
        var p = _pointer;
        p.Reset();
        p.Delta = position - p.Position;
        p.Position = position;
        p.ScrollDelta = new Vector2(0, GameInput.WheelDelta);

        // The hits stay those of the last raycast while nothing they depend on changed: the pointer position, the
        // tree, any rectangle, or a pointer setting (all of them bump the hierarchy or rectangle counters), and while
        // sorting groups exist the other inputs of the canvases' order.
        var raycast = new Raycast(position, GameObject.HierarchyVersion, RectTransform.ChangeStamp, SortingGroup.OrderInputs, true);
        if (raycast != _lastRaycast)
        {
            RaycastAll(position, Hits, out var filtered);
            _lastRaycast = filtered ? default : raycast;
        }

        var hit = Hits.Count > 0 ? Hits[0] : default;
        p.PointerCurrentRaycast = hit;
        // A press and a release can both fall between two frames (a quick tap, an instant synthetic click): each
        // still counts, in the order they must have come in.
        bool wasDown = _wasDown;
        _wasDown = down;
        bool heldPressEnded = wasDown && (!down || GameInput.WasPointerReleased());
        bool pressed = down ? !wasDown || heldPressEnded : !wasDown && GameInput.WasPointerPressed();
        bool released = !down && (wasDown || pressed);
        var current = GameInput.IsPointerInCanvas || down || wasDown || pressed ? hit.GameObject : null;

        if (down && heldPressEnded)
        {
            Release(p, current);
        }

        if (pressed)
        {
            Press(p, current, hit);
        }

        UpdateHover(p, current);
        if (down && !pressed)
        {
            Move(p);
        }

        if (released)
        {
            Release(p, current);
        }

        if (p.ScrollDelta.Y != 0 && current != null)
        {
            Scroll(p, current);
        }
    }

    /// <param name="filtered">True when a raycast filter took part, whose answer may change without anything else
    /// changing, so the result cannot be reused.</param>
    private static void RaycastAll(Vector2 position, List<RaycastResult> results, out bool filtered)
    {
        results.Clear();
        filtered = false;
        var canvases = CanvasScratch;
        Canvas.CollectRootCanvasesTopFirst(canvases);
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            var graphics = canvas.GraphicsInDrawOrder();
            for (int i = graphics.Count - 1; i >= 0; i--)
            {
                var g = graphics[i];
                if (!g.RaycastTarget || !g.HitTest(position))
                {
                    continue;
                }

                var o = g.GameObject;
                if (!CanvasGroup.BlocksRaycastsOf(o) || !RectMask.IsVisibleThroughMasks(o, position))
                {
                    continue;
                }

                if (!PassesFilters(o, position, ref filtered))
                {
                    continue;
                }

                results.Add(new RaycastResult(o, g, canvas, results.Count, position));
            }
        }

        canvases.Clear();
    }

    private static bool PassesFilters(GameObject o, Vector2 position, ref bool filtered)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IRaycastFilter filter && !components[i].IsDestroyed)
            {
                filtered = true;
                if (!filter.IsRaycastLocationValid(position))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static void Scroll(PointerEventData p, GameObject current) =>
        ExecuteEvents.ExecuteHierarchy<IScrollHandler>(current, h => h.OnScroll(p));

    private static void Exit(PointerEventData p, GameObject o) => ExecuteEvents.Execute<IPointerExitHandler, PointerEventData>(o, p, static (h, p) => h.OnPointerExit(p));

    private static void Enter(PointerEventData p, GameObject o) => ExecuteEvents.Execute<IPointerEnterHandler, PointerEventData>(o, p, static (h, p) => h.OnPointerEnter(p));

    private static void Press(PointerEventData p, GameObject? current, RaycastResult hit)
    {
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.UseDragThreshold = true;
        p.PressPosition = p.Position;
        p.PointerPressRaycast = hit;
        p.RawPointerPress = current;

        // Focus follows the press: a selectable object takes it, anything else clears it.
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(current);
        SetSelectedGameObject(selectable);

        var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(current, h => h.OnPointerDown(p));
        press ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        float now = (float)GameTime.RealtimeSinceStartup;
        if (press != null && press == p.PointerPress && now - p.ClickTime < 0.3f)
        {
            p.ClickCount++;
        }
        else
        {
            p.ClickCount = 1;
        }

        p.ClickTime = now;
        p.PointerPress = press;

        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        if (p.PointerDrag != null)
        {
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(p.PointerDrag, h => h.OnInitializePotentialDrag(p));
        }
    }

    private static void Move(PointerEventData p)
    {
        if (p.PointerDrag == null)
        {
            return;
        }

        if (!p.Dragging)
        {
            bool past = !p.UseDragThreshold || (p.Position - p.PressPosition).LengthSquared() >= PixelDragThreshold * PixelDragThreshold;
            if (!past)
            {
                return;
            }

            ExecuteEvents.Execute<IBeginDragHandler>(p.PointerDrag, h => h.OnBeginDrag(p));
            p.Dragging = true;
        }
        if (p.PointerPress != null && p.PointerPress != p.PointerDrag)
        {
            // The press became someone else's drag: the pressed object lets go and gets no click.
            ExecuteEvents.Execute<IPointerUpHandler>(p.PointerPress, h => h.OnPointerUp(p));
            p.EligibleForClick = false;
            p.PointerPress = null;
        }
        if (p.Delta != Vector2.Zero && p.PointerDrag != null)
        {
            ExecuteEvents.Execute<IDragHandler>(p.PointerDrag, h => h.OnDrag(p));
        }
    }

    private static void Release(PointerEventData p, GameObject? current)
    {
        var press = p.PointerPress;
        if (press != null)
        {
            ExecuteEvents.Execute<IPointerUpHandler>(press, h => h.OnPointerUp(p));
        }

        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (press != null && p.EligibleForClick && press == clickHandler)
        {
            ExecuteEvents.Execute<IPointerClickHandler>(press, h => h.OnPointerClick(p));
        }
        if (p.PointerDrag != null && p.Dragging)
        {
            ExecuteEvents.ExecuteHierarchy<IDropHandler>(current, h => h.OnDrop(p));
        }

        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        if (p.PointerDrag != null && p.Dragging)
        {
            ExecuteEvents.Execute<IEndDragHandler>(p.PointerDrag, h => h.OnEndDrag(p));
        }

        p.Dragging = false;
        p.PointerDrag = null;
    }

    private static void UpdateHover(PointerEventData p, GameObject? current)
    {
        var chain = Chain;
        chain.Clear();
        for (var o = current; o != null; o = o.Parent)
        {
            chain.Add(o);
        }

        if (SameObjects(chain, Hovered))
        {
            p.PointerEnter = current;
            return;
        }

        PreviousHovered.Clear();
        PreviousHovered.AddRange(Hovered);
        foreach (var old in PreviousHovered)
        {
            if (!chain.Contains(old))
            {
                Exit(p, old);
            }
        }

        PreviousHovered.Clear();
        p.PointerEnter = current;
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            if (!Hovered.Contains(chain[i]))
            {
                Enter(p, chain[i]);
            }
        }

        Hovered.Clear();
        Hovered.AddRange(chain);
    }

    private static bool SameObjects(List<GameObject> a, List<GameObject> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        for (var i = 0; i < a.Count; i++)
        {
            if (a[i] != b[i])
            {
                return false;
            }
        }

        return true;
    }

    internal static void Reset()
    {
        Hits.Clear();
        Hovered.Clear();
        Chain.Clear();
        _lastRaycast = default;
        _pointer = new PointerEventData(PrimaryPointerId);
        _selected = null;
        _wasDown = false;
        Enabled = true;
        PixelDragThreshold = 10f;
        BackKeyPressed = null;
    }

    /// <summary>What a raycast's hits depend on besides the canvases' state.</summary>
    private readonly record struct Raycast(Vector2 Position, int Hierarchy, int Rects, (int Groups, int Alphas) Order, bool Valid);
}
