using tovask.Engine.Rendering;
using tovask.Engine.Scene;

namespace tovask.Engine.UI.Layout;

/// <summary>
/// Runs layout over a tree of rectangles: for the horizontal axis and then the vertical one (text heights depend on
/// widths), sizes are gathered from the leaves up and then groups and fitters apply them from the root down.
/// After the late update the canvases are rebuilt when something layout reads changed since the last rebuild: the
/// tree (objects added, removed, moved, (de)activated, components added, removed, enabled or disabled), a rectangle's
/// anchors, size or pivot (a position only under a layout group), a label's text or style, an image's sprite, a
/// setting of a layout component, or the graphics device or fonts text is measured with. A rebuild that still moved
/// something is followed by another in the next frame, until layout settles. <see cref="ForceRebuildLayoutImmediate"/> lays out at once for code that measures right
/// after a change; <see cref="MarkLayoutForRebuild"/> asks for a rebuild when something else layout reads changed
/// (a custom <see cref="ILayoutElement"/>). Main thread.
/// </summary>
public static class LayoutRebuilder
{
    private static Pass? _pass = new();
    private static Canvas[] _canvases = Array.Empty<Canvas>();
    private static bool _dirty = true;
    private static int _builtHierarchy = -1;
    private static IGraphics? _builtDevice;
    private static int _builtFonts = -1;

    /// <summary>Frames whose layout was rebuilt (tests and benchmarks).</summary>
    internal static int RebuildCount { get; private set; }

    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        var pass = Rent();
        try
        {
            for (int axis = 0; axis < 2; axis++)
            {
                pass.Begin(axis);
                Gather(root, pass);
                Apply(root, pass);
            }
        }
        finally
        {
            Return(pass);
        }
    }

    /// <summary>Makes room now for the sizes of <paramref name="rects"/> rectangles in one layout run, so that a screen
    /// growing to that many in play (a popup opened over it) lays out without making more room then.</summary>
    public static void Reserve(int rects)
    {
        if (_pass is { } pass)
        {
            pass.Cache.EnsureCapacity(rects);
        }
    }

    /// <summary>Asks for a layout rebuild after this frame's late update.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        _ = rect;
        _dirty = true;
    }

    /// <summary>The sizes of <paramref name="rect"/> along <paramref name="axis"/> as layout sees them.</summary>
    public static LayoutSizes GetSizes(RectTransform rect, int axis)
    {
        var pass = Rent();
        try
        {
            pass.Begin(axis);
            return Gather(rect, pass);
        }
        finally
        {
            Return(pass);
        }
    }

    /// <summary>Something layout reads changed: rebuild after the next late update.</summary>
    internal static void MarkLayoutDirty() => _dirty = true;

    internal static void Reset()
    {
        _dirty = true;
        _builtHierarchy = -1;
        _builtDevice = null;
        _builtFonts = -1;
        RebuildCount = 0;
        Array.Clear(_canvases);
        // The room made for the sizes goes with the screens it was made for.
        _pass = new Pass();
    }

    internal static void RebuildAllCanvases()
    {
        var device = GraphicsDevice.Current;
        var fonts = Assets.AssetRegistry.FontGeneration;
        if (!_dirty && _builtHierarchy == GameObject.HierarchyVersion && ReferenceEquals(device, _builtDevice) && fonts == _builtFonts)
        {
            return;
        }

        // Changes made by this rebuild mark layout dirty again, so a rebuild that moved anything is checked by another.
        _dirty = false;
        _builtDevice = device;
        _builtFonts = fonts;
        RebuildCount++;
        var all = Canvas.All;
        var count = all.Count;
        if (_canvases.Length < count)
        {
            _canvases = new Canvas[Math.Max(count, _canvases.Length * 2)];
        }

        for (var i = 0; i < count; i++)
        {
            _canvases[i] = all[i];
        }

        for (var i = 0; i < count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || canvas.ParentCanvas != null)
            {
                continue;
            }

            try
            {
                ForceRebuildLayoutImmediate(canvas.RectTransform);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[Layout] Rebuilding " + canvas.Name + " failed");
            }
        }

        Array.Clear(_canvases, 0, count);
        _builtHierarchy = GameObject.HierarchyVersion;
    }

    private static Pass Rent() => Interlocked.Exchange(ref _pass, null) ?? new Pass();

    private static void Return(Pass pass)
    {
        pass.Cache.Clear();
        _pass = pass;
    }

    private static LayoutSizes Gather(RectTransform rt, Pass pass)
    {
        var o = rt.GameObject;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            var crt = child.GetComponent<RectTransform>();
            if (crt != null)
            {
                Gather(crt, pass);
            }
        }

        var axis = pass.Axis;
        var sizes = LayoutSizes.Zero;
        var group = o.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled)
        {
            sizes = group.CalculateSizes(axis, pass.FromCache);
        }
        else
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutElement element || components[i].IsDestroyed || !components[i].Enabled)
                {
                    continue;
                }

                var s = element.GetLayoutSizes(axis);
                sizes = new LayoutSizes(Math.Max(sizes.Min, s.Min), Math.Max(sizes.Preferred, s.Preferred), Math.Max(sizes.Flexible, s.Flexible));
            }
        }

        var le = o.GetComponent<LayoutElement>();
        if (le != null && le.Enabled)
        {
            sizes = le.Apply(axis, sizes);
        }

        pass.Cache[rt] = sizes;
        return sizes;
    }

    private static void Apply(RectTransform rt, Pass pass)
    {
        var o = rt.GameObject;
        var axis = pass.Axis;
        var fitter = o.GetComponent<ContentSizeFitter>();
        if (fitter != null && fitter.Enabled && pass.Cache.TryGetValue(rt, out var own))
        {
            // A fitted label's height depends on the width just set: measure again.
            if (axis == 1 && o.GetComponent<LayoutGroup>() == null)
            {
                own = Gather(rt, pass);
            }

            fitter.Fit(axis, own);
        }

        var group = o.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled)
        {
            group.SetLayout(axis, pass.ForApply);
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            var crt = child.GetComponent<RectTransform>();
            if (crt != null)
            {
                Apply(crt, pass);
            }
        }
    }

    /// <summary>The state of one layout run along one axis: the gathered sizes and the lookups handed to the groups,
    /// made once so a run allocates nothing.</summary>
    private sealed class Pass
    {
        public Pass()
        {
            FromCache = c => Cache.TryGetValue(c, out var s) ? s : LayoutSizes.Zero;
            ForApply = c =>
            {
                if (Axis == 1 && c.GameObject.GetComponent<LayoutGroup>() == null)
                {
                    return Gather(c, this);
                }

                return Cache.TryGetValue(c, out var s) ? s : LayoutSizes.Zero;
            };
        }

        public Dictionary<RectTransform, LayoutSizes> Cache { get; } = new(ReferenceEqualityComparer.Instance);

        public int Axis { get; private set; }

        public Func<RectTransform, LayoutSizes> FromCache { get; }

        public Func<RectTransform, LayoutSizes> ForApply { get; }

        public void Begin(int axis)
        {
            Cache.Clear();
            Axis = axis;
        }
    }
}
