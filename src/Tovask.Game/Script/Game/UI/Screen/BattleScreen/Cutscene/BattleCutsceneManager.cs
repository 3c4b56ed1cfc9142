using tovask.Engine.Events;

namespace tovask;

/// <summary>
/// Shows the skill banners: a skill use of a character (not its basic attack) shows the player's banner for the
/// player's camp and the enemies' banner for any other, with the caster and the skill's name. One banner shows at a
/// time: a new use replaces the banner on screen (the other side's, or restarts its own). Showing the manager hides
/// both banners. Main thread.
/// </summary>
public class BattleCutsceneManager : UIBase
{
#pragma warning disable IDE1006 // Field names as the manager's documentation names them.
    public BattleCutscene? playerCutscene;
    public BattleCutscene? enemyCutscene;
#pragma warning restore IDE1006

    private IDisposable? _characterEvents;

    protected override void Start() => ShowUI();

    public override void ShowUI()
    {
        base.ShowUI();
        playerCutscene?.HideUI();
        enemyCutscene?.HideUI();
    }

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        var popups = UIManager.HasInstance ? UIManager.Instance?.popupManager : null;
        if (subscribe)
        {
            _characterEvents = EventBus.Subscribe<CharacterEvent>(OnBusEvent);
            if (popups != null)
            {
                popups.OnPopupOpened += OnPopupOpened;
            }
        }
        else
        {
            _characterEvents?.Dispose();
            _characterEvents = null;
            if (popups != null)
            {
                popups.OnPopupOpened -= OnPopupOpened;
            }
        }

        return true;
    }

    /// <summary>A popup that opens takes the banner down: a banner never lies over a popup.</summary>
    private void OnPopupOpened(UIPopup popup)
    {
        playerCutscene?.HideUI();
        enemyCutscene?.HideUI();
    }

    public void OnBusEvent(CharacterEvent e)
    {
        if (e.EventType != CharacterEventTypes.UseSkill || e.Target is not BattleAction action)
        {
            return;
        }

        if (UIManager.HasInstance && UIManager.Instance?.popupManager.GetTopPopup() != null)
        {
            return; // no banner over a popup
        }

        var caster = action.PrimaryCaster;
        var banner = caster?.campType == CampType.Player ? playerCutscene : enemyCutscene;
        if (banner == null)
        {
            return;
        }

        // One banner at a time: the new skill use replaces whichever banner is showing, so two never stack.
        var other = ReferenceEquals(banner, playerCutscene) ? enemyCutscene : playerCutscene;
        if (other is { IsVisible: true })
        {
            other.HideUI();
        }

        if (banner.IsVisible)
        {
            banner.HideUI();
        }

        banner.ShowUI(new BattleCutsceneInfo(caster?.stageCharacter, action.skill?.name ?? string.Empty, string.Empty));
    }
}
