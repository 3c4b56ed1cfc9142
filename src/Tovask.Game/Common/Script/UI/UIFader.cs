using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The UI root's one full-screen cover and the transition lock <see cref="IsFading"/>. It fades the cover in and out
/// (scene switches), and runs a mid action between covering and uncovering the screen (screen changes, popups under
/// a fade), with a colour fade, a wipe or nothing drawn (a lock only), optionally holding the loading indicator. A
/// new fade, lock or immediate change cancels the running one, which then completes quietly. The lock is released in
/// every case, also when the mid or end action throws (logged, then passed to the awaiter). Main thread; animations
/// advance once per frame on real time.
/// Kept whole: fades, wipes and locks share the one cover, the cancellation of the running fade and the lock released
/// in every case.
/// </summary>
public class UIFader : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Canvas? fadeCanvas;
    public Image? fadeImage;
    public bool deactivateWhenHidden = true;
    public bool blockInputWhileFading = true;
    private CancellationTokenSource? _cts;
    private bool _hasSavedCanvasSorting;
    private bool _savedOverrideSorting;
    private int _savedSortingOrder;
#pragma warning restore IDE1006

    /// <summary>The transition lock: while set, the UI manager refuses new transitions and the back key.</summary>
    public bool IsFading { get; private set; }

    /// <summary>True when the fader's object is active and its cover shows anything.</summary>
    public bool IsVisible => GameObject.ActiveSelf && fadeImage != null && fadeImage.Color.A > 0f;

    protected override void Awake()
    {
        fadeCanvas ??= GetComponent<Canvas>();
        fadeImage ??= GameObject.GetComponentInChildren<Image>(includeInactive: true);
        if (fadeImage != null)
        {
            fadeImage.RaycastTarget = false;
        }

        if (deactivateWhenHidden)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void OnDisable() => CancelRunning();

    public Task FadeIn(float duration = 0.3f, Color? color = null)
    {
        var c = color ?? new Color(0, 0, 0, 1);
        return FadeAsync(c.WithAlpha(0), c.WithAlpha(1), duration);
    }

    public Task FadeOut(float duration = 0.3f)
    {
        var from = fadeImage?.Color ?? new Color(0, 0, 0, 1);
        return FadeAsync(from, from.WithAlpha(0), duration);
    }

    public async Task FadeAsync(Color from, Color to, float duration)
    {
        if (fadeImage == null)
        {
            return;
        }

        var token = BeginFade(UIFaderTransitionOption.DefaultFade());
        try
        {
            await AnimateColorAsync(from, to, duration, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        EndFade(fullyHidden: to.A <= 0.0001f);
    }

    public Task FadeInOut(Func<Task>? midAction, Action? endAction = null, float duration = 0.3f, Color? color = null) =>
        PlayTransitionAsync(midAction, endAction, UIFaderTransitionOption.ColorFade(color ?? new Color(0, 0, 0, 1), duration));

    /// <summary>Runs <paramref name="midAction"/> under the cover the option asks for (a lock with the loading
    /// indicator without an option), then <paramref name="endAction"/>.</summary>
    public async Task PlayTransitionAsync(Func<Task>? midAction, Action? endAction = null, UIFaderTransitionOption? option = null)
    {
        option ??= UIFaderTransitionOption.DefaultFade();
        if (option.transitionType == UIFaderTransitionType.None)
        {
            var token = BeginTransitionLock();
            try
            {
                await RunMidActionWithLoadingIndicatorAsync(midAction, option);
                if (!token.IsCancellationRequested)
                {
                    endAction?.Invoke();
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[UIFader] The transition's action failed.");
                throw;
            }
            finally
            {
                if (!token.IsCancellationRequested)
                {
                    EndTransitionLock();
                }
            }

            return;
        }

        if (fadeImage == null)
        {
            if (midAction != null)
            {
                await midAction();
            }

            endAction?.Invoke();
            return;
        }

        if (option.transitionType == UIFaderTransitionType.ShaderProgress)
        {
            await PlayShaderProgressTransitionAsync(midAction, endAction, option);
        }
        else
        {
            await PlayColorFadeTransitionAsync(midAction, endAction, option);
        }
    }

    public async Task PlayColorFadeTransitionAsync(Func<Task>? midAction, Action? endAction, UIFaderTransitionOption option)
    {
        var hidden = option.color.WithAlpha(0);
        var covered = option.color.WithAlpha(1);
        var token = BeginFade(option);
        try
        {
            await AnimateColorAsync(hidden, covered, option.fadeInDuration, token);
            await RunMidActionWithLoadingIndicatorAsync(midAction, option);
            await AnimateColorAsync(covered, hidden, option.fadeOutDuration, token);
            endAction?.Invoke();
            EndFade(true);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // A newer fade, lock or immediate change took over; it owns the cover and the lock now.
        }
        catch (Exception ex)
        {
            FailTransition(ex, token, hidden);
            throw;
        }
    }

    public async Task PlayShaderProgressTransitionAsync(Func<Task>? midAction, Action? endAction, UIFaderTransitionOption option)
    {
        var material = option.transitionMaterial;
        if (material == null)
        {
            await PlayColorFadeTransitionAsync(midAction, endAction, option);
            return;
        }

        if (!material.HasProperty(option.progressProperty))
        {
            Log.Warn("[UIFader] Transition material does not have property: " + option.progressProperty);
            await PlayColorFadeTransitionAsync(midAction, endAction, option);
            return;
        }

        var token = BeginFade(option);
        var image = fadeImage!;
        var savedType = image.Type;
        var savedFill = image.FillAmount;
        var copy = material.Copy();
        copy.CoverProperty ??= option.progressProperty;
        ActiveMaterial = copy;
        image.Color = option.color.WithAlpha(1);
        try
        {
            await AnimateMaterialFloatAsync(copy, option.progressProperty, option.hiddenProgress, option.coveredProgress, option.fadeInDuration, option.curve, token);
            await RunMidActionWithLoadingIndicatorAsync(midAction, option);
            await AnimateMaterialFloatAsync(copy, option.progressProperty, option.coveredProgress, option.hiddenProgress, option.fadeOutDuration, option.curve, token);
            endAction?.Invoke();
            EndFade(true);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Taken over by a newer operation.
        }
        catch (Exception ex)
        {
            FailTransition(ex, token, option.color.WithAlpha(0));
            throw;
        }
        finally
        {
            ActiveMaterial = null;
            image.Type = savedType;
            image.FillAmount = savedFill;
        }
    }

    /// <summary>The runtime copy of a wipe material while a wipe runs.</summary>
    public UIFaderMaterial? ActiveMaterial { get; private set; }

    /// <summary>Awaits the mid action, holding the loading indicator under the option's key when it asks for it.</summary>
    public async Task RunMidActionWithLoadingIndicatorAsync(Func<Task>? midAction, UIFaderTransitionOption? option)
    {
        if (midAction == null)
        {
            return;
        }

        var wanted = option is { showLoadingIndicator: true };
        if (!wanted)
        {
            await midAction();
            return;
        }

        var key = string.IsNullOrEmpty(option!.loadingIndicatorKey) ? LoadingIndicator.UITransitionKey : option.loadingIndicatorKey;
        LoadingIndicator.Show(key);
        try
        {
            await midAction();
        }
        finally
        {
            LoadingIndicator.Hide(key);
        }
    }

    public void ShowImmediate(Color? color = null)
    {
        CancelRunning();
        GameObject.SetActive(true);
        if (fadeImage != null)
        {
            fadeImage.Color = (color ?? new Color(0, 0, 0, 1)).WithAlpha(1);
            fadeImage.RaycastTarget = false;
        }
    }

    public void HideImmediate()
    {
        CancelRunning();
        if (fadeImage != null)
        {
            fadeImage.Color = fadeImage.Color.WithAlpha(0);
            fadeImage.RaycastTarget = false;
        }

        if (deactivateWhenHidden && GameObject.ActiveSelf)
        {
            GameObject.SetActive(false);
        }
    }

    public CancellationToken BeginFade(UIFaderTransitionOption? option = null)
    {
        CancelRunning();
        ApplyCanvasSortingOrder(option);
        _cts = new CancellationTokenSource();
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }

        if (fadeImage != null && blockInputWhileFading)
        {
            fadeImage.RaycastTarget = true;
        }

        IsFading = true;
        return _cts.Token;
    }

    public void EndFade(bool fullyHidden)
    {
        if (fadeImage != null)
        {
            fadeImage.RaycastTarget = false;
        }

        RestoreCanvasSortingOrder();
        IsFading = false;
        DropSource();
        if (fullyHidden && deactivateWhenHidden && GameObject.ActiveSelf)
        {
            GameObject.SetActive(false);
        }
    }

    public CancellationToken BeginTransitionLock()
    {
        CancelRunning();
        _cts = new CancellationTokenSource();
        IsFading = true;
        return _cts.Token;
    }

    public void EndTransitionLock()
    {
        RestoreCanvasSortingOrder();
        IsFading = false;
        DropSource();
    }

    /// <summary>Stops whatever fade or lock runs and clears the lock; the cover stays as it is.</summary>
    public void CancelRunning()
    {
        if (_cts != null)
        {
            _cts.Cancel();
            DropSource();
        }

        RestoreCanvasSortingOrder();
        IsFading = false;
    }

    public async Task AnimateColorAsync(Color from, Color to, float duration, CancellationToken token)
    {
        var image = fadeImage;
        if (image == null)
        {
            return;
        }

        image.Color = from;
        if (duration <= 0)
        {
            image.Color = to;
            return;
        }

        for (var t = 0f; t < duration;)
        {
            token.ThrowIfCancellationRequested();
            t += GameTime.UnscaledDeltaTime;
            image.Color = Color.Lerp(from, to, Math.Clamp(t / duration, 0f, 1f));
            await GameTask.NextFrame(token);
        }

        image.Color = to;
    }

    public async Task AnimateMaterialFloatAsync(UIFaderMaterial? material, string propertyName, float from, float to, float duration, Func<float, float>? curve, CancellationToken token)
    {
        if (material == null)
        {
            return;
        }

        for (var t = 0f; t < duration;)
        {
            token.ThrowIfCancellationRequested();
            t += GameTime.UnscaledDeltaTime;
            var clamped = Math.Clamp(t / duration, 0f, 1f);
            var p = curve?.Invoke(clamped) ?? clamped;
            SetProgress(material, propertyName, from + (p * (to - from)));
            await GameTask.NextFrame(token);
        }

        SetProgress(material, propertyName, to);
    }

    private void SetProgress(UIFaderMaterial material, string propertyName, float value)
    {
        material.SetFloat(propertyName, value);
        if (fadeImage != null && ReferenceEquals(material, ActiveMaterial))
        {
            material.ApplyTo(fadeImage);
        }
    }

    /// <summary>A mid or end action threw: the cover is taken away and the lock released so that later transitions
    /// are not refused forever; the failure is logged.</summary>
    private void FailTransition(Exception ex, CancellationToken token, Color hidden)
    {
        Log.Exception(ex, "[UIFader] The transition's action failed.");
        if (token.IsCancellationRequested)
        {
            return;
        }

        if (fadeImage != null)
        {
            fadeImage.Color = hidden;
        }

        EndFade(true);
    }

    private void ApplyCanvasSortingOrder(UIFaderTransitionOption? option)
    {
        if (fadeCanvas == null)
        {
            return;
        }

        _savedOverrideSorting = fadeCanvas.OverrideSorting;
        _savedSortingOrder = fadeCanvas.SortingOrder;
        _hasSavedCanvasSorting = true;
        if (option is { overrideSortingOrder: true })
        {
            fadeCanvas.OverrideSorting = true;
            fadeCanvas.SortingOrder = option.sortingOrder;
        }
    }

    private void RestoreCanvasSortingOrder()
    {
        if (!_hasSavedCanvasSorting)
        {
            return;
        }

        if (fadeCanvas != null)
        {
            fadeCanvas.OverrideSorting = _savedOverrideSorting;
            fadeCanvas.SortingOrder = _savedSortingOrder;
        }

        _hasSavedCanvasSorting = false;
    }

    private void DropSource()
    {
        _cts?.Dispose();
        _cts = null;
    }
}
