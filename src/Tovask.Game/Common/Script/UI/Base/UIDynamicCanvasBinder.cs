using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// Moves parts of its screen or popup ("dynamic groups") out of the window's canvas into the dynamic canvas root, the
/// first time the window shows, leaving behind an invisible placeholder with each part's exact rectangle (named after
/// the part with "_Reference") that a <see cref="UIDynamicCanvasFollower"/> keeps the part over. Groups are the listed
/// ones and, with <see cref="autoCollectFromTags"/>, every descendant tagged <see cref="UIDynamicGroupTag"/>, by
/// ascending order. Once bound, the groups stay in the dynamic canvas for the binder's life; a change of the screen's
/// size fits them all again. Main thread.
/// </summary>
public sealed class UIDynamicCanvasBinder : Behaviour
{
    private const string ReferenceSuffix = "_Reference";

#pragma warning disable IDE1006 // Field names as the layout sets them.
    public RectTransform? dynamicCanvasRoot;
    public List<RectTransform> dynamicGroups = new();
    public bool autoCollectFromTags = true;

    private Canvas? _rootCanvas;
    private (int Width, int Height) _lastScreenSize;
    private bool _bound;
    private readonly Dictionary<RectTransform, RectTransform> _referenceMap = new();
    private RectTransformChangeNotifier? _ownNotifier;
#pragma warning restore IDE1006

    /// <summary>The screen size as the binder reads it (the fixed canvas here; tests may turn it).</summary>
    internal static Func<(int Width, int Height)> ScreenSize { get; set; } = () => (Screen.Width, Screen.Height);

    public bool IsBound => _bound;

    /// <summary>The placeholder left for <paramref name="group"/>, or none.</summary>
    public RectTransform? PlaceholderOf(RectTransform group) => _referenceMap.TryGetValue(group, out var p) ? p : null;

    protected override void Awake()
    {
        _rootCanvas = GameObject.GetComponentInParent<Canvas>();
        _lastScreenSize = ScreenSize();
        if (!autoCollectFromTags)
        {
            return;
        }

        var tags = GameObject.GetComponentsInChildren<UIDynamicGroupTag>(true).OrderBy(t => t.order).ToList();
        foreach (var tag in tags)
        {
            var rect = tag.GameObject.GetComponent<RectTransform>();
            if (rect == null || dynamicGroups.Contains(rect) || (!tag.includeInactive && !tag.GameObject.ActiveInHierarchy))
            {
                continue;
            }

            dynamicGroups.Add(rect);
        }
    }

    protected override void OnEnable()
    {
        _ownNotifier ??= GameObject.GetOrAddComponent<RectTransformChangeNotifier>();
        _ownNotifier.Changed -= OnOwnSizeChanged;
        _ownNotifier.Changed += OnOwnSizeChanged;
    }

    protected override void OnDisable()
    {
        if (_ownNotifier != null)
        {
            _ownNotifier.Changed -= OnOwnSizeChanged;
        }
    }

    /// <summary>Moves the groups into the dynamic canvas, once; the window bases call it as they show.</summary>
    public void BindToDynamicOnce()
    {
        if (_bound)
        {
            return;
        }

        if (dynamicCanvasRoot == null)
        {
            Log.Warn(GameObject.Name + ": dynamicCanvasRoot missing");
            return;
        }

        _rootCanvas ??= GameObject.GetComponentInParent<Canvas>();
        if (_rootCanvas == null)
        {
            return;
        }

        foreach (var group in dynamicGroups)
        {
            if (group != null && !group.IsDestroyed)
            {
                BindGroup(group, group.GameObject.GetComponent<UIDynamicGroupTag>());
            }
        }

        foreach (var group in dynamicGroups)
        {
            if (group == null || group.IsDestroyed)
            {
                continue;
            }

            if (_referenceMap.TryGetValue(group, out var placeholder))
            {
                UILayoutUtils.TryRebuildLayoutChain(placeholder);
            }

            if (group.GameObject.GetComponent<UIDynamicCanvasFollower>() is { } follower)
            {
                follower.ForceSync();
                follower.RequestWarmup();
            }
        }

        _bound = true;
        _lastScreenSize = ScreenSize();
    }

    /// <summary>Fits every group again when the screen's size changed since the last fit.</summary>
    internal void OnOwnSizeChanged()
    {
        var size = ScreenSize();
        if (!_bound || size == _lastScreenSize)
        {
            return;
        }

        _lastScreenSize = size;
        foreach (var group in dynamicGroups)
        {
            if (group == null || group.IsDestroyed)
            {
                continue;
            }

            var tag = group.GameObject.GetComponent<UIDynamicGroupTag>();
            var parent = tag?.overrideDynamicRoot ?? dynamicCanvasRoot;
            if (_referenceMap.TryGetValue(group, out var placeholder) && !placeholder.IsDestroyed)
            {
                RectTransformAnchorUtils.FitSelfToReferenceScreenRect(placeholder, group, parent);
            }
            else
            {
                RectTransformAnchorUtils.FitToParentAuto(group, parent);
            }

            if (group.GameObject.GetComponent<UIDynamicCanvasFollower>() is { } follower)
            {
                follower.ForceSync();
                follower.RequestWarmup();
            }
        }
    }

    private void BindGroup(RectTransform group, UIDynamicGroupTag? tag)
    {
        var parent = tag?.overrideDynamicRoot ?? dynamicCanvasRoot;
        var canvas = tag?.overrideRootCanvas ?? _rootCanvas;
        RectTransform? placeholder = null;
        if (tag == null || tag.createReferencePlaceholder)
        {
            placeholder = CreatePlaceholder(group);
            _referenceMap[group] = placeholder;
        }

        RectTransformAnchorUtils.FitToParentAuto(group, parent, canvas);
        var follower = group.GameObject.GetOrAddComponent<UIDynamicCanvasFollower>();
        follower.Setup(placeholder ?? group, parent, canvas,
            tag?.updateMode ?? FollowUpdateMode.EventDriven,
            tag?.throttleFrames ?? 1,
            tag?.warmupEnabled ?? true,
            tag?.warmupMaxRenders ?? 8,
            tag?.warmupStableRenders ?? 2,
            tag?.warmupEpsilonPx ?? 0.25f);
    }

    private static RectTransform CreatePlaceholder(RectTransform group)
    {
        var go = new GameObject(group.GameObject.Name + ReferenceSuffix, group.GameObject.Parent);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = group.AnchorMin;
        rect.AnchorMax = group.AnchorMax;
        rect.Pivot = group.Pivot;
        rect.AnchoredPosition = group.AnchoredPosition;
        rect.SizeDelta = group.SizeDelta;
        rect.LocalScale = group.LocalScale;
        return rect;
    }
}
