/*
 * Fits a part over its place through one method, ForceSync, which different drivers call. Setup
 * stores the settings, fits once, starts the warm-up and, in event mode, listens to the place's
 * change notifier. After that, event mode fits on each notification, while the other modes fit
 * from LateUpdate, which stands aside during a warm-up. A warm-up fits from the canvases' render
 * event and ends itself. The last recorded position, scale and size are shared by these paths, and
 * the change checks compare against them.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// Keeps a part moved into the dynamic canvas exactly over the place it left (its placeholder, or itself without
/// one): every (n-th) frame, every (n-th) frame the place moved, or when the place reports a change (the default),
/// plus a warm-up after binding and after each change that fits it again before each canvas render until the place has
/// been still for a few renders. Main thread.
/// </summary>
public sealed class UIDynamicCanvasFollower : Behaviour
{
#pragma warning disable IDE1006 // Field names as the component's documentation names them.
    public RectTransform? reference;
    public RectTransform? dynamicRoot;
    public Canvas? rootCanvas;
    public FollowUpdateMode updateMode = FollowUpdateMode.EventDriven;
    public int throttleFrames = 1;
    public bool warmupEnabled = true;
    public int warmupMaxRenders = 8;
    public int warmupStableRenders = 2;
    public float warmupEpsilonPx = 0.25f;

    private RectTransform? _self;
    private Vector2 _lastPos;
    private Vector2 _lastScale;
    private Vector2 _lastSize;
    /// <summary>
    /// Both counters fall during a warm-up: this one caps its renders, the next counts the still
    /// renders left before it may end early.
    /// </summary>
    private int _warmupRendersLeft;
    private int _warmupStableLeft;
    private bool _isWarmingUp;
    private bool _subscribedToRender;
    /// <summary>
    /// The notifier now listened to, kept because the reference may already be another one when the
    /// listener has to be removed.
    /// </summary>
    private RectTransformChangeNotifier? _notifier;
#pragma warning restore IDE1006

    /// <summary>True while a warm-up runs.</summary>
    public bool IsWarmingUp => _isWarmingUp;

    public void Setup(RectTransform? reference, RectTransform? dynamicRoot, Canvas? canvas, FollowUpdateMode mode, int throttleFrames,
        bool warmupEnabled, int warmupMaxRenders, int warmupStableRenders, float warmupEpsilonPx)
    {
        this.reference = reference;
        this.dynamicRoot = dynamicRoot;
        rootCanvas = canvas;
        updateMode = mode;
        this.warmupEnabled = warmupEnabled;
        // LateUpdate takes the frame count modulo this value, so zero must not get through; 0, 1
        // and negative values all mean every frame.
        this.throttleFrames = throttleFrames < 2 ? 1 : throttleFrames;
        this.warmupMaxRenders = Math.Clamp(warmupMaxRenders, 1, 60);
        this.warmupStableRenders = Math.Clamp(warmupStableRenders, 1, 10);
        this.warmupEpsilonPx = Math.Max(0f, warmupEpsilonPx);
        _self = GameObject.GetComponent<RectTransform>();
        // The layout is brought up to date first, so that the fit below measures the place where
        // its layout group puts it.
        UILayoutUtils.TryRebuildLayoutChain(reference);
        ForceSync();
        if (warmupEnabled)
        {
            RequestWarmup();
        }
        else
        {
            StopWarmup();
        }

        if (updateMode == FollowUpdateMode.EventDriven)
        {
            Subscribe();
        }
        else
        {
            Unsubscribe();
        }
    }

    /// <summary>Fits the part over its place now and records the place.</summary>
    public void ForceSync()
    {
        if (reference == null || dynamicRoot == null || rootCanvas == null)
        {
            return;
        }

        _self ??= GameObject.GetComponent<RectTransform>();
        RectTransformAnchorUtils.FitSelfToReferenceScreenRect(reference, _self, dynamicRoot, rootCanvas);
        Record();
    }

    /// <summary>Starts a warm-up when warm-ups are on.</summary>
    public void RequestWarmup()
    {
        if (!warmupEnabled)
        {
            return;
        }

        // A request during a running warm-up starts both counts again, so a place that keeps
        // reporting changes can prolong it past warmupMaxRenders.
        _isWarmingUp = true;
        _warmupRendersLeft = warmupMaxRenders;
        _warmupStableLeft = warmupStableRenders;
        // Removing the handler before adding it keeps it attached once; attached twice, it would
        // count down two steps per render.
        if (_subscribedToRender)
        {
            Canvas.WillRenderCanvases -= OnWillRenderCanvases;
        }

        Canvas.WillRenderCanvases += OnWillRenderCanvases;
        _subscribedToRender = true;
    }

    protected override void OnEnable()
    {
        // Takes up again the listening that OnDisable ended; before Setup has given a reference
        // there is nothing to listen to.
        if (updateMode == FollowUpdateMode.EventDriven && reference != null)
        {
            Subscribe();
        }
    }

    protected override void LateUpdate()
    {
        if (reference == null || dynamicRoot == null || rootCanvas == null || updateMode == FollowUpdateMode.EventDriven || _isWarmingUp)
        {
            return;
        }

        // With 3, frames 3, 6 and 9 pass. This test comes before HasRefChanged, which records what
        // it sees: a move in a skipped frame stays unrecorded and is found at the next frame that
        // passes.
        if (GameTime.FrameCount % throttleFrames != 0)
        {
            return;
        }

        if (updateMode == FollowUpdateMode.PerFrameWhenChanged && !HasRefChanged())
        {
            return;
        }

        ForceSync();
    }

    protected override void OnDisable()
    {
        StopWarmup();
        Unsubscribe();
    }

    protected override void OnDestroy()
    {
        StopWarmup();
        Unsubscribe();
    }

    /// <summary>True (and the place recorded anew) when the place moved, was scaled or changed size at all.</summary>
    internal bool HasRefChanged()
    {
        if (reference == null)
        {
            return false;
        }

        var (pos, scale, size) = Sample(reference);
        // A squared distance of 1e-10 is a distance of 0.00001, so smaller differences count as
        // standing still.
        if (Vector2.DistanceSquared(pos, _lastPos) < 1e-10f && Vector2.DistanceSquared(scale, _lastScale) < 1e-10f
            && Vector2.DistanceSquared(size, _lastSize) < 1e-10f)
        {
            return false;
        }

        (_lastPos, _lastScale, _lastSize) = (pos, scale, size);
        return true;
    }

    /// <summary>As <see cref="HasRefChanged"/>, but a width or height change of at most <paramref name="pxEps"/> counts as none.</summary>
    internal bool HasRefChangedWithEpsilon(float pxEps)
    {
        if (reference == null)
        {
            return false;
        }

        var (pos, scale, size) = Sample(reference);
        var moved = Vector2.DistanceSquared(pos, _lastPos) >= 1e-10f || Vector2.DistanceSquared(scale, _lastScale) >= 1e-10f;
        // A small resize is not recorded, so such steps add up: with 0.25, a width going from 100
        // to 100.2 is no change, but 100.4 next is, measured from 100.
        var resized = MathF.Abs(size.X - _lastSize.X) > pxEps || MathF.Abs(size.Y - _lastSize.Y) > pxEps;
        if (!moved && !resized)
        {
            return false;
        }

        (_lastPos, _lastScale, _lastSize) = (pos, scale, size);
        return true;
    }

    private void OnWillRenderCanvases()
    {
        if (!_isWarmingUp || reference == null || reference.IsDestroyed || dynamicRoot == null || rootCanvas == null)
        {
            StopWarmup();
            return;
        }

        // True at the first render after a request, as the count has not fallen yet; the layout is
        // rebuilt then and not at every render.
        if (_warmupRendersLeft == warmupMaxRenders)
        {
            UILayoutUtils.TryRebuildLayoutChain(reference);
        }

        // With 8 and 2, a still place ends the warm-up at the second render. A change sets the
        // still count back to 2, and a place changing at every render is fitted 8 times before the
        // cap ends it.
        if (HasRefChangedWithEpsilon(warmupEpsilonPx))
        {
            ForceSync();
            _warmupStableLeft = warmupStableRenders;
        }
        else if (--_warmupStableLeft < 1)
        {
            StopWarmup();
            return;
        }

        if (--_warmupRendersLeft < 1)
        {
            StopWarmup();
        }
    }

    private void StopWarmup()
    {
        _isWarmingUp = false;
        // The render event belongs to the Canvas type, not to an instance, so a handler left on it
        // would keep being called after this component is disabled or destroyed.
        if (_subscribedToRender)
        {
            Canvas.WillRenderCanvases -= OnWillRenderCanvases;
            _subscribedToRender = false;
        }
    }

    private void Subscribe()
    {
        // Leaves the former notifier first, so a repeated Setup neither listens twice nor stays
        // tied to an earlier place.
        Unsubscribe();
        if (reference == null || reference.IsDestroyed)
        {
            return;
        }

        _notifier = reference.GameObject.GetOrAddComponent<RectTransformChangeNotifier>();
        _notifier.Changed += OnReferenceChanged;
    }

    private void Unsubscribe()
    {
        if (_notifier != null)
        {
            _notifier.Changed -= OnReferenceChanged;
            _notifier = null;
        }
    }

    private void OnReferenceChanged()
    {
        // Fits at once, then lets the warm-up catch what the layout still moves in the following
        // renders.
        ForceSync();
        if (warmupEnabled)
        {
            RequestWarmup();
        }
    }

    private void Record()
    {
        if (reference != null)
        {
            (_lastPos, _lastScale, _lastSize) = Sample(reference);
        }
    }

    /// <summary>
    /// Rotation is not sampled, so a turn that leaves these three values alone counts as no change.
    /// </summary>
    private static (Vector2 Pos, Vector2 Scale, Vector2 Size) Sample(RectTransform rect) => (rect.Position, rect.WorldScale, rect.Size);
}
