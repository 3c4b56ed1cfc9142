using System.Numerics;
using tovask.Engine.Theme.Art;
using tovask.Engine.UI.Layout;

namespace tovask.Engine.UI.Widgets;

/// <summary>
/// Draws a sprite of the generated art (found by name), tinted by <see cref="Graphic.Color"/>: stretched, nine-slice,
/// or filled horizontally, vertically or radially by <see cref="FillAmount"/>. Without a sprite it draws a flat
/// rectangle in its colour (with <see cref="CornerRadius"/> rounding). Main thread.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private SpriteRegion? _sprite;
    private string _spriteName = string.Empty;
    private float _fillAmount = 1f;

    public SpriteRegion? Sprite
    {
        get => _sprite;
        set
        {
            if (!ReferenceEquals(_sprite, value))
            {
                LayoutRebuilder.MarkLayoutDirty();
            }

            _sprite = value;
            _spriteName = value?.Name ?? string.Empty;
        }
    }

    public string SpriteName => _spriteName;

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 to 1.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top. Radial: 0 starts at the top.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Cuts a radial fill's every step now (a ring about to count down through all of them), so that its
    /// frames make nothing at any amount. Nothing for other fills.</summary>
    public void CutFillStepsAhead()
    {
        if (Type == ImageType.Filled && FillMethod is not (FillMethod.Horizontal or FillMethod.Vertical) && _sprite != null)
        {
            RadialFill.CutAhead(_sprite, FillClockwise, FillOrigin);
        }
    }
    public bool PreserveAspect { get; set; }

    /// <summary>Multiplies the nine-slice borders (smaller rounded corners on small widgets).</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>Corner rounding of the flat rectangle drawn without a sprite.</summary>
    public float CornerRadius { get; set; }

    /// <summary>An image drawn over this one, right after it, whose opaque middle hides this one's middle while it is
    /// opaque (a panel over its shadow): the hidden middle is then not drawn. A later sibling on the same parent, sliced,
    /// of a sprite opaque across its middle; it counts only while its tint and the groups above it leave it fully
    /// opaque and neither carries a group, canvas or sorting group of its own.</summary>
    public Image? CoveredBy { get; set; }

    /// <summary>An image drawn later over this flat fill (a popup's panel over the backboard that dims what lies behind
    /// it) whose opaque middle hides part of the fill: the hidden part, rounded in to whole pixels, is then not filled.
    /// It counts only while the cover is drawn after this fill and fully opaque: a sliced image of a sprite opaque across
    /// its middle or a flat fill without rounding, under a later sibling of this fill's object, with no mask, canvas, sorting group, cached layer or group
    /// that ignores its parents on the way up to that sibling (a layer counts not when the cover is its underlay, drawn
    /// every frame as it is), and at full alpha through the groups between.</summary>
    public Image? CutOutBy { get; set; }

    /// <summary>Whether this image's opaque middle hides what the canvases drawn before its own canvas draw under it: their
    /// images that lie wholly under it are then not drawn (a popup's panel over the screen behind it). See
    /// <see cref="Occluders"/> for when it counts.</summary>
    public bool Occludes
    {
        get => _occludes;
        set
        {
            if (value != _occludes)
            {
                _occludes = value;
                Occluders.Mark(this, value);
            }
        }
    }

    private bool _occludes;

    /// <summary>Sets the sprite by name; false (and the sprite cleared) when the art has no such sprite.</summary>
    public bool SetSprite(string? name)
    {
        var s = ArtLibrary.FindSprite(name);
        Sprite = s;
        if (s == null && !string.IsNullOrEmpty(name))
        {
            _spriteName = name;
            Log.Warn("[Image] Sprite \"" + name + "\" not found");
        }
        return s != null;
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null)
        {
            return;
        }

        RectTransform.SizeDelta = new Vector2(_sprite.Width, _sprite.Height);
    }

    public override void OnDraw(UIDrawContext context)
    {
        var rect = RectTransform.WorldRect;
        if (rect.Width <= 0 || rect.Height <= 0 || Color.A <= 0)
        {
            return;
        }

        if (_sprite == null)
        {
            if (CornerRadius > 0)
            {
                context.FillRoundedRect(rect, CornerRadius, Color);
            }
            else if (CutOutBy != null && CutOutHole(context, rect) is { } hole)
            {
                FillAround(context, rect, hole);
            }
            else
            {
                context.FillRect(rect, Color);
            }

            return;
        }
        if (PreserveAspect && Type != ImageType.Sliced)
        {
            rect = FitAspect(rect, _sprite.Width / (float)_sprite.Height);
        }

        switch (Type)
        {
            case ImageType.Sliced when _sprite.HasBorder:
                var scale = BorderScale * RectTransform.WorldScale.X;
                context.DrawSliced(_sprite, rect, Color, scale, drawCentre: !MiddleHidden(context, rect, scale));
                break;
            case ImageType.Filled:
                DrawFilled(context, rect);
                break;
            default:
                context.DrawSprite(_sprite, rect, Color);
                break;
        }
    }

    /// <summary>Whether <see cref="CoveredBy"/> hides every pixel of the middle this image draws in <paramref name="rect"/>.</summary>
    private bool MiddleHidden(UIDrawContext context, Rect rect, float scale)
    {
        var cover = CoveredBy;
        var parent = GameObject.Parent;
        if (cover == null || cover.IsDestroyed || !cover.IsActiveAndEnabled || cover.Type != ImageType.Sliced || cover.Sprite is not { OpaqueBands: true } coverSprite ||
            parent == null || cover.GameObject.Parent != parent || context.Fade(cover.Color).ToBytes().A != 255 ||
            DrawnApart(GameObject) || DrawnApart(cover.GameObject))
        {
            return false;
        }

        if (cover.GameObject.SiblingIndex <= GameObject.SiblingIndex)
        {
            return false;
        }

        var c = cover.RectTransform.WorldRect;
        if (c.Width <= 0 || c.Height <= 0)
        {
            return false;
        }

        var (vertical, horizontal) = OpaqueBandsOf(cover, coverSprite, c);
        var s = UIDrawContext.SliceScale(_sprite!, rect, scale);
        var b = _sprite!.Border;
        var middle = new Rect(rect.X + (b.Left * s), rect.Y + (b.Bottom * s), rect.Width - ((b.Left + b.Right) * s), rect.Height - ((b.Top + b.Bottom) * s));
        return Inside(middle, vertical) || Inside(middle, horizontal);

        static bool DrawnApart(Scene.GameObject o) =>
            o.GetComponent<CanvasGroup>() != null || o.GetComponent<SortingGroup>() != null || o.GetComponent<Canvas>() != null;

        static bool Inside(Rect inner, Rect outer) =>
            inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;
    }

    /// <summary>The two bands over which <paramref name="cover"/> (a sliced image of <paramref name="sprite"/>, opaque
    /// across its middle) drawn in <paramref name="c"/> is opaque: the columns of its middle from its second pixel row
    /// to its last but one, and the rows of its middle likewise; the margin keeps filtering at the band's ends inside
    /// those rows.</summary>
    private static (Rect Vertical, Rect Horizontal) OpaqueBandsOf(Image cover, SpriteRegion sprite, Rect c)
    {
        var cs = UIDrawContext.SliceScale(sprite, c, cover.BorderScale * cover.RectTransform.WorldScale.X);
        var cb = sprite.Border;
        var m = MathF.Ceiling(2f * cs) + 1f;
        var vertical = new Rect(c.X + (cb.Left * cs), c.Y + m, c.Width - ((cb.Left + cb.Right) * cs), c.Height - (2f * m));
        var horizontal = new Rect(c.X + m, c.Y + (cb.Bottom * cs), c.Width - (2f * m), c.Height - ((cb.Top + cb.Bottom) * cs));
        return (vertical, horizontal);
    }

    /// <summary>Where this image paints every pixel opaquely while its colour and the groups above it are opaque (canvas
    /// units): the larger of its two opaque bands when it is sliced of a sprite opaque across its middle, its whole
    /// rectangle when it is a flat fill without rounding; false for any other image.</summary>
    internal bool TryOpaqueArea(out Rect area) => TryOpaqueArea(out area, out _);

    /// <summary>As <see cref="TryOpaqueArea(out Rect)"/>, with <paramref name="other"/> the smaller of a sliced image's two
    /// bands (the columns of its middle reach higher and lower than the rows, the rows further to the sides), empty for a
    /// flat fill.</summary>
    internal bool TryOpaqueArea(out Rect area, out Rect other)
    {
        area = default;
        other = default;
        var rect = RectTransform.WorldRect;
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return false;
        }

        if (_sprite == null && CornerRadius <= 0)
        {
            area = rect;
            return true;
        }

        if (Type != ImageType.Sliced || _sprite is not { OpaqueBands: true, HasBorder: true } sprite)
        {
            return false;
        }

        var (vertical, horizontal) = OpaqueBandsOf(this, sprite, rect);
        var verticalLarger = vertical.Width * vertical.Height >= horizontal.Width * horizontal.Height;
        area = verticalLarger ? vertical : horizontal;
        other = verticalLarger ? horizontal : vertical;
        return area.Width > 0 && area.Height > 0;
    }

    /// <summary>The part of <paramref name="rect"/> that <see cref="CutOutBy"/> will cover opaquely this frame, on whole
    /// pixels; null when it covers none for certain.</summary>
    private Rect? CutOutHole(UIDrawContext context, Rect rect)
    {
        var cover = CutOutBy!;
        var parent = GameObject.Parent;
        if (cover.IsDestroyed || !cover.IsActiveAndEnabled || parent == null || GameObject.GetComponent<CanvasGroup>() is { Enabled: true })
        {
            return null;
        }

        // Up from the cover to the later sibling of this fill's object: nothing on the way may clip it, draw it apart or
        // elsewhere (a kept layer's underlay is drawn every frame as it is), or fade it.
        var alpha = context.Alpha * cover.Color.A;
        var o = cover.GameObject;
        var underlay = false;
        while (true)
        {
            underlay |= o.GetComponent<LayerUnderlay>() is { Enabled: true };
            if (o.GetComponent<RectMask>() is { Enabled: true } || o.GetComponent<Canvas>() != null || o.GetComponent<SortingGroup>() != null ||
                (o.GetComponent<CachedLayer>() is { Enabled: true } && !underlay))
            {
                return null;
            }

            if (o.GetComponent<CachedLayer>() is { Enabled: true })
            {
                underlay = false;
            }

            if (o.GetComponent<CanvasGroup>() is { Enabled: true } group)
            {
                if (group.IgnoreParentGroups)
                {
                    return null;
                }

                alpha *= group.Alpha;
            }

            if (o.Parent == parent)
            {
                break;
            }

            if (o.Parent == null)
            {
                return null;
            }

            o = o.Parent;
        }

        if (o.SiblingIndex <= GameObject.SiblingIndex || cover.Color.WithAlpha(alpha).ToBytes().A != 255 || InSortedUnit(GameObject))
        {
            return null;
        }

        // What it covers, rounded in to whole pixels and kept inside the fill.
        if (!cover.TryOpaqueArea(out var band))
        {
            return null;
        }

        var x0 = MathF.Max(MathF.Ceiling(band.X), rect.X);
        var y0 = MathF.Max(MathF.Ceiling(band.Y), rect.Y);
        var x1 = MathF.Min(MathF.Floor(band.XMax), rect.XMax);
        var y1 = MathF.Min(MathF.Floor(band.YMax), rect.YMax);
        return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : null;

        // A sorting group above the fill (or the cover, under the same parent) could draw them out of the tree's order.
        static bool InSortedUnit(Scene.GameObject o)
        {
            for (var up = o; up != null; up = up.Parent)
            {
                if (up.GetComponent<SortingGroup>() != null)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Fills <paramref name="rect"/> but for <paramref name="hole"/> (inside it): the strips below and above the
    /// hole across the whole width, and the two beside it.</summary>
    private void FillAround(UIDrawContext context, Rect rect, Rect hole)
    {
        Strip(context, rect.X, rect.Y, rect.Width, hole.Y - rect.Y);
        Strip(context, rect.X, hole.YMax, rect.Width, rect.YMax - hole.YMax);
        Strip(context, rect.X, hole.Y, hole.X - rect.X, hole.Height);
        Strip(context, hole.XMax, hole.Y, rect.XMax - hole.XMax, hole.Height);

        void Strip(UIDrawContext c, float x, float y, float width, float height)
        {
            if (width > 0 && height > 0)
            {
                c.FillRect(new Rect(x, y, width, height), Color);
            }
        }
    }

    private void DrawFilled(UIDrawContext context, Rect rect)
    {
        if (_fillAmount <= 0)
        {
            return;
        }

        var sprite = _sprite!;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * _fillAmount;
                bool fromRight = FillOrigin == 1;
                var part = new Rect(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
                var uv = new Rect(fromRight ? 1 - _fillAmount : 0, 0, _fillAmount, 1);
                if (sprite.HasBorder)
                    {
                        DrawSlicedPart(context, rect, part);
                    }
                    else
                    {
                        context.DrawSprite(sprite, part, Color, uv);
                    }

                    break;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * _fillAmount;
                bool fromTop = FillOrigin == 1;
                var part = new Rect(rect.X, fromTop ? rect.YMax - h : rect.Y, rect.Width, h);
                var uv = new Rect(0, fromTop ? 1 - _fillAmount : 0, 1, _fillAmount);
                if (sprite.HasBorder)
                    {
                        DrawSlicedPart(context, rect, part);
                    }
                    else
                    {
                        context.DrawSprite(sprite, part, Color, uv);
                    }

                    break;
            }
            default:
                var texture = RadialFill.Texture(sprite, _fillAmount, FillClockwise, FillOrigin);
                context.Graphics.DrawTexture(texture, texture.Bounds, context.ToScreen(rect), context.Fade(Color));
                break;
        }
    }

    /// <summary>A filled nine-slice (progress bars): the whole bar is drawn clipped to the filled part.</summary>
    private void DrawSlicedPart(UIDrawContext context, Rect whole, Rect part)
    {
        context.PushClip(part);
        context.DrawSliced(_sprite!, whole, Color, BorderScale * RectTransform.WorldScale.X);
        context.PopClip();
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2f, r.Width, h);
    }

    public LayoutSizes GetLayoutSizes(int axis)
    {
        if (_sprite == null)
        {
            return LayoutSizes.Zero;
        }

        return new LayoutSizes(0, axis == 0 ? _sprite.Width : _sprite.Height, 0);
    }
}
