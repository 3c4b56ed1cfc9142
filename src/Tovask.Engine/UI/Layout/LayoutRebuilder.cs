using tovask.Engine.Scene;

namespace tovask.Engine.UI.Layout;

/// <summary>
/// Runs layout over a tree of rectangles: for the horizontal axis and then the vertical one (text heights depend on
/// widths), sizes are gathered from the leaves up and then groups and fitters apply them from the root down.
/// Every canvas is rebuilt once per frame after the late update; <see cref="ForceRebuildLayoutImmediate"/> does it
/// at once for code that measures right after a change. Main thread.
/// </summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        for (int axis = 0; axis < 2; axis++)
        {
            var cache = new Dictionary<RectTransform, LayoutSizes>(ReferenceEqualityComparer.Instance);
            Gather(root, axis, cache);
            Apply(root, axis, cache);
        }
    }

    /// <summary>Layout is rebuilt every frame, so marking only asks for what happens anyway; kept for callers that mark.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => _ = rect;

    /// <summary>The sizes of <paramref name="rect"/> along <paramref name="axis"/> as layout sees them.</summary>
    public static LayoutSizes GetSizes(RectTransform rect, int axis)
    {
        var cache = new Dictionary<RectTransform, LayoutSizes>(ReferenceEqualityComparer.Instance);
        return Gather(rect, axis, cache);
    }

    internal static void RebuildAllCanvases()
    {
        foreach (var canvas in Canvas.All.ToArray())
        {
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
    }

    private static LayoutSizes Gather(RectTransform rt, int axis, Dictionary<RectTransform, LayoutSizes> cache)
    {
        var o = rt.GameObject;
        foreach (var child in o.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            var crt = child.GetComponent<RectTransform>();
            if (crt != null)
            {
                Gather(crt, axis, cache);
            }
        }
        var sizes = LayoutSizes.Zero;
        var group = o.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled)
        {
            sizes = group.CalculateSizes(axis, c => cache.TryGetValue(c, out var s) ? s : LayoutSizes.Zero);
        }
        else
        {
            foreach (var element in o.GetComponents<ILayoutElement>())
            {
                if (element is Component { Enabled: false })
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

        cache[rt] = sizes;
        return sizes;
    }

    private static void Apply(RectTransform rt, int axis, Dictionary<RectTransform, LayoutSizes> cache)
    {
        var o = rt.GameObject;
        var fitter = o.GetComponent<ContentSizeFitter>();
        if (fitter != null && fitter.Enabled && cache.TryGetValue(rt, out var own))
        {
            // A fitted label's height depends on the width just set: measure again.
            if (axis == 1 && o.GetComponent<LayoutGroup>() == null)
            {
                own = Gather(rt, axis, cache);
            }

            fitter.Fit(axis, own);
        }
        var group = o.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled)
        {
            group.SetLayout(axis, c =>
            {
                if (axis == 1 && c.GameObject.GetComponent<LayoutGroup>() == null)
                {
                    return Gather(c, axis, cache);
                }

                return cache.TryGetValue(c, out var s) ? s : LayoutSizes.Zero;
            });
        }
        foreach (var child in o.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            var crt = child.GetComponent<RectTransform>();
            if (crt != null)
            {
                Apply(crt, axis, cache);
            }
        }
    }
}
