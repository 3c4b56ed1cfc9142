using System.Numerics;
using tovask.Engine.Scene;

namespace tovask.Engine.UI;

/// <summary>
/// The layout rectangle of an interface object: anchors (fractions of the parent rectangle), pivot (fraction of its
/// own), anchored position of the pivot from the anchor reference point, size delta and scale. Coordinates are canvas
/// units, y up, origin at the bottom left of the canvas (the game's coordinate system); the drawing layer converts to
/// the screen in <see cref="CanvasSpace"/>. A change shows at once: derived values (size, world rectangle and scale) are
/// cached until any rectangle or the tree changes. Main thread.
/// </summary>
public sealed class RectTransform : Component
{
    // Any change of any rectangle moves this on, so cached derived values (which depend on the ancestors) are dropped.
    private static int _changeStamp;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _localScale = Vector2.One;

    private int _cachedChange = -1;
    private int _cachedHierarchy = -1;
    private CacheParts _cached;
    private RectTransform? _parentRect;
    private Vector2 _size;
    private Vector2 _pivotInParent;
    private Vector2 _worldScale;
    private Rect _worldRect;

    [Flags]
    private enum CacheParts
    {
        None = 0,
        Parent = 1,
        Size = 2,
        PivotInParent = 4,
        WorldScale = 8,
        WorldRect = 16,
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value, affectsLayout: true);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value, affectsLayout: true);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value, affectsLayout: true);
    }

    /// <summary>Layout reads a position only where a layout group places the object, so only there does a move ask
    /// for a new layout.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (_anchoredPosition != value)
            {
                _anchoredPosition = value;
                Changed(GameObject?.Parent?.GetComponent<Layout.LayoutGroup>() != null);
            }
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value, affectsLayout: true);
    }

    /// <summary>Scale about the pivot; it also scales the children. Layout does not depend on it.</summary>
    public Vector2 LocalScale
    {
        get => _localScale;
        set => Set(ref _localScale, value, affectsLayout: false);
    }

    /// <summary>Bumped on every change, so caches can tell when to recompute.</summary>
    public int Version { get; private set; }

    /// <summary>Moves on with every change of any rectangle.</summary>
    internal static int ChangeStamp => _changeStamp;

    public RectTransform? ParentRect
    {
        get
        {
            if (!Has(CacheParts.Parent))
            {
                _parentRect = GameObject.Parent?.GetComponent<RectTransform>();
                _cached |= CacheParts.Parent;
            }

            return _parentRect;
        }
    }

    /// <summary>Size after anchors: the parent size times the anchor spread, plus the size delta.</summary>
    public Vector2 Size
    {
        get
        {
            if (!Has(CacheParts.Size))
            {
                var parent = ParentRect;
                _size = parent == null ? _sizeDelta : parent.Size * (_anchorMax - _anchorMin) + _sizeDelta;
                _cached |= CacheParts.Size;
            }

            return _size;
        }
    }

    /// <summary>The rectangle in its own space, relative to the pivot (unscaled).</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            return new Rect(-size.X * _pivot.X, -size.Y * _pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>Position of the pivot in the parent's space (relative to the parent's pivot).</summary>
    public Vector2 PivotInParent
    {
        get
        {
            if (!Has(CacheParts.PivotInParent))
            {
                var parent = ParentRect;
                if (parent == null)
                {
                    _pivotInParent = _anchoredPosition;
                }
                else
                {
                    var pr = parent.LocalRect;
                    var reference = new Vector2(
                        pr.X + pr.Width * (_anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X),
                        pr.Y + pr.Height * (_anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y));
                    _pivotInParent = reference + _anchoredPosition;
                }

                _cached |= CacheParts.PivotInParent;
            }

            return _pivotInParent;
        }
    }

    /// <summary>Scale from this object's space to the canvas.</summary>
    public Vector2 WorldScale
    {
        get
        {
            if (!Has(CacheParts.WorldScale))
            {
                var s = _localScale;
                for (var p = ParentRect; p != null; p = p.ParentRect)
                {
                    s *= p._localScale;
                }

                _worldScale = s;
                _cached |= CacheParts.WorldScale;
            }

            return _worldScale;
        }
    }

    /// <summary>A point of this object's space (relative to its pivot) in canvas coordinates.</summary>
    public Vector2 LocalToWorld(Vector2 local)
    {
        var point = PivotInParent + local * _localScale;
        var parent = ParentRect;
        return parent == null ? point : parent.LocalToWorld(point);
    }

    /// <summary>A canvas point in this object's space (relative to its pivot).</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        var parent = ParentRect;
        var inParent = parent == null ? world : parent.WorldToLocal(world);
        var s = _localScale;
        return new Vector2(s.X == 0 ? 0 : (inParent.X - PivotInParent.X) / s.X, s.Y == 0 ? 0 : (inParent.Y - PivotInParent.Y) / s.Y);
    }

    /// <summary>The rectangle in canvas coordinates (y up), scale included.</summary>
    public Rect WorldRect
    {
        get
        {
            if (!Has(CacheParts.WorldRect))
            {
                var r = LocalRect;
                var a = LocalToWorld(new Vector2(r.X, r.Y));
                var b = LocalToWorld(new Vector2(r.XMax, r.YMax));
                _worldRect = Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
                _cached |= CacheParts.WorldRect;
            }

            return _worldRect;
        }
    }
    /// <summary>The four corners in canvas coordinates: bottom left, top left, top right, bottom right.</summary>
    public Vector2[] GetWorldCorners()
    {
        var r = WorldRect;
        return new[] { new Vector2(r.X, r.Y), new Vector2(r.X, r.YMax), new Vector2(r.XMax, r.YMax), new Vector2(r.XMax, r.Y) };
    }

    /// <summary>The world position of the pivot (where the object "is").</summary>
    public Vector2 Position
    {
        get => LocalToWorld(Vector2.Zero);
        set
        {
            var parent = ParentRect;
            var inParent = parent == null ? value : parent.WorldToLocal(value);
            AnchoredPosition += inParent - PivotInParent;
        }
    }

    /// <summary>True when the pointer position (canvas units, y up, as pointer events carry it) lies on the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => WorldRect.ContainsInclusive(screenPoint);

    /// <summary>Converts a pointer position (canvas units, y up) into this object's space; false when the scale is zero.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        var s = WorldScale;
        local = WorldToLocal(screenPoint);
        return s.X != 0 && s.Y != 0;
    }

    /// <summary>Sets the size along one axis, keeping the anchors (0 horizontal, 1 vertical).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var sd = _sizeDelta;
        if (axis == 0)
        {
            sd.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        }
        else
        {
            sd.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        }

        SizeDelta = sd;
    }

    /// <summary>Stretches over the whole parent with the given insets.</summary>
    public RectTransform Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        Changed(true);
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (fractions), at <paramref name="position"/> from it, with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _anchoredPosition = position;
        _sizeDelta = size;
        Changed(true);
        return this;
    }

    /// <summary>Stores <paramref name="value"/> and records the change, only when it differs from what is there.</summary>
    private void Set(ref Vector2 field, Vector2 value, bool affectsLayout)
    {
        if (field != value)
        {
            field = value;
            Changed(affectsLayout);
        }
    }

    private void Changed(bool affectsLayout)
    {
        Version++;
        _changeStamp++;
        if (affectsLayout)
        {
            Layout.LayoutRebuilder.MarkLayoutDirty();
        }
    }

    /// <summary>Whether <paramref name="part"/> is cached and still valid: no rectangle and nothing in the tree changed
    /// since it was computed.</summary>
    private bool Has(CacheParts part)
    {
        if (_cachedChange != _changeStamp || _cachedHierarchy != GameObject.HierarchyVersion)
        {
            _cachedChange = _changeStamp;
            _cachedHierarchy = GameObject.HierarchyVersion;
            _cached = CacheParts.None;
            return false;
        }

        return (_cached & part) != 0;
    }
}
