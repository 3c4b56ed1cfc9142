/*
 * Drives a button as a small state machine: the lock, disable and condition setters go through
 * SetState, and one routine turns the state into the engine button's interactable flag, colours,
 * sprites and active objects. That routine runs at once or on a later redraw, and again whenever
 * the button is enabled. Presses arrive from the engine button in HandleClick, which plays the
 * state's sound and raises the events. While enabled, the toast component listens to the combined
 * click event and picks its message from the result.
 */
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

public enum CommonBtnState
{
    Normal = 0,
    HardLock = 1,
    SoftLock = 2,
}

/// <summary>
/// The numbers do not line up with CommonBtnState: SoftLock is 0 here and 2 there, so a cast would
/// turn it into Normal. Convert with ToState.
/// </summary>
public enum CommonBtnDisableMode
{
    SoftLock = 0,
    HardLock = 1,
}

public enum CommonBtnSoundSource
{
    None = 0,
    SoundType = 1,
    Key = 2,
}

/// <summary>A graphic and the colour it takes in one state.</summary>
public struct BtnGraphicColorSettings
{
    public Graphic? target;
    public Color color;

    public readonly void Apply()
    {
        if (target != null)
        {
            target.Color = color;
        }
    }
}

/// <summary>An image and the sprite it takes in one state.</summary>
public struct BtnImageSwapSettings
{
    public Image? target;
    public string spriteName;
    public bool preserveAspect;
    public bool setNativeSize;

    public readonly void Apply()
    {
        if (target == null)
        {
            return;
        }

        target.PreserveAspect = preserveAspect;
        if (!string.IsNullOrEmpty(spriteName))
        {
            if (target.GetComponent<AddressableImage>() is { } addressable)
            {
                addressable.SetSprite(spriteName);
            }
            else
            {
                target.SetSprite(spriteName);
            }
        }

        if (setNativeSize)
        {
            target.SetNativeSize();
        }
    }
}

/// <summary>One click sound: a sound key, its volume and pitch (0 or less counts as 1).</summary>
public struct BtnSoundClipSettings
{
    public CommonBtnSoundSource source;
    public string key;
    public float volume;
    public float pitch;
    public bool loop;

    public static BtnSoundClipSettings FromSoundType(string soundKey) =>
        new() { source = CommonBtnSoundSource.SoundType, key = soundKey, volume = 1, pitch = 1, loop = false };

    public readonly void Play()
    {
        if (source == CommonBtnSoundSource.None || string.IsNullOrEmpty(key))
        {
            return;
        }

        // A volume of 0 plays at 1, so silence needs source None, an empty key or the play flag
        // off in BtnSoundSettings.
        var v = volume <= 0 ? 1 : volume;
        // The relative term is smaller than any nonzero pitch, so only a pitch within 8 *
        // float.Epsilon of zero becomes 1. A pitch of -0.5 is passed on unchanged.
        var p = MathF.Abs(pitch) <= MathF.Max(1e-6f * MathF.Abs(pitch), float.Epsilon * 8) ? 1 : pitch;
        tovask.Audio.AudioEvents.PlaySfx.Trigger(key, v, p, loop);
    }
}

/// <summary>The sounds of a normal and of a locked click.</summary>
public struct BtnSoundSettings
{
    public bool playNormalSound;
    public BtnSoundClipSettings normalSound;
    public bool playLockedSound;
    public BtnSoundClipSettings lockedSound;

    /// <summary>
    /// A plain default value has both play flags false and stays silent, so settings that should
    /// sound must start from here.
    /// </summary>
    public static BtnSoundSettings Default() => new()
    {
        playNormalSound = true,
        normalSound = BtnSoundClipSettings.FromSoundType(UISounds.MainButton),
        playLockedSound = true,
        lockedSound = BtnSoundClipSettings.FromSoundType(UISounds.WarningMessage),
    };

    public readonly void Play(CommonBtnState state)
    {
        if (state == CommonBtnState.SoftLock && playLockedSound)
        {
            lockedSound.Play();
        }
        else if (state == CommonBtnState.Normal && playNormalSound)
        {
            normalSound.Play();
        }
    }
}

/// <summary>The look of one state: colours, sprites and objects switched on and off.</summary>
public sealed class BtnVisualSettings
{
    public List<Graphic?>? targetGraphics;
    public Color targetColor = Color.White;
    public List<BtnGraphicColorSettings>? graphicColors;
    public List<BtnImageSwapSettings>? imageSwaps;
    public List<GameObject?>? enableObjects;
    public List<GameObject?>? disableObjects;

    /// <summary>
    /// Decides whether a hard lock has a look of its own. Null list entries count, while a
    /// targetColor without any entries does not.
    /// </summary>
    public bool HasAny() => targetGraphics?.Count > 0 || graphicColors?.Count > 0 || imageSwaps?.Count > 0 || enableObjects?.Count > 0 || disableObjects?.Count > 0;

    /// <summary>
    /// The order settles overlaps: a graphic in both colour lists ends with its graphicColors
    /// entry, and an object in both object lists ends inactive.
    /// </summary>
    public void Apply()
    {
        foreach (var g in targetGraphics ?? [])
        {
            if (g != null)
            {
                g.Color = targetColor;
            }
        }

        graphicColors?.ForEach(c => c.Apply());
        imageSwaps?.ForEach(s => s.Apply());
        SetAll(enableObjects, true);
        SetAll(disableObjects, false);
    }

    /// <summary>
    /// Undoes only the object switches. Colours and sprites stay as last applied, so a state that
    /// tints an icon red needs the other states to set its colour back.
    /// </summary>
    public void Revert()
    {
        SetAll(enableObjects, false);
        SetAll(disableObjects, true);
    }

    private static void SetAll(List<GameObject?>? objects, bool active)
    {
        foreach (var o in objects ?? [])
        {
            o?.SetActive(active);
        }
    }
}

/// <summary>
/// The game's standard button: three states with a look and a sound each. A hard lock makes the button react to
/// nothing; a soft lock keeps it pressable but turns every press into a locked click (the warning sound, the locked
/// event and a click reported as failed), so that the screen can say why. Sits beside a <see cref="Button"/>.
/// Main thread.
/// </summary>
public class UICommonBtn : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    private Button? _button;
    public CommonBtnDisableMode defaultDisableMode = CommonBtnDisableMode.SoftLock;
    private CommonBtnState _currentState = CommonBtnState.Normal;
    public BtnVisualSettings normalVisual = new();
    public BtnVisualSettings softLockVisual = new();
    public BtnVisualSettings hardLockVisual = new();
    public BtnSoundSettings soundSettings = BtnSoundSettings.Default();

    /// <summary>Every accepted click; true when the button was in <see cref="CommonBtnState.Normal"/>.</summary>
    public event Action<bool>? onClick;
    public event Action? onNormalClick;
    public event Action? onLockedClick;
#pragma warning restore IDE1006

    public CommonBtnState CurrentState => _currentState;

    public Button? Button => _button ??= GetComponent<Button>();

    public bool interactable
    {
        get => _currentState == CommonBtnState.Normal;
        set => SetInteractable(value);
    }

    public bool IsDisable
    {
        get => _currentState != CommonBtnState.Normal;
        set => SetDisable(value);
    }

    public bool IsDisabled
    {
        get => IsDisable;
        set => SetDisable(value);
    }

    public static CommonBtnState ToState(CommonBtnDisableMode mode) => mode == CommonBtnDisableMode.HardLock ? CommonBtnState.HardLock : CommonBtnState.SoftLock;

    /// <summary>
    /// Stores the state before showing, so that a draw or enable set off by ShowUI already uses it.
    /// </summary>
    public void ShowUI(CommonBtnState state)
    {
        _currentState = state;
        ShowUI();
    }

    /// <summary>
    /// The state changes at once; only the look may wait for a redraw. Passing immediate also
    /// reapplies the look of an unchanged state, for example after its visual settings were edited.
    /// On an inactive object the look is applied straight away.
    /// </summary>
    public void SetState(CommonBtnState state, bool immediate = false)
    {
        if (state == _currentState && !immediate)
        {
            return;
        }

        _currentState = state;
        if (!immediate && GameObject.ActiveInHierarchy)
        {
            SetDirty();
        }
        else
        {
            ApplyCurrentState();
        }
    }

    public void SetDisable(bool isDisable) => SetState(isDisable ? ToState(defaultDisableMode) : CommonBtnState.Normal);

    public void SetDisable(bool isDisable, CommonBtnDisableMode mode) => SetState(isDisable ? ToState(mode) : CommonBtnState.Normal);

    public void SetInteractable(bool value) => SetDisable(!value);

    public void SetInteractable(bool value, CommonBtnDisableMode mode) => SetDisable(!value, mode);

    /// <summary>
    /// Passing false goes to Normal from either lock, so this also releases a hard lock.
    /// </summary>
    public void SetSoftLock(bool isLock) => SetState(isLock ? CommonBtnState.SoftLock : CommonBtnState.Normal);

    public void SetHardLock(bool isLock) => SetState(isLock ? CommonBtnState.HardLock : CommonBtnState.Normal);

    public void SetCondition(bool canUse) => SetDisable(!canUse);

    public void SetCondition(bool canUse, bool useSoftLock) =>
        SetState(canUse ? CommonBtnState.Normal : useSoftLock ? CommonBtnState.SoftLock : CommonBtnState.HardLock);

    /// <summary>
    /// A hard lock without visuals borrows the soft-lock look, but its clicks are still ignored.
    /// </summary>
    public BtnVisualSettings GetVisualSettings(CommonBtnState state) => state switch
    {
        CommonBtnState.Normal => normalVisual,
        CommonBtnState.HardLock when hardLockVisual.HasAny() => hardLockVisual,
        _ => softLockVisual,
    };

    /// <summary>The button's click as the engine delivers it; also callable directly.</summary>
    public void HandleClick()
    {
        // Copied because handlers may change the state during the click: if onNormalClick locks
        // the button, onClick still reports true for this click.
        var state = _currentState;
        // Needed besides the engine button's Interactable flag, since this method can be called
        // directly and a pending redraw may not have cleared that flag yet.
        if (state == CommonBtnState.HardLock)
        {
            return;
        }

        soundSettings.Play(state);
        if (state == CommonBtnState.SoftLock)
        {
            onLockedClick?.Invoke();
        }
        else
        {
            onNormalClick?.Invoke();
        }

        onClick?.Invoke(state == CommonBtnState.Normal);
    }

    protected override void Awake()
    {
        if (Button != null)
        {
            // Removing first keeps a single subscription if Awake runs again; otherwise one press
            // would count twice.
            Button.Clicked -= HandleClick;
            Button.Clicked += HandleClick;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ApplyCurrentState();
    }

    protected override void OnDestroy()
    {
        if (_button != null)
        {
            _button.Clicked -= HandleClick;
        }

        base.OnDestroy();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        ApplyCurrentState();
    }

    private void ApplyCurrentState()
    {
        if (Button != null)
        {
            // A soft lock stays interactable because the press must still reach HandleClick to
            // become a locked click.
            Button.Interactable = _currentState != CommonBtnState.HardLock;
        }

        // The previous state is not recorded, so all three looks are reverted before one is
        // applied. From Normal to SoftLock, an object enabled only by normalVisual goes off here,
        // then Apply switches the soft-lock objects on. In the opposite order the reverts would
        // undo the new look.
        normalVisual.Revert();
        softLockVisual.Revert();
        hardLockVisual.Revert();
        var visual = GetVisualSettings(_currentState);
        visual.Apply();
        KeepTint(visual);
    }

    /// <summary>
    /// Captured before the first BaseColor write, because afterwards the property may hold a
    /// state's colour. A base colour set elsewhere later is overwritten at the next apply.
    /// </summary>
    private Color? _normalBaseColor;

    // The button re-tints its graphic from its base colour on every hover, press and enable: a state that colours that
    // graphic becomes its base colour, so a locked button keeps its locked look under the pointer.
    private void KeepTint(BtnVisualSettings visual)
    {
        if (Button is not { TargetGraphic: { } graphic } button)
        {
            return;
        }

        _normalBaseColor ??= button.BaseColor;
        // Only targetGraphics is consulted. If the soft lock lists the graphic with a grey
        // targetColor, the base turns grey; a state that does not list it brings the captured
        // colour back.
        button.BaseColor = visual.targetGraphics?.Contains(graphic) == true ? visual.targetColor : _normalBaseColor.Value;
    }
}

/// <summary>A success toast and a failure toast on a common button: a normal click raises the first, a soft-locked
/// click the second. Main thread.</summary>
public sealed class UICommonBtnToastMessage : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public UICommonBtn? button;
    public CommonBtnToastMessageSettings successToast = new();
    public CommonBtnToastMessageSettings failedToast = new();
#pragma warning restore IDE1006

    /// <summary>
    /// The button actually subscribed to, kept apart from the public field so that reassigning that
    /// field still detaches the right one. The new button is picked up at the next enable.
    /// </summary>
    private UICommonBtn? _subscribed;

    protected override void OnEnable()
    {
        button ??= GetComponent<UICommonBtn>();
        if (button != null)
        {
            Unsubscribe();
            button.onClick += OnClick;
            _subscribed = button;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    public void ShowToast(CommonBtnToastMessageSettings? settings)
    {
        if (settings != null && settings.TryGetToast(out var title, out var message))
        {
            ToastMessageUI.ShowToast.Show(settings.Channel, settings.MessageType, title, message, null, settings.Sfx, settings.Force);
        }
    }

    /// <summary>
    /// A hard-locked click does not get here, because HandleClick returns before raising onClick;
    /// false therefore means a soft lock.
    /// </summary>
    private void OnClick(bool success) => ShowToast(success ? successToast : failedToast);

    private void Unsubscribe()
    {
        if (_subscribed != null)
        {
            _subscribed.onClick -= OnClick;
            _subscribed = null;
        }
    }
}
