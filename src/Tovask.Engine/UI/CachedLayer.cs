using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.Theme.Art;
using tovask.Engine.UI.Widgets;

namespace tovask.Engine.UI;

/// <summary>
/// Keeps what its object and everything under it draw in a render texture, and while none of it changes shows that
/// copy instead: still scenery drawn in layers (a sky, a ridge, a map and its shade) then costs one unblended copy of
/// its rectangle a frame instead of every layer blended over the one below.
/// The copy has exactly the pixels the layers would have drawn, so it is used only where that holds: every graphic under
/// the object is an <see cref="Image"/> of generated art (or a flat fill) that stays inside the object's rectangle, the
/// first one drawn is an opaque flat fill covering the whole rectangle (so nothing under the layer shows through), and
/// the rectangle lies on whole pixels. Anything else, headless, or while something in it changes from frame to frame,
/// draws as usual. What each image draws (sprite, colour, fill, rectangle, scale, the alpha of the groups above it),
/// the masks and the canvas offset are compared with the last frame's; the copy is made again once they stayed the same
/// for a frame, so a layer that animates never pays for copies. Main thread.
/// </summary>
public sealed class CachedLayer : Behaviour
{
    private List<Entry> _last = new();
    private List<Entry> _now = new();
    private RenderTarget? _target;
    private IGraphics? _device;
    private bool _targetMatchesLast;
    private bool _hasBase;

    public RectTransform RectTransform => GameObject.GetOrAddComponent<RectTransform>();

    /// <summary>Frames shown from the copy so far (tests, diagnostics).</summary>
    public long FramesFromCopy { get; private set; }

    /// <summary>Times the copy was drawn again so far (tests, diagnostics).</summary>
    public long Renders { get; private set; }

    /// <summary>Draws the layer (the walk reached its object, with <paramref name="alpha"/> its groups' alpha): from the
    /// copy when it can, else by walking its objects.</summary>
    internal void Draw(Canvas canvas, UIDrawContext context, float parentAlpha, float alpha, GameObject? unitRoot)
    {
        var graphics = context.Graphics;
        if (graphics.IsNull)
        {
            // Headless drawing has no pixels to keep.
            UiTree.DrawLayerDirectly(this, canvas, context, parentAlpha, unitRoot);
            return;
        }

        if (!TryDescribe(canvas, context, alpha, unitRoot, out var screenRect))
        {
            Forget();
            UiTree.DrawLayerDirectly(this, canvas, context, parentAlpha, unitRoot);
            return;
        }

        var same = SameAsLast();
        (_last, _now) = (_now, _last);
        if (!same)
        {
            // Changed since the last frame: drawn as it is, and copied once it holds still.
            _targetMatchesLast = false;
            UiTree.DrawLayerDirectly(this, canvas, context, parentAlpha, unitRoot);
            return;
        }

        if (!_targetMatchesLast || _target == null || _target.IsDestroyed || !ReferenceEquals(_device, graphics))
        {
            Render(canvas, context, parentAlpha, unitRoot);
        }

        graphics.CopyTexture(_target!.Texture, screenRect, screenRect);
        FramesFromCopy++;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Forget();
        ReleaseTarget();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ReleaseTarget();
    }

    private void Render(Canvas canvas, UIDrawContext context, float parentAlpha, GameObject? unitRoot)
    {
        var graphics = context.Graphics;
        if (_target == null || _target.IsDestroyed || !ReferenceEquals(_device, graphics) ||
            _target.Texture.Width != graphics.CanvasWidth || _target.Texture.Height != graphics.CanvasHeight)
        {
            ReleaseTarget();
            // The copy is as large as the canvas, so the layers land on the same pixels as they would on the canvas.
            _target = graphics.CreateRenderTarget(graphics.CanvasWidth, graphics.CanvasHeight);
            _device = graphics;
        }

        graphics.BeginRenderTarget(_target);
        try
        {
            UiTree.DrawLayerDirectly(this, canvas, context, parentAlpha, unitRoot);
        }
        finally
        {
            graphics.EndRenderTarget();
        }

        _targetMatchesLast = true;
        Renders++;
    }

    private void Forget()
    {
        _last.Clear();
        _now.Clear();
        _targetMatchesLast = false;
    }

    private void ReleaseTarget()
    {
        if (_target != null && _device != null && !_target.IsDestroyed && ReferenceEquals(_device, GraphicsDevice.Current))
        {
            _device.DestroyRenderTarget(_target);
        }

        _target = null;
        _device = null;
        _targetMatchesLast = false;
    }

    private bool SameAsLast()
    {
        if (_now.Count != _last.Count)
        {
            return false;
        }

        for (var i = 0; i < _now.Count; i++)
        {
            if (!_now[i].Equals(_last[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Fills <see cref="_now"/> with what the layer draws this frame; false when a copy could not be exact.</summary>
    private bool TryDescribe(Canvas canvas, UIDrawContext context, float alpha, GameObject? unitRoot, out Rect screenRect)
    {
        _now.Clear();
        _hasBase = false;
        screenRect = context.ToScreen(RectTransform.WorldRect);
        if (screenRect.X != MathF.Floor(screenRect.X) || screenRect.Y != MathF.Floor(screenRect.Y) ||
            screenRect.Width != MathF.Floor(screenRect.Width) || screenRect.Height != MathF.Floor(screenRect.Height) ||
            screenRect.Width <= 0 || screenRect.Height <= 0 || context.Graphics.CurrentClip != null)
        {
            return false;
        }

        _now.Add(new Entry(this, null, default, screenRect, default, 0, 0, 0));
        return Describe(GameObject, alpha, canvas, context, unitRoot, screenRect) && _hasBase;
    }

    private bool Describe(GameObject o, float alpha, Canvas canvas, UIDrawContext context, GameObject? unitRoot, Rect bounds)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsDestroyed: false, IsActiveAndEnabled: true } graphic &&
                (graphic is not Image image || !Describe(image, alpha, context, bounds)))
            {
                return false;
            }
        }

        var mask = o.GetComponent<RectMask>();
        if (mask is { Enabled: true })
        {
            if (!_hasBase)
            {
                // A mask over the base could keep it from covering the rectangle.
                return false;
            }

            _now.Add(new Entry(mask, null, default, mask.RectTransform.WorldRect, default, 0, 0, 0));
        }

        var children = o.Children;
        for (var c = 0; c < children.Count; c++)
        {
            var child = children[c];
            if (!UiTree.WalksInto(child, canvas, unitRoot, alpha, out var childAlpha))
            {
                continue;
            }

            if (!Describe(child, childAlpha, canvas, context, unitRoot, bounds))
            {
                return false;
            }
        }

        return true;
    }

    private bool Describe(Image image, float alpha, UIDrawContext context, Rect bounds)
    {
        var sprite = image.Sprite;
        if (sprite is { Atlas.IsTextureBacked: true })
        {
            // A texture of the device may change without anything here changing.
            return false;
        }

        var rect = context.ToScreen(image.RectTransform.WorldRect);
        var color = image.Color;
        if (!_hasBase)
        {
            // The base replaces every pixel of the rectangle: the layers above it then blend exactly as on the canvas.
            if (sprite != null || image.CornerRadius > 0 || color.WithAlpha(color.A * alpha).ToBytes().A != 255 ||
                rect.X > bounds.X || rect.Y > bounds.Y || rect.XMax < bounds.XMax || rect.YMax < bounds.YMax)
            {
                return false;
            }

            _hasBase = true;
        }
        else if (rect.Width > 0 && rect.Height > 0 && color.A > 0 &&
                 (rect.X < bounds.X || rect.Y < bounds.Y || rect.XMax > bounds.XMax || rect.YMax > bounds.YMax))
        {
            // Drawn partly outside the rectangle, which the copy would leave out.
            return false;
        }

        var mode = (int)image.Type | ((int)image.FillMethod << 4) | ((image.FillOrigin & 0xff) << 8) | (image.FillClockwise ? 1 << 16 : 0) |
                   (image.PreserveAspect ? 1 << 17 : 0);
        _now.Add(new Entry(image, sprite, color, rect, image.RectTransform.WorldScale.X, alpha, image.FillAmount, mode,
            image.BorderScale, image.CornerRadius));
        return true;
    }

    /// <summary>What one image (or mask, or the layer's rectangle) draws.</summary>
    private readonly record struct Entry(object? Item, SpriteRegion? Sprite, Color Color, Rect Rect, float Scale, float Alpha, float Fill, int Mode,
        float BorderScale = 0, float CornerRadius = 0);
}
