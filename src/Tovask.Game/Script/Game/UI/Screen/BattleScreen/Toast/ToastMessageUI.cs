using System.Numerics;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Events;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The toast presenter of a scene. Every enabled presenter shows every <see cref="ShowToast"/> raised on the event
/// bus: ordinary toasts wait in a queue that releases one every half second of game time, a message already shown or
/// queued is dropped, and a forced toast is shown at once. Toasts come from a pool per template (the message type is
/// the template's index) and go back to it when they hide. A message type without a template is logged and shows
/// nothing. Main thread; lives with its scene.
/// </summary>
public class ToastMessageUI : UIBase
{
    public enum CoordinateType
    {
        None = 0,
        LocalPosition = 1,
        WorldPosition = 2,
        ScreenPoint = 3,
    }

    /// <summary>The toast request.</summary>
    public struct ShowToast
    {
        public int channel;
        public int messageType;
        public string sfx;
        public string title;
        public string message;
        public CoordinateType coordinateType;
        public Vector3 position;
        public Action? callback;
        public bool force;

        public static void Show(int channel, int messageType, string title, string message, Action? callBack = null, string sfx = "", bool force = false) =>
            Raise(channel, messageType, title, message, CoordinateType.None, Vector3.Zero, callBack, sfx, force);

        public static void ShowToLocalPos(int channel, int messageType, string title, string message, Vector3 position, Action? callBack = null, string sfx = "", bool force = false) =>
            Raise(channel, messageType, title, message, CoordinateType.LocalPosition, position, callBack, sfx, force);

        public static void ShowToWorldPos(int channel, int messageType, string title, string message, Vector3 position, Action? callBack = null, string sfx = "", bool force = false) =>
            Raise(channel, messageType, title, message, CoordinateType.WorldPosition, position, callBack, sfx, force);

        public static void ShowToScreenPos(int channel, int messageType, string title, string message, Vector2 point, Action? callBack = null, string sfx = "", bool force = false) =>
            Raise(channel, messageType, title, message, CoordinateType.ScreenPoint, new Vector3(point, 0), callBack, sfx, force);

        private static void Raise(int channel, int messageType, string title, string message, CoordinateType type, Vector3 position, Action? callBack, string sfx, bool force) =>
            EventBus.Raise(new ShowToast
            {
                channel = channel,
                messageType = messageType,
                title = title ?? string.Empty,
                message = message ?? string.Empty,
                coordinateType = type,
                position = position,
                callback = callBack,
                sfx = sfx ?? string.Empty,
                force = force,
            });
    }

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    /// <summary>The toast templates, by message type.</summary>
    public readonly List<Func<GameObject, ToastMessage>> templates = new();
    public int channel;
    public readonly Queue<ShowToast> messageQue = new();
    public GameObject? toastParent;
    public readonly List<ToastMessage> activeList = new();
#pragma warning restore IDE1006

    /// <summary>Where the presenter sits (its anchored position), asked every frame, so a screen can keep its toasts
    /// in its own region while it is in view and give them another under a popup; null keeps it where it was made.</summary>
    public Func<Vector2>? Placement { get; set; }

    private readonly Dictionary<int, Stack<ToastMessage>> _pools = new();
    private CancellationTokenSource? _cts;
    private IDisposable? _subscription;

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        if (subscribe)
        {
            _subscription = EventBus.Subscribe<ShowToast>(OnShowToast);
        }
        else
        {
            _subscription?.Dispose();
            _subscription = null;
        }

        return true;
    }

    protected override void OnEnable()
    {
        _cts = new CancellationTokenSource();
        base.OnEnable();
        ProcessAsync(_cts.Token).Forget();
    }

    protected override void Update()
    {
        if (Placement != null && (_rect ??= GetComponent<tovask.Engine.UI.RectTransform>()) is { } rt)
        {
            rt.AnchoredPosition = Placement();
        }
    }

    // The presenter's own rectangle, looked up once for the placement above.
    private tovask.Engine.UI.RectTransform? _rect;

    protected override void OnDisable()
    {
        HideAll();
        _cts?.Cancel();
        _cts?.Dispose();
        _cts = null;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        _cts?.Cancel();
        _cts?.Dispose();
        _cts = null;
        base.OnDestroy();
    }

    public void HideAll()
    {
        foreach (var toast in activeList.ToArray())
        {
            toast.Hide();
        }
    }

    /// <summary>Shows one toast from the template of its message type; none (and an error logged) without one.</summary>
    public ToastMessage? SpawnLabel(ShowToast info)
    {
        if (info.messageType < 0 || info.messageType >= templates.Count)
        {
            Log.Error("[ToastMessageUI] No toast template for message type " + info.messageType + "; the toast \"" + info.message + "\" is not shown.");
            return null;
        }

        if (!_pools.TryGetValue(info.messageType, out var pool))
        {
            pool = new Stack<ToastMessage>();
            _pools[info.messageType] = pool;
            GameObject.SetAsLastSibling();
        }

        var parent = toastParent ?? GameObject;
        var toast = pool.Count > 0 ? pool.Pop() : templates[info.messageType](parent);
        toast.parentUI = this;
        toast.TemplateIndex = info.messageType;
        activeList.Add(toast);
        toast.GameObject.SetActive(true);
        toast.Show(info);
        return toast;
    }

    public void DespawnLabel(ToastMessage toast)
    {
        if (!activeList.Remove(toast))
        {
            return;
        }

        toast.GameObject.SetActive(false);
        if (_pools.TryGetValue(toast.TemplateIndex, out var pool))
        {
            pool.Push(toast);
        }
    }

    public void DestoryLabel(ToastMessage toast) => activeList.Remove(toast);

    private void OnShowToast(ShowToast info)
    {
        if (info.force)
        {
            SpawnLabel(info);
            return;
        }

        if (activeList.Any(t => t.showInfo.message == info.message) || messageQue.Any(q => q.message == info.message))
        {
            return;
        }

        messageQue.Enqueue(info);
    }

    private async Task ProcessAsync(CancellationToken token)
    {
        try
        {
            while (!token.IsCancellationRequested)
            {
                await GameTask.WaitUntil(() => messageQue.Count > 0, token);
                var toast = SpawnLabel(messageQue.Dequeue());
                if (toast != null)
                {
                    await toast.WaitMessage(token);
                }

                await GameTask.NextFrame(token);
            }
        }
        catch (OperationCanceledException)
        {
            // The presenter was disabled or destroyed; the queue is served again after the next enable.
        }
    }
}
