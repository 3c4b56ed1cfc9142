using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The game-option controls of a settings popup: music and effect volume (a slider each, zero mutes), vibration and
/// notifications (a switch each). Every change goes to the device-wide game options, which apply and save themselves.
/// Main thread; part of its popup.
/// </summary>
public class GameOptionSettingsUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the settings documentation names them.
    public Slider? bgmSlider;
    public Slider? sfxSlider;
    public Toggle? hapticToggle;
    public Toggle? pushToggle;
#pragma warning restore IDE1006

    private bool _bound;

    private static GameOptionInfo? Options => GameContext.Repository?.gameOptionInfo;

    protected override void Awake()
    {
        base.Awake();
        if (_bound)
        {
            return;
        }

        _bound = true;
        if (bgmSlider != null)
        {
            bgmSlider.ValueChanged += v => Options?.SetBGMVolume(v, true);
        }

        if (sfxSlider != null)
        {
            sfxSlider.ValueChanged += v => Options?.SetSFXVolume(v, true);
        }

        if (hapticToggle != null)
        {
            hapticToggle.ValueChanged += on => Options?.SetHaptic(on, true);
        }

        if (pushToggle != null)
        {
            pushToggle.ValueChanged += on => Options?.SetPush(on, true);
        }
    }

    /// <summary>Shows the saved options without raising a change.</summary>
    public void RefreshFromOption()
    {
        if (Options is not { } options)
        {
            return;
        }

        bgmSlider?.SetValueWithoutNotify(options.IsBgmMuted ? 0f : options.bgmVolume);
        sfxSlider?.SetValueWithoutNotify(options.IsSfxMuted ? 0f : options.sfxVolume);
        hapticToggle?.SetIsOnWithoutNotify(options.isOnHaptic);
        pushToggle?.SetIsOnWithoutNotify(options.isOnPush);
    }
}
