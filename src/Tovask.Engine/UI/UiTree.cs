using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask.Engine.UI;

/// <summary>
/// Walks a canvas's objects in drawing order: an object before its children, siblings in order, inactive objects
/// and nested canvases with their own sorting skipped. Objects with a <see cref="SortingGroup"/> are drawn as units of
/// their own, by sorting layer, then order, then hierarchy order, the rest of the canvas being the unit ("Default", 0).
/// Drawing applies group alpha and rectangle masks on the way. Main thread.
/// </summary>
internal static class UiTree
{
    private static List<SortedUnit>? _units = new();
    private static List<Rect>? _clips = new();
    private static CachedLayer? _layerDrawnDirectly;

    /// <summary>How many cached layers the walk is inside (their images are not left out under occluders).</summary>
    private static int _inLayer;

    public static void Draw(GameObject root, Canvas canvas, UIDrawContext context)
    {
        if (SortingGroup.LiveCount <= 0)
        {
            DrawNode(root, canvas, context, 1f, null);
            return;
        }

        var units = SortUnits(root, canvas);
        foreach (var unit in units)
        {
            for (var i = 0; i < unit.Clips.Length; i++)
            {
                context.PushClip(unit.Clips[i]);
            }

            DrawNode(unit.Root, canvas, context, unit.ParentAlpha, unit.Root);
            for (int i = 0; i < unit.Clips.Length; i++)
            {
                context.PopClip();
            }
        }

        ReturnUnits(units);
    }

    /// <summary>Every graphic of the canvas in drawing order.</summary>
    public static void CollectGraphics(GameObject root, Canvas canvas, List<Graphic> into)
    {
        if (SortingGroup.LiveCount <= 0)
        {
            Collect(root, canvas, into, null);
            return;
        }

        var units = SortUnits(root, canvas);
        foreach (var unit in units)
        {
            Collect(unit.Root, canvas, into, unit.Root);
        }

        ReturnUnits(units);

        static void Collect(GameObject o, Canvas canvas, List<Graphic> into, GameObject? unitRoot)
        {
            if (LeavesOut(o, canvas, unitRoot))
            {
                return;
            }

            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { IsDestroyed: false, IsActiveAndEnabled: true } g)
                {
                    into.Add(g);
                }
            }

            var children = o.Children;
            for (var c = 0; c < children.Count; c++)
            {
                Collect(children[c], canvas, into, unitRoot);
            }
        }
    }

    /// <summary>The canvas's units in drawing order: the canvas itself, then every sorting group under it (groups in
    /// groups too), sorted by layer, order and hierarchy order.</summary>
    private static List<SortedUnit> SortUnits(GameObject root, Canvas canvas)
    {
        // The list is kept between frames; a nested walk (a draw during a raycast) takes a list of its own.
        var units = Interlocked.Exchange(ref _units, null) ?? new List<SortedUnit>();
        units.Add(new SortedUnit(root, 0, 0, 0, 1f, Array.Empty<Rect>()));
        var clips = Interlocked.Exchange(ref _clips, null) ?? new List<Rect>();
        var children = root.Children;
        for (var i = 0; i < children.Count; i++)
        {
            FindUnits(children[i], 1f, canvas, units, clips);
        }

        clips.Clear();
        _clips = clips;

        units.Sort(UnitOrder);
        return units;
    }

    private static readonly Comparison<SortedUnit> UnitOrder = static (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index);

    /// <summary>Adds the sorting groups under <paramref name="o"/> to <paramref name="units"/> (indexed walks, no
    /// captured state: this runs for every canvas every frame while sorting groups exist).</summary>
    private static void FindUnits(GameObject o, float parentAlpha, Canvas canvas, List<SortedUnit> units, List<Rect> clips)
    {
        if (LeavesOut(o, canvas, null))
        {
            return;
        }

        if (o.GetComponent<SortingGroup>() is { Enabled: true } group)
        {
            units.Add(new SortedUnit(o, group.SortingLayerValue, group.SortingOrder, units.Count, parentAlpha,
                clips.Count == 0 ? Array.Empty<Rect>() : clips.ToArray()));
        }

        var alpha = GroupAlpha(o, parentAlpha);
        if (alpha <= 0.001f)
        {
            return;
        }

        var clip = TryGetClip(o, out var clipRect);
        if (clip)
        {
            clips.Add(clipRect);
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            FindUnits(children[i], alpha, canvas, units, clips);
        }

        if (clip)
        {
            clips.RemoveAt(clips.Count - 1);
        }
    }

    private static void ReturnUnits(List<SortedUnit> units)
    {
        units.Clear();
        _units = units;
    }

    private static bool IsGroupRoot(GameObject o) => o.GetComponent<SortingGroup>() is { Enabled: true };

    /// <summary>Whether a walk of <paramref name="canvas"/> passes over <paramref name="o"/> and everything under it:
    /// inactive or destroyed, a nested canvas with its own sorting, or (inside the unit of
    /// <paramref name="unitRoot"/>) the start of another sorted unit.</summary>
    private static bool LeavesOut(GameObject o, Canvas canvas, GameObject? unitRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return true;
        }

        if (o.GetComponent<Canvas>() is { } nested && nested != canvas && nested.Enabled && nested.OverrideSorting)
        {
            return true;
        }

        return unitRoot != null && o != unitRoot && IsGroupRoot(o);
    }

    /// <summary>The alpha of <paramref name="o"/> and its children: its enabled canvas group's alpha, times
    /// <paramref name="parentAlpha"/> unless the group ignores its parents.</summary>
    private static float GroupAlpha(GameObject o, float parentAlpha)
    {
        var group = o.GetComponent<CanvasGroup>();
        if (group == null || !group.Enabled)
        {
            return parentAlpha;
        }

        return group.IgnoreParentGroups ? group.Alpha : parentAlpha * group.Alpha;
    }

    /// <summary>The world rectangle that an enabled mask on <paramref name="o"/> clips its children to.</summary>
    private static bool TryGetClip(GameObject o, out Rect clip)
    {
        var mask = o.GetComponent<RectMask>();
        if (mask == null || !mask.Enabled)
        {
            clip = default;
            return false;
        }

        clip = mask.RectTransform.WorldRect;
        return true;
    }

    /// <param name="unitRoot">The root of the sorted unit being drawn; objects under it that start units of their own
    /// are skipped. Null when the canvas has no sorting groups.</param>
    private static void DrawNode(GameObject o, Canvas canvas, UIDrawContext context, float parentAlpha, GameObject? unitRoot)
    {
        if (LeavesOut(o, canvas, unitRoot))
        {
            return;
        }

        if (FrameKeeper.IsCapturing(context.Graphics) && o.GetComponent<CachedFrame>() is { Enabled: true })
        {
            DrawObject(o, canvas, context, parentAlpha, unitRoot);
            if (FrameKeeper.IsCapturing(context.Graphics) && context.Graphics.CurrentClip == null)
            {
                // The frame so far ends with the marked object: drawn, or shown from its kept copy.
                context.Graphics = FrameKeeper.Reach();
            }

            return;
        }

        DrawObject(o, canvas, context, parentAlpha, unitRoot);
    }

    /// <summary>Draws <paramref name="o"/> (walked into) and its children.</summary>
    private static void DrawObject(GameObject o, Canvas canvas, UIDrawContext context, float parentAlpha, GameObject? unitRoot)
    {
        var alpha = GroupAlpha(o, parentAlpha);
        if (alpha <= 0.001f)
        {
            return;
        }

        if (o.GetComponent<CachedLayer>() is { Enabled: true } layer && !ReferenceEquals(layer, _layerDrawnDirectly))
        {
            // What a layer keeps is drawn whole: an occluder over the canvas may be gone when the copy is shown again.
            _inLayer++;
            try
            {
                layer.Draw(canvas, context, parentAlpha, alpha, unitRoot);
            }
            finally
            {
                _inLayer--;
            }

            return;
        }

        // Inside a kept layer's capture, an overlay's calls are marked to be drawn over the layer's copy, an underlay's
        // under it.
        var capture = context.Graphics as DrawCapture;
        var over = capture != null && o.GetComponent<LayerOverlay>() is { Enabled: true };
        if (over)
        {
            capture!.OverDepth++;
        }

        var under = capture != null && o.GetComponent<LayerUnderlay>() is { Enabled: true };
        if (under)
        {
            capture!.UnderDepth++;
        }

        context.Alpha = alpha;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsDestroyed: false, IsActiveAndEnabled: true } g)
            {
                continue;
            }

            if (g is Image image && _inLayer == 0 && Occluders.Hide(canvas.DrawOrder, context.ToScreen(image.RectTransform.WorldRect)))
            {
                // An opaque image of a canvas drawn later covers every pixel of it.
                continue;
            }

            try
            {
                g.OnDraw(context);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[Canvas] Drawing " + o.Name + " failed");
            }
        }

        var clip = TryGetClip(o, out var clipRect);
        if (clip)
        {
            context.PushClip(clipRect);
        }

        var children = o.Children;
        for (int c = 0; c < children.Count; c++)
        {
            DrawNode(children[c], canvas, context, alpha, unitRoot);
        }

        if (clip)
        {
            context.PopClip();
        }

        if (over)
        {
            capture!.OverDepth--;
        }

        if (under)
        {
            capture!.UnderDepth--;
        }
    }

    /// <summary>Draws a cached layer's object and its children as the walk does without the layer.</summary>
    internal static void DrawLayerDirectly(CachedLayer layer, Canvas canvas, UIDrawContext context, float parentAlpha, GameObject? unitRoot)
    {
        var outer = _layerDrawnDirectly;
        _layerDrawnDirectly = layer;
        try
        {
            DrawNode(layer.GameObject, canvas, context, parentAlpha, unitRoot);
        }
        finally
        {
            _layerDrawnDirectly = outer;
        }
    }

    /// <summary>Whether the drawing walk goes into <paramref name="o"/> (a child of an object drawn with
    /// <paramref name="parentAlpha"/>), and the alpha it draws with.</summary>
    internal static bool WalksInto(GameObject o, Canvas canvas, GameObject? unitRoot, float parentAlpha, out float alpha)
    {
        alpha = 0f;
        if (LeavesOut(o, canvas, unitRoot))
        {
            return false;
        }

        alpha = GroupAlpha(o, parentAlpha);
        return alpha > 0.001f;
    }

    /// <summary>An object drawn with its children as one sorted unit, with the alpha and masks of the objects above it.</summary>
    private readonly record struct SortedUnit(GameObject Root, int Layer, int Order, int Index, float ParentAlpha, Rect[] Clips);
}
