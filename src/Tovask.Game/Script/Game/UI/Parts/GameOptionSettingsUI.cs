using tovask.Audio;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The game option controls shown in the pause and settings popups: music, sound effects and vibration switches.
/// Showing it reloads the switches from the stored game options; a switch applies and saves its option at once.
/// Main thread; lives with its popup.
/// </summary>
public class GameOptionSettingsUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Toggle? musicToggle;
    public Toggle? effectsToggle;
    public Toggle? hapticToggle;
#pragma warning restore IDE1006

    private bool _bound;

    private static GameOptionInfo? Options => GameContext.Repository?.gameOptionInfo;

    public override void ShowUI()
    {
        Bind();
        base.ShowUI();
    }

    /// <summary>Shows the stored options again without raising a change (the title settings popup, when it shows).</summary>
    public void RefreshFromOption()
    {
        Bind();
        _DrawContents();
    }

    protected override void _DrawContents()
    {
        var options = Options;
        if (options == null)
        {
            return;
        }

        musicToggle?.SetIsOnWithoutNotify(!options.IsBgmMuted);
        effectsToggle?.SetIsOnWithoutNotify(!options.IsSfxMuted);
        hapticToggle?.SetIsOnWithoutNotify(options.isOnHaptic);
    }

    private void Bind()
    {
        if (_bound)
        {
            return;
        }

        _bound = true;
        if (musicToggle != null)
        {
            musicToggle.ValueChanged += on => Change(o => o.SetBGMMute(!on, true));
        }

        if (effectsToggle != null)
        {
            effectsToggle.ValueChanged += on => Change(o => o.SetSFXMute(!on, true));
        }

        if (hapticToggle != null)
        {
            hapticToggle.ValueChanged += on => Change(o => o.SetHaptic(on, true));
        }
    }

    private static void Change(Action<GameOptionInfo> apply)
    {
        if (Options is { } options)
        {
            apply(options);
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn);
    }
}
