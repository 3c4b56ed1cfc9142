using tovask.Engine.Scene;

namespace tovask.Engine.UI;

/// <summary>
/// Walks a canvas's objects in drawing order: an object before its children, siblings in order, inactive objects
/// and nested canvases with their own sorting skipped. Drawing applies group alpha and rectangle masks on the way.
/// Main thread.
/// </summary>
internal static class UiTree
{
    public static void Draw(GameObject root, Canvas canvas, UIDrawContext context) => DrawNode(root, canvas, context, 1f);

    /// <summary>Every graphic of the canvas in drawing order.</summary>
    public static void CollectGraphics(GameObject root, Canvas canvas, List<Graphic> into)
    {
        Collect(root, canvas, into);

        static void Collect(GameObject o, Canvas canvas, List<Graphic> into)
        {
            if (!o.ActiveSelf || o.IsDestroyed)
            {
                return;
            }

            if (o.GetComponent<Canvas>() is { } nested && nested != canvas && nested.Enabled && nested.OverrideSorting)
            {
                return;
            }

            foreach (var g in o.GetComponents<Graphic>())
            {
                if (g.IsActiveAndEnabled)
                {
                    into.Add(g);
                }
            }
            foreach (var child in o.Children)
            {
                Collect(child, canvas, into);
            }
        }
    }

    private static void DrawNode(GameObject o, Canvas canvas, UIDrawContext context, float parentAlpha)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        if (o.GetComponent<Canvas>() is { } nested && nested != canvas && nested.Enabled && nested.OverrideSorting)
        {
            return;
        }

        float alpha = parentAlpha;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        }

        if (alpha <= 0.001f)
        {
            return;
        }

        context.Alpha = alpha;
        foreach (var g in o.GetComponents<Graphic>())
        {
            if (!g.IsActiveAndEnabled)
            {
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
        var mask = o.GetComponent<RectMask>();
        bool clip = mask != null && mask.Enabled;
        if (clip)
        {
            context.PushClip(mask!.RectTransform.WorldRect);
        }

        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DrawNode(children[i], canvas, context, alpha);
        }

        if (clip)
        {
            context.PopClip();
        }
    }
}
