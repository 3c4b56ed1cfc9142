/*
 * Keeps a set of controls and the stored game options in step in both directions. An event of a
 * control runs its handler, which goes through Change: the option is applied, then
 * RefreshFromOption reads the options back into the controls, so that two controls of one option
 * agree. While that write-back runs, _syncing stops it from starting another change, and
 * _eventBound keeps the handlers attached just once between Bind and Unbind. Control fields left
 * null are skipped, so a popup can fill in just those it has.
 */
using tovask.Audio;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The game option controls of the settings, title settings and pause popups: music and effect volume sliders with
/// their mute toggles and marks, the vibration and push switches, and (in the smaller popups) plain on/off toggles for
/// music, effects and vibration. <see cref="RefreshFromOption"/> sets the controls from the device's game options
/// without raising their changes; a change of a control applies its option at once (volumes save one second after
/// the last change, everything else at once). Main thread; lives with its popup.
/// </summary>
public class GameOptionSettingsUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Slider? bgmSlider;
    public Slider? sfxSlider;
    public Toggle? bgmMuteToggle;
    public Toggle? sfxMuteToggle;
    public GameObject? bgmMuteObject;
    public GameObject? sfxMuteObject;
    public SettingSwitchMenu? hapticSwitch;
    public SettingSwitchMenu? pushSwitch;
    public Toggle? musicToggle;
    public Toggle? effectsToggle;
    public Toggle? hapticToggle;
#pragma warning restore IDE1006

    private bool _eventBound;
    private bool _syncing;

    /// <summary>
    /// Null while there is no repository; a change then applies nothing and a refresh leaves the
    /// controls as they are.
    /// </summary>
    public static GameOptionInfo? Option => GameContext.Repository?.gameOptionInfo;

    protected override void Awake()
    {
        base.Awake();
        Bind();
    }

    protected override void OnDestroy()
    {
        Unbind();
        base.OnDestroy();
    }

    public override void ShowUI()
    {
        // Whichever of Awake, ShowUI and RefreshFromOption comes first attaches the handlers;
        // later calls find _eventBound set and do nothing. A control put into its field after that
        // first call gets no handler.
        Bind();
        base.ShowUI();
    }

    /// <summary>Sets every control from the stored options without raising a change (nothing without options).</summary>
    public void RefreshFromOption()
    {
        Bind();
        var options = Option;
        if (options == null)
        {
            return;
        }

        // The finally block clears the flag even when a control throws; left set, it would make
        // Change ignore all later input.
        _syncing = true;
        try
        {
            bgmSlider?.SetValueWithoutNotify(options.bgmVolume);
            sfxSlider?.SetValueWithoutNotify(options.sfxVolume);
            bgmMuteToggle?.SetIsOnWithoutNotify(options.IsBgmMuted);
            sfxMuteToggle?.SetIsOnWithoutNotify(options.IsSfxMuted);
            // These toggles mean "on" where the mute toggles mean "muted", so the value is
            // inverted: with IsBgmMuted true, bgmMuteToggle is on and musicToggle is off.
            musicToggle?.SetIsOnWithoutNotify(!options.IsBgmMuted);
            effectsToggle?.SetIsOnWithoutNotify(!options.IsSfxMuted);
            hapticToggle?.SetIsOnWithoutNotify(options.isOnHaptic);
            // The switches are set through ShowUI and not through a WithoutNotify setter, so
            // _syncing is what holds back a change they may raise here.
            hapticSwitch?.ShowUI(options.isOnHaptic);
            pushSwitch?.ShowUI(options.isOnPush);
        }
        finally
        {
            _syncing = false;
        }

        bgmMuteObject?.SetActive(options.IsBgmMuted);
        sfxMuteObject?.SetActive(options.IsSfxMuted);
    }

    protected override void _DrawContents() => RefreshFromOption();

    /// <summary>
    /// Passes false for the sound, as the click would otherwise play on each change the slider
    /// raises.
    /// </summary>
    public void OnChangeBGMVolume(float value) => Change(o => o.SetBGMVolume(value, true), false);

    public void OnChangeBGMMute(bool isMute) => Change(o => o.SetBGMMute(isMute, true), true);

    public void OnChangeSFXVolume(float value) => Change(o => o.SetSFXVolume(value, true), false);

    public void OnChangeSFXMute(bool isMute) => Change(o => o.SetSFXMute(isMute, true), true);

    public void OnChangeHaptic(bool isOn) => Change(o => o.SetHaptic(isOn, true), false);

    public void OnChangePush(bool isOn) => Change(o => o.SetPush(isOn, true), false);

    private void OnMusicToggle(bool on) => OnChangeBGMMute(!on);

    private void OnEffectsToggle(bool on) => OnChangeSFXMute(!on);

    /// <summary>
    /// Differs from OnChangeHaptic in the click sound alone: the plain toggle asks for it, the
    /// switch does not.
    /// </summary>
    private void OnHapticToggle(bool on) => Change(o => o.SetHaptic(on, true), true);

    /// <summary>
    /// The common path of the handlers. The click is triggered before the option is applied, so
    /// muting the effects triggers it while they are still unmuted.
    /// </summary>
    private void Change(Action<GameOptionInfo> apply, bool sound)
    {
        if (_syncing)
        {
            return;
        }

        if (sound)
        {
            AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        }

        if (Option is { } options)
        {
            apply(options);
        }

        // Brings the other controls and the mute marks of the same option along, and puts a
        // control back to the stored value if the option did not take the new one.
        RefreshFromOption();
    }

    private void Bind()
    {
        if (_eventBound)
        {
            return;
        }

        _eventBound = true;
        Attach(true);
    }

    private void Unbind()
    {
        if (!_eventBound)
        {
            return;
        }

        _eventBound = false;
        Attach(false);
    }

    /// <summary>
    /// Removes each handler before adding it, so attaching twice still leaves one call per change;
    /// with false it just removes. The removal finds the earlier handler although a new delegate is
    /// made each time, because delegates are equal when target and method are.
    /// </summary>
    private void Attach(bool on)
    {
        static void Slide(Slider? s, Action<float> a, bool on)
        {
            if (s != null)
            {
                s.ValueChanged -= a;
                if (on)
                {
                    s.ValueChanged += a;
                }
            }
        }

        static void Flip(Toggle? t, Action<bool> a, bool on)
        {
            if (t != null)
            {
                t.ValueChanged -= a;
                if (on)
                {
                    t.ValueChanged += a;
                }
            }
        }

        static void Switch(SettingSwitchMenu? m, Action<bool> a, bool on)
        {
            if (m != null)
            {
                m.OnValueChanged -= a;
                if (on)
                {
                    m.OnValueChanged += a;
                }
            }
        }

        Slide(bgmSlider, OnChangeBGMVolume, on);
        Slide(sfxSlider, OnChangeSFXVolume, on);
        Flip(bgmMuteToggle, OnChangeBGMMute, on);
        Flip(sfxMuteToggle, OnChangeSFXMute, on);
        Flip(musicToggle, OnMusicToggle, on);
        Flip(effectsToggle, OnEffectsToggle, on);
        Flip(hapticToggle, OnHapticToggle, on);
        Switch(hapticSwitch, OnChangeHaptic, on);
        Switch(pushSwitch, OnChangePush, on);
    }
}
