/*
 * Pointer events open and close a press, and Update turns the time it lasts into clicks on the
 * button. A press accepted by OnPointerDown sets the timers that Update advances each frame until
 * release, exit or disable. Every repeat goes through CanClick, so locking the button midway
 * silences it without ending the press. The release handler then decides from the flags gathered
 * on the way whether the ordinary click still counts.
 */
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI.Events;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// Repeats a button's click while it is held: the first repeat after <see cref="holdDelay"/>, then every
/// <see cref="repeatInterval"/>, in real time. A soft- or hard-locked common button on the same object stops the
/// repeat; a hold that repeated (or was cancelled) gives no extra click at release, while a short tap stays one
/// ordinary click. Main thread.
/// </summary>
public sealed class UIButtonHoldRepeat : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public float holdDelay = 0.4f;
    public float repeatInterval = 0.12f;
    private Button? _button;
    private UICommonBtn? _commonButton;
    private bool _isPointerDown;
    private bool _holdStarted;
    private bool _cancelNativeClick;
    private bool _isRepeatPaused;
    private bool _resumeImmediately;
    /// <summary>
    /// int.MinValue means no press is tracked, so the release of a refused press leaves its click
    /// alone.
    /// </summary>
    private int _pointerId = int.MinValue;
    private float _holdTime;
    private float _nextRepeatTime;
#pragma warning restore IDE1006

    public bool IsHolding => _isPointerDown;

    /// <summary>
    /// Pausing freezes the hold time instead of ending the press. On resume a started hold fires at
    /// the next Update, or with resumeImmediately false waits out what was left of the interval.
    /// </summary>
    public void SetRepeatPaused(bool paused, bool resumeImmediately = true)
    {
        _isRepeatPaused = paused;
        if (paused)
        {
            if (_isPointerDown)
            {
                _cancelNativeClick = true;
            }

            _resumeImmediately = false;
        }
        else if (_isPointerDown && _holdStarted && resumeImmediately)
        {
            _resumeImmediately = true;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.PointerId != EventSystem.PrimaryPointerId || !CanClick())
        {
            return;
        }

        _isPointerDown = true;
        _holdStarted = false;
        _cancelNativeClick = false;
        _resumeImmediately = false;
        _holdTime = 0;
        _nextRepeatTime = holdDelay;
        _pointerId = eventData.PointerId;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointerId)
        {
            return;
        }

        if (_holdStarted || _cancelNativeClick)
        {
            eventData.EligibleForClick = false;
        }

        ResetPress();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointerId)
        {
            return;
        }

        // The pointer id is kept, so the later release still matches and suppresses the click;
        // coming back onto the button does not restart the hold.
        _isPointerDown = false;
        _cancelNativeClick = true;
    }

    protected override void Awake()
    {
        _button ??= GetComponent<Button>();
        _commonButton ??= GetComponent<UICommonBtn>();
    }

    /// <summary>
    /// A pause does not survive disabling and must be set again afterwards.
    /// </summary>
    protected override void OnDisable()
    {
        ResetPress();
        _isRepeatPaused = false;
    }

    protected override void Update()
    {
        if (!_isPointerDown || _isRepeatPaused)
        {
            return;
        }

        _holdTime += GameTime.UnscaledDeltaTime;
        if (!CanClick())
        {
            _cancelNativeClick = true;
            if (_holdStarted)
            {
                // Time keeps counting while locked, and moving the due time along makes the repeat
                // fire in the first frame the button is clickable again.
                _nextRepeatTime = _holdTime;
            }

            return;
        }

        if (!_holdStarted)
        {
            if (_holdTime < holdDelay)
            {
                return;
            }

            _holdStarted = true;
        }
        else if (_resumeImmediately)
        {
            _resumeImmediately = false;
        }
        else if (_holdTime < _nextRepeatTime)
        {
            return;
        }

        Fire();
        // Counted from the actual time, so a slow frame gives one click and no burst: with the
        // defaults, a first repeat at 0.45 puts the next at 0.57, not 0.52.
        _nextRepeatTime = _holdTime + repeatInterval;
    }

    private bool CanClick() =>
        _button is { IsActiveAndEnabled: true, Interactable: true }
        && (_commonButton == null || (_commonButton.IsActiveAndEnabled && _commonButton.CurrentState == CommonBtnState.Normal));

    private void Fire()
    {
        if (CanClick())
        {
            _button!.Press();
        }
    }

    private void ResetPress()
    {
        _isPointerDown = false;
        _holdStarted = false;
        _cancelNativeClick = false;
        _resumeImmediately = false;
        _holdTime = 0;
        _nextRepeatTime = 0;
        _pointerId = int.MinValue;
    }
}
