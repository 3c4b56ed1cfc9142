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

        // The cover is opaque over two bands: the columns of its middle from its second pixel row to its last but one,
        // and the rows of its middle likewise; the margin keeps filtering at the band's ends inside those rows.
        var cs = UIDrawContext.SliceScale(coverSprite, c, cover.BorderScale * cover.RectTransform.WorldScale.X);
        var cb = coverSprite.Border;
        var m = MathF.Ceiling(2f * cs) + 1f;
        var vertical = new Rect(c.X + (cb.Left * cs), c.Y + m, c.Width - ((cb.Left + cb.Right) * cs), c.Height - (2f * m));
        var horizontal = new Rect(c.X + m, c.Y + (cb.Bottom * cs), c.Width - (2f * m), c.Height - ((cb.Top + cb.Bottom) * cs));

        var s = UIDrawContext.SliceScale(_sprite!, rect, scale);
        var b = _sprite!.Border;
        var middle = new Rect(rect.X + (b.Left * s), rect.Y + (b.Bottom * s), rect.Width - ((b.Left + b.Right) * s), rect.Height - ((b.Top + b.Bottom) * s));
        return Inside(middle, vertical) || Inside(middle, horizontal);

        static bool DrawnApart(Scene.GameObject o) =>
            o.GetComponent<CanvasGroup>() != null || o.GetComponent<SortingGroup>() != null || o.GetComponent<Canvas>() != null;

        static bool Inside(Rect inner, Rect outer) =>
            inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;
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
