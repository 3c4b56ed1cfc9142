using System.Numerics;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Events;

namespace tovask;

/// <summary>A place that reacts to the drag target passing over it and to a drop.</summary>
public interface IDropArea
{
    void OnEnterArea(BaseDragTarget target);

    void OnUpdateArea(BaseDragTarget target, PointerEventData eventData);

    void OnExitArea(BaseDragTarget target);

    void OnDrop(BaseDragUI dragUI, PointerEventData eventData);
}

/// <summary>An element that hides the drop areas behind it while it is active (the tutorial's input blocker).</summary>
public interface IDropAreaBlocker
{
    bool IsBlocking { get; }
}

/// <summary>
/// An element that can be picked up: a press held for <see cref="holdTime"/> without moving starts an item drag; a
/// move of <see cref="dragDistanceThreshold"/> screen pixels before that hands the gesture to the enclosing scroll
/// view (or, without one, starts the drag at once); a release without either is a tap. Main thread.
/// </summary>
public class BaseDragUI : UIBase, IPointerDownHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    public const int INVALID_POINTER_ID = int.MinValue;

    public enum PointerState
    {
        None = 0,
        Pressed = 1,
        ParentDragging = 2,
        ItemDragging = 3,
        DragCompleted = 4,
    }

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public BaseDragTarget? DragTarget;
    public float holdTime = 0.1f;
    public float dragDistanceThreshold = 20f;
    protected CancellationTokenSource? mHolding;
    private int _activePointerId = INVALID_POINTER_ID;
    private float _pointerDownTime;
    private Vector2 _pointerDownPosition;
    private PointerState _pointerState;
    private GameObject? _parentDragHandler;
    private IListData? _data;
#pragma warning restore IDE1006

    /// <summary>Asked before every start of an item drag; the tutorial sets it to forbid particular items.</summary>
    public static Func<BaseDragUI, bool>? IsDragBlocked { get; set; }

    public PointerState State => _pointerState;

    public bool IsItemDragging => _pointerState == PointerState.ItemDragging;

    public virtual IListData? Data
    {
        get => _data;
        set => _data = value;
    }

    public virtual bool EnableDrag => Data != null && DragTarget != null;

    /// <summary>A tap counts only for the active pointer while neither a drag nor a scroll started.</summary>
    public bool CanProcessPointerClick(PointerEventData eventData) => eventData.PointerId == _activePointerId && _pointerState == PointerState.Pressed;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _StopHold();
        _activePointerId = eventData.PointerId;
        _pointerDownTime = GameTime.UnscaledTime;
        _pointerDownPosition = eventData.Position;
        _pointerState = PointerState.Pressed;
        if (EnableDrag && !Blocked() && DragTarget is { IsDragStart: false } && holdTime > 0)
        {
            var cts = new CancellationTokenSource();
            mHolding = cts;
            HoldAsync(eventData, eventData.PointerId, cts).Forget();
        }
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        _parentDragHandler = null;
        if (GameObject.Parent is { } parent)
        {
            _parentDragHandler = ExecuteEvents.GetEventHandler<IInitializePotentialDragHandler>(parent);
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(_parentDragHandler, h => h.OnInitializePotentialDrag(eventData));
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != _activePointerId)
        {
            return;
        }

        TryStartByMove(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != _activePointerId)
        {
            return;
        }

        if (_pointerState == PointerState.Pressed)
        {
            TryStartByMove(eventData);
        }

        if (_pointerState == PointerState.ParentDragging)
        {
            ExecuteEvents.Execute<IDragHandler>(_parentDragHandler, h => h.OnDrag(eventData));
        }
        else if (_pointerState == PointerState.ItemDragging)
        {
            DragTarget?.Drag(eventData);
        }
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != _activePointerId)
        {
            return;
        }

        if (_pointerState == PointerState.ParentDragging)
        {
            ExecuteEvents.Execute<IEndDragHandler>(_parentDragHandler, h => h.OnEndDrag(eventData));
            _pointerState = PointerState.DragCompleted;
        }
        else if (_pointerState == PointerState.ItemDragging)
        {
            FinishItemDrag(eventData);
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _activePointerId)
        {
            return;
        }

        _StopHold();
        if (_pointerState == PointerState.ItemDragging)
        {
            FinishItemDrag(eventData);
        }
    }

    /// <summary>Changes the item's look while it is carried; the base changes nothing.</summary>
    public virtual void OnSetDragVisual(bool isDragging)
    {
    }

    /// <summary>Forgets the pointer it followed and any press in progress, as a new element that was never pressed.</summary>
    public void ForgetPointer()
    {
        _StopHold();
        _activePointerId = INVALID_POINTER_ID;
        _pointerDownTime = 0;
        _pointerDownPosition = Vector2.Zero;
        _pointerState = PointerState.None;
        _parentDragHandler = null;
    }

    protected void _StopHold()
    {
        mHolding?.Cancel();
        mHolding = null;
    }

    protected override void OnDisable()
    {
        _StopHold();
        base.OnDisable();
    }

    private bool Blocked() => IsDragBlocked?.Invoke(this) == true || tovask.Tutorial.TutorialPlacementRuntime.IsDragBlocked(this);

    private async Task HoldAsync(PointerEventData eventData, int pointerId, CancellationTokenSource cts)
    {
        try
        {
            await GameTask.Delay(holdTime, unscaled: true, cts.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        finally
        {
            if (ReferenceEquals(mHolding, cts))
            {
                mHolding = null;
            }

            cts.Dispose();
        }

        if (_activePointerId == pointerId && _pointerState == PointerState.Pressed && EventSystem.Enabled)
        {
            StartItemDrag(eventData);
        }
    }

    private void TryStartByMove(PointerEventData eventData)
    {
        if (_pointerState != PointerState.Pressed)
        {
            return;
        }

        var threshold = dragDistanceThreshold;
        if (threshold > 0 && Vector2.DistanceSquared(_pointerDownPosition, eventData.Position) < threshold * threshold)
        {
            return;
        }

        if (Blocked())
        {
            _StopHold();
            _pointerState = PointerState.DragCompleted;
            return;
        }

        if (!EnableDrag)
        {
            // Whatever the gesture goes on to do (a parent's scroll, nothing), the view may say why it stays put.
            OnDragRefused();
        }

        if ((holdTime <= 0 || GameTime.UnscaledTime - _pointerDownTime >= holdTime) && EnableDrag)
        {
            StartItemDrag(eventData);
        }
        else if (_parentDragHandler != null && ExecuteEvents.CanHandle<IBeginDragHandler>(_parentDragHandler))
        {
            _StopHold();
            _pointerState = PointerState.ParentDragging;
            ExecuteEvents.Execute<IBeginDragHandler>(_parentDragHandler, h => h.OnBeginDrag(eventData));
        }
        else if (EnableDrag)
        {
            StartItemDrag(eventData);
        }
        else
        {
            _StopHold();
            _pointerState = PointerState.DragCompleted;
        }
    }

    /// <summary>A drag began on a view that cannot be dragged now; a view says why here (nothing by default).</summary>
    protected virtual void OnDragRefused()
    {
    }

    private void StartItemDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != _activePointerId || _pointerState != PointerState.Pressed || !EnableDrag || Blocked() || DragTarget is not { IsDragStart: false } target)
        {
            return;
        }

        _StopHold();
        _pointerState = PointerState.ItemDragging;
        OnSetDragVisual(true);
        target.DragStart(this, eventData);
    }

    private void FinishItemDrag(PointerEventData eventData)
    {
        if (_pointerState != PointerState.ItemDragging)
        {
            return;
        }

        _pointerState = PointerState.DragCompleted;
        _StopHold();
        OnSetDragVisual(false);
        if (DragTarget is { IsDragStart: true } target)
        {
            target.DragEnd(eventData);
        }
    }
}

/// <summary>
/// The floating copy that follows the pointer while an item is carried. Finds the drop area under its own position
/// (not the finger's) on every drag event, announces entering, staying over and leaving areas, and hands the drop to
/// the area under it. Carries one item at a time. Main thread.
/// </summary>
public class BaseDragTarget : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public event Action<bool>? OnDragStart;
    public event Action? OnChangeEnterArea;
    public Canvas? canvas;
    public RectTransform? targetRT;
    public bool IsDragStart;
    public IDropArea? currentDropArea;
    public GameObject? enterDropArea;
    public BaseDragUI? dragUI;
#pragma warning restore IDE1006

    private readonly List<RaycastResult> _hits = new();

    protected override void Awake()
    {
        canvas ??= GetComponentInParent<Canvas>();
        targetRT ??= GetComponent<RectTransform>();
    }

    public virtual void DragStart(BaseDragUI ui, PointerEventData eventData)
    {
        dragUI = ui;
        Active();
        OnDragStart?.Invoke(true);
    }

    public virtual void Drag(PointerEventData eventData)
    {
        if (!IsDragStart || targetRT == null)
        {
            return;
        }

        var scale = canvas?.ScaleFactor ?? 1f;
        targetRT.AnchoredPosition += eventData.Delta / (scale <= 0 ? 1 : scale);
        DetectArea(eventData);
    }

    public virtual void DragEnd(PointerEventData eventData)
    {
        if (currentDropArea != null && dragUI != null)
        {
            currentDropArea.OnDrop(dragUI, eventData);
        }

        Deactive();
        OnDragStart?.Invoke(false);
        dragUI = null;
    }

    public virtual void Active()
    {
        GameObject.SetActive(true);
        IsDragStart = true;
    }

    public virtual void Deactive()
    {
        currentDropArea?.OnExitArea(this);
        currentDropArea = null;
        enterDropArea = null;
        GameObject.SetActive(false);
        IsDragStart = false;
    }

    private void DetectArea(PointerEventData eventData)
    {
        var point = targetRT!.WorldRect.Center;
        _hits.Clear();
        EventSystem.RaycastAll(point, _hits);
        IDropArea? area = null;
        foreach (var hit in _hits)
        {
            if (hit.GameObject == null || IsSelf(hit.GameObject))
            {
                continue;
            }

            if (FindInParents<IDropArea>(hit.GameObject) is { } found)
            {
                area = found;
                break;
            }

            if (FindInParents<IDropAreaBlocker>(hit.GameObject) is { IsBlocking: true })
            {
                break;
            }
        }

        if (!ReferenceEquals(area, currentDropArea))
        {
            currentDropArea?.OnExitArea(this);
            currentDropArea = area;
            enterDropArea = (area as Component)?.GameObject;
            area?.OnEnterArea(this);
            OnChangeEnterArea?.Invoke();
        }

        currentDropArea?.OnUpdateArea(this, eventData);
    }

    private bool IsSelf(GameObject hit)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            if (ReferenceEquals(o, GameObject))
            {
                return true;
            }
        }

        return false;
    }

    private static T? FindInParents<T>(GameObject start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            foreach (var c in o.Components)
            {
                if (c is T t)
                {
                    return t;
                }
            }
        }

        return null;
    }
}

/// <summary>A drop zone on the engine's own drop event: accepts drops of items its drag target carries.</summary>
public class BaseDropArea : UIBase, IDropHandler, IPointerEnterHandler, IPointerExitHandler
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public BaseDragTarget? DragTarget;
#pragma warning restore IDE1006

    public virtual void OnDrop(PointerEventData eventData)
    {
        if (DragTarget is { IsDragStart: true } && eventData.PointerDrag?.GetComponent<BaseDragUI>() is { Data: not null } ui)
        {
            _Drop(eventData, ui);
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
    }

    protected virtual void _Drop(PointerEventData eventData, BaseDragUI dragUI)
    {
    }
}
