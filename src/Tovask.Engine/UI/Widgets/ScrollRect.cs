/*
 * Moves the content by shifting its anchored position, in response to drags, the wheel, code that
 * sets a position, and its own late update. Each input computes a move in world units, and
 * MoveContent turns it into the parent's units. EdgeOffset is the shared measure of how far the
 * content lies outside its limits; drag, wheel and late update all use it to damp, stop or pull
 * back. Dragging also builds up _velocity, which LateUpdate spends once _dragging is false.
 * ValueChanged is raised from LateUpdate alone, so several moves before it give one event.
 */
using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.UI.Events;

namespace tovask.Engine.UI.Widgets;

/// <summary>
/// A scroll view: its content moves inside a masked viewport by dragging (with inertia after release) and by the
/// wheel, stays within the edges (clamped, or elastic with a spring back), and reports its normalised position
/// (0 to 1 per axis; vertical 1 is the top). Main thread; motion in the late update on unscaled time.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Starts outside the usual 0 to 1 range, so the first late update with content normally
    /// reports its position.
    /// </summary>
    private Vector2 _lastNormalized = new(-1, -1);

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept per second after release.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>
    /// World units per second. A value set from outside takes effect in a late update without a
    /// drag, and only with Inertia on and a speed above 1; otherwise it is reset to zero there.
    /// </summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    public RectTransform ViewRect => Viewport ?? GameObject.GetOrAddComponent<RectTransform>();

    public event Action<Vector2>? ValueChanged;

    /// <summary>
    /// Not clamped when read: with the viewport at X 0 and 100 wide, content 300 wide pulled to X
    /// 10 gives -0.05. Content that fits reads 0.
    /// </summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (Content == null)
            {
                return 0;
            }

            var v = ViewRect.WorldRect;
            var c = Content.WorldRect;
            return c.Width <= v.Width ? 0 : (v.X - c.X) / (c.Width - v.Width);
        }
        set
        {
            if (Content == null)
            {
                return;
            }

            var v = ViewRect.WorldRect;
            var c = Content.WorldRect;
            // The wanted left edge minus the current one. With a viewport at X 0 and 100 wide and
            // content 300 wide, 0.5 asks for a left edge at -100. Velocity is left alone, so call
            // StopMovement as well if coasting must not carry on from here.
            MoveContent(new Vector2(v.X - Math.Clamp(value, 0, 1) * (c.Width - v.Width) - c.X, 0));
        }
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            if (Content == null)
            {
                return 1;
            }

            var v = ViewRect.WorldRect;
            var c = Content.WorldRect;
            // World Y grows upwards, so the lower edges meet at 0 and the upper edges at 1.
            // Content that fits reads 1, which also avoids dividing by zero at equal heights.
            return c.Height <= v.Height ? 1 : (v.Y - c.Y) / (c.Height - v.Height);
        }
        set
        {
            if (Content == null)
            {
                return;
            }

            var v = ViewRect.WorldRect;
            var c = Content.WorldRect;
            float overflow = Math.Max(0, c.Height - v.Height);
            MoveContent(new Vector2(0, v.Y - Math.Clamp(value, 0, 1) * overflow - c.Y));
        }
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    /// <summary>How far the content's top (vertical) or left edge has scrolled past the viewport's, in canvas units.</summary>
    public Vector2 ScrollOffset
    {
        get
        {
            if (Content == null)
            {
                return Vector2.Zero;
            }

            var v = ViewRect.WorldRect;
            var c = Content.WorldRect;
            // X grows as the content moves left and Y as it moves up; both are negative while the
            // content is pulled past its starting edge.
            return new Vector2(v.X - c.X, c.YMax - v.YMax);
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content == null)
        {
            return;
        }

        var delta = Mask(eventData.Delta);
        // Measured before this move, so the damping depends on how far out the content already is.
        var offset = EdgeOffset(Vector2.Zero);
        // Past an edge the pull is damped, so the content feels attached by a spring.
        if (MovementType == ScrollMovement.Elastic)
        {
            var view = ViewRect.WorldRect;
            if (offset.X != 0)
            {
                // At 50 units out in a viewport 200 wide the divisor is 1 + 50 / 200 * 4 = 2, so
                // the content follows at half the pointer's speed; further out it follows less.
                delta.X *= 1f / (1f + MathF.Abs(offset.X) / Math.Max(1, view.Width) * 4f);
            }

            if (offset.Y != 0)
            {
                delta.Y *= 1f / (1f + MathF.Abs(offset.Y) / Math.Max(1, view.Height) * 4f);
            }
        }
        MoveContent(delta);
        if (MovementType == ScrollMovement.Clamped)
        {
            MoveContent(EdgeOffset(Vector2.Zero));
        }

        // The floor keeps a zero frame time from dividing by zero. Averaging each new speed with
        // the previous one evens out jerky pointer samples before release.
        float dt = Math.Max(1e-4f, GameTime.UnscaledDeltaTime);
        _velocity = Vector2.Lerp(_velocity, delta / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null)
        {
            return;
        }

        var d = eventData.ScrollDelta * ScrollSensitivity;
        // Wheel away from the user shows what is above.
        var move = Vertical ? new Vector2(0, -d.Y) : new Vector2(d.Y, 0);
        MoveContent(Mask(move));
        // The wheel stops at the edges in elastic mode too, and clearing the velocity ends any
        // coasting.
        MoveContent(EdgeOffset(Vector2.Zero));
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (Content == null)
        {
            return;
        }

        float dt = GameTime.UnscaledDeltaTime;
        // During a drag OnDrag alone places the content, so spring and inertia wait; the position
        // report below still runs.
        if (!_dragging && dt > 0)
        {
            var offset = EdgeOffset(Vector2.Zero);
            if (MovementType == ScrollMovement.Elastic && offset != Vector2.Zero)
            {
                // Spring back over about the elasticity time.
                float k = 1f - MathF.Exp(-dt / Math.Max(0.01f, Elasticity) * 2.5f);
                MoveContent(offset * k);
                _velocity = Vector2.Zero;
                // The exponential alone would never quite arrive, so a gap under half a unit is
                // closed at once.
                if (EdgeOffset(Vector2.Zero).LengthSquared() < 0.25f)
                {
                    MoveContent(EdgeOffset(Vector2.Zero));
                }
            }
            else if (Inertia && _velocity.LengthSquared() > 1f)
            {
                // Raising the rate to dt gives the same loss per second at any frame rate: 0.135
                // keeps about 97% over 1/60 s.
                _velocity *= MathF.Pow(DecelerationRate, dt);
                MoveContent(Mask(_velocity * dt));
                var after = EdgeOffset(Vector2.Zero);
                if (after != Vector2.Zero)
                {
                    if (MovementType == ScrollMovement.Clamped)
                    {
                        MoveContent(after);
                    }

                    // Elastic content stays past the edge here; with the speed gone, the next late
                    // update springs it back.
                    _velocity = Vector2.Zero;
                }
            }
            else
            {
                _velocity = Vector2.Zero;
                if (MovementType == ScrollMovement.Clamped && offset != Vector2.Zero)
                {
                    MoveContent(offset);
                }
            }
        }
        var n = NormalizedPosition;
        if (n != _lastNormalized)
        {
            _lastNormalized = n;
            ValueChanged?.Invoke(n);
        }
    }

    private Vector2 Mask(Vector2 d) => new(Horizontal ? d.X : 0, Vertical ? d.Y : 0);

    /// <summary>The move that would bring the content back inside the edges (zero when inside).</summary>
    private Vector2 EdgeOffset(Vector2 pending)
    {
        if (Content == null)
        {
            return Vector2.Zero;
        }

        var v = ViewRect.WorldRect;
        var c = Content.WorldRect;
        float cx = c.X + pending.X, cy = c.Y + pending.Y;
        var off = Vector2.Zero;
        if (Horizontal)
        {
            // Content narrower than the viewport has one resting place, against the left edge; the
            // vertical case below rests it against the top.
            if (c.Width <= v.Width)
            {
                off.X = v.X - cx;
            }
            else if (cx > v.X)
            {
                off.X = v.X - cx;
            }
            else if (cx + c.Width < v.XMax)
            {
                // With a viewport from 0 to 100 and content 300 wide at -250, the right edge is at
                // 50, so the move back is +50.
                off.X = v.XMax - (cx + c.Width);
            }
        }
        if (Vertical)
        {
            if (c.Height <= v.Height)
            {
                off.Y = v.YMax - (cy + c.Height);
            }
            else if (cy + c.Height < v.YMax)
            {
                off.Y = v.YMax - (cy + c.Height);
            }
            else if (cy > v.Y)
            {
                off.Y = v.Y - cy;
            }
        }
        return off;
    }

    private void MoveContent(Vector2 worldDelta)
    {
        if (Content == null || worldDelta == Vector2.Zero)
        {
            return;
        }

        // AnchoredPosition is in the parent's units, so a world move of 10 under a parent scaled
        // by 2 becomes 5. An axis scaled to zero does not move, which avoids a division by zero.
        var scale = Content.ParentRect?.WorldScale ?? Vector2.One;
        Content.AnchoredPosition += new Vector2(scale.X == 0 ? 0 : worldDelta.X / scale.X, scale.Y == 0 ? 0 : worldDelta.Y / scale.Y);
    }
}
