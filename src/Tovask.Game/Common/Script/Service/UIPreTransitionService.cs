using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// The gate every screen change and popup opening passes: the registered handlers are asked in order, each that
/// claims the target does its work, and the first failure ends the walk and is the gate's result. A handler that
/// does not answer within <see cref="HandlerTimeoutSeconds"/> of real time fails the gate with
/// <see cref="UIPreTransitionResult.TimeoutErrorCode"/>, reported like any other failure. Main thread; owned by the
/// UI manager.
/// </summary>
public class UIPreTransitionService
{
    /// <summary>How long one handler may take, in real seconds.</summary>
    public const double DefaultHandlerTimeoutSeconds = 30;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public readonly List<IUIPreTransitionHandler?> handlers = new();
#pragma warning restore IDE1006

    public double HandlerTimeoutSeconds { get; set; } = DefaultHandlerTimeoutSeconds;

    /// <summary>Appends a handler; none and one already registered are ignored.</summary>
    public void Register(IUIPreTransitionHandler? handler)
    {
        if (handler != null && !handlers.Contains(handler))
        {
            handlers.Add(handler);
        }
    }

    // Made with the service, so that the first question in play (a stage's shop) makes none.
    private readonly UIPreTransitionRequest _probe = new();

    /// <summary>Whether a registered handler claims the opening of the popup (asked with one kept request, filled for
    /// the question and emptied after it); when none does, the gate would let it through at once.</summary>
    public bool ClaimsPopup(UIPopupTypes popupType, IPopupData? popupData)
    {
        if (handlers.Count == 0)
        {
            return false;
        }

        var probe = _probe;
        probe.targetType = UIPreTransitionTargetType.Popup;
        probe.popupType = popupType;
        probe.popupData = popupData;
        probe.forced = false;
        try
        {
            foreach (var handler in handlers)
            {
                if (handler != null && handler.CanHandle(probe))
                {
                    return true;
                }
            }

            return false;
        }
        finally
        {
            probe.popupData = null;
        }
    }

    public Task<UIPreTransitionResult?> RequestScreenAsync(UIScreenTypes screenType, IScreenData? screenData, bool forced) =>
        RequestAsync(UIPreTransitionRequest.Screen(screenType, screenData, forced));

    public Task<UIPreTransitionResult?> RequestPopupAsync(UIPopupTypes popupType, IPopupData? popupData, bool forced) =>
        RequestAsync(UIPreTransitionRequest.Popup(popupType, popupData, forced));

    /// <summary>Runs the gate; completes without a frame's delay when no handler claims the target.</summary>
    public async Task<UIPreTransitionResult?> RequestAsync(UIPreTransitionRequest? request)
    {
        if (request == null)
        {
            return UIPreTransitionResult.Success();
        }

        for (var i = 0; i < handlers.Count; i++)
        {
            var handler = handlers[i];
            if (handler == null || !handler.CanHandle(request))
            {
                continue;
            }

            var result = await WithTimeout(handler, request);
            if (result is { success: false })
            {
                return result;
            }
        }

        return UIPreTransitionResult.Success();
    }

    private async Task<UIPreTransitionResult?> WithTimeout(IUIPreTransitionHandler handler, UIPreTransitionRequest request)
    {
        var work = handler.RequestAsync(request);
        if (work.IsCompleted || HandlerTimeoutSeconds <= 0)
        {
            return await work;
        }

        if (await GameTask.WaitOrTimeout(work, HandlerTimeoutSeconds, unscaled: true))
        {
            return await work;
        }

        Log.Warn("[UIPreTransitionService] " + handler.GetType().Name + " did not answer for " + request + " in time.");
        return UIPreTransitionResult.Fail(UIPreTransitionResult.TimeoutErrorCode);
    }
}
