using System.Collections.Concurrent;
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Events;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>The item row and the text of one waiting support-gear toast.</summary>
public readonly record struct ToastData(TableData? provider, string message);

/// <summary>
/// Turns every <see cref="ShowGearEffect"/> into a short toast: the item's icon and the "toastMessage" text of the stat.
/// Events wait in a first-in first-out queue; one toast is spawned at a time, then the presenter pauses
/// <see cref="showDuration"/> seconds of game time, so several toasts may be on screen at once. A toast lives until its
/// animation ends and then goes back to the pool. Disabling the presenter drops the waiting events and removes the
/// toasts. Main thread.
/// </summary>
public class SupportGearToastUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the presenter's documentation names them.
    public SpawnPool? spawnPool;
    public ObjectTemplate? toastTemplate;
    public GameObject? toastParent;
    public float showDuration = 2f;
    public int preloadAmount = 3;
    public readonly List<SupportGearToast> activeToasts = new();
    public readonly ConcurrentQueue<ToastData> messageQueue = new();
    private CancellationTokenSource? _cancellationTokenSource;
#pragma warning restore IDE1006

    private IDisposable? _gearEvents;
    private TaskCompletionSource? _queued;

    protected override void OnEnable()
    {
        _cancellationTokenSource = new CancellationTokenSource();
        base.OnEnable();
        _ProcessToastMessage().Forget();
    }

    protected override void OnDisable()
    {
        CancelProcess();
        ClearMessageQueue();
        HideAll();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        CancelProcess();
        base.OnDestroy();
    }

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        if (subscribe)
        {
            _gearEvents = EventBus.Subscribe<ShowGearEffect>(OnBusEvent);
        }
        else
        {
            _gearEvents?.Dispose();
            _gearEvents = null;
        }

        return true;
    }

    public void OnBusEvent(ShowGearEffect e)
    {
        var key = e.statusItem.ToString();
        var message = LocalizationManager.GetLoc("toastMessage", key, false);
        AddMessageQueue(new ToastData(e.provider?.itemData, string.IsNullOrEmpty(message) ? key : message));
    }

    public void AddMessageQueue(ToastData data)
    {
        messageQueue.Enqueue(data);
        _queued?.TrySetResult();
    }

    /// <summary>Completes when the queue gets an entry, resuming on the main loop: an idle presenter waits on this
    /// instead of on a task per frame, so a battle without toasts allocates nothing per frame.</summary>
    private async Task WaitForEntry(CancellationToken token)
    {
        while (messageQueue.IsEmpty)
        {
            var queued = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _queued = queued;
            await using (token.Register(() => queued.TrySetCanceled(token)))
            {
                if (messageQueue.IsEmpty)
                {
                    await queued.Task;
                }
            }

            _queued = null;
        }
    }

    public void ClearMessageQueue() => messageQueue.Clear();

    public void CancelProcess()
    {
        var cts = _cancellationTokenSource;
        _cancellationTokenSource = null;
        if (cts == null)
        {
            return;
        }

        cts.Cancel();
        cts.Dispose();
    }

    private async Task _ProcessToastMessage()
    {
        var cts = _cancellationTokenSource;
        if (cts == null)
        {
            return;
        }

        var token = cts.Token;
        try
        {
            while (!token.IsCancellationRequested)
            {
                await WaitForEntry(token);

                if (token.IsCancellationRequested)
                {
                    return;
                }

                if (messageQueue.TryDequeue(out var data))
                {
                    SpawnToast(data, token);
                }

                if (showDuration > 0f)
                {
                    await GameTask.Delay(showDuration, unscaled: false, token);
                }
                else
                {
                    await GameTask.NextFrame(token);
                }

                await GameTask.NextFrame(token);
            }
        }
        catch (OperationCanceledException)
        {
            // The presenter was disabled or destroyed.
        }
    }

    public SupportGearToast? SpawnToast(ToastData data, CancellationToken cancelToken)
    {
        if (spawnPool == null || spawnPool.IsDestroyed || toastTemplate == null)
        {
            Log.Warn("[SupportGearToastUI] " + GameObject.Name + ": the pool or the toast template is missing");
            return null;
        }

        InitPool(toastTemplate);
        var parent = toastParent != null && !toastParent.IsDestroyed ? toastParent : GameObject;
        var instance = spawnPool.Spawn(toastTemplate, Vector3.Zero);
        if (instance == null)
        {
            return null;
        }

        instance.SetParent(parent);
        var toast = instance.GetComponent<SupportGearToast>();
        if (toast == null)
        {
            Log.Warn("[SupportGearToastUI] " + GameObject.Name + ": the toast template has no SupportGearToast component");
            spawnPool.Despawn(instance);
            return null;
        }

        instance.SetActive(true);
        if (instance.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }

        toast.Setup(data.provider, data.message);
        activeToasts.Add(toast);
        DespawnWhenAnimatorEnd(toast, cancelToken).Forget();
        return toast;
    }

    public void InitPool(ObjectTemplate? template)
    {
        if (spawnPool == null || template == null || spawnPool.GetPrefabPool(template) != null)
        {
            return;
        }

        spawnPool.CreatePrefabPool(new PrefabPool(template) { preloadAmount = Math.Max(1, preloadAmount) });
        GameObject.SetAsLastSibling();
    }

    public async Task DespawnWhenAnimatorEnd(SupportGearToast? toast, CancellationToken cancelToken)
    {
        if (toast == null)
        {
            return;
        }

        try
        {
            await toast.WaitAnimatorComplete(cancelToken);
        }
        catch (OperationCanceledException)
        {
            // Removed, hidden or disabled meanwhile: whoever cancelled has dealt with the toast.
            return;
        }

        if (!cancelToken.IsCancellationRequested)
        {
            RemoveToast(toast);
        }
    }

    public void RemoveToast(SupportGearToast? toast)
    {
        if (toast == null || !activeToasts.Remove(toast))
        {
            return;
        }

        toast.CancelAnimatorWait();
        toast.StopTween();
        if (toast.IsDestroyed || toast.GameObject.IsDestroyed)
        {
            return;
        }

        if (spawnPool == null || spawnPool.IsDestroyed || !spawnPool.Despawn(toast.GameObject))
        {
            toast.GameObject.SetActive(false);
        }
    }

    public void HideAll()
    {
        foreach (var toast in activeToasts.ToList())
        {
            RemoveToast(toast);
        }

        activeToasts.Clear();
    }
}
