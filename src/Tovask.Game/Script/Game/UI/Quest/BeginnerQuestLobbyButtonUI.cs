/*
 * Keeps the lobby's beginner quest button in step with the quest container. Each draw builds a new
 * BeginnerQuestVM and either hides the button, when all rewards are accepted, or writes the count
 * and the gauge. While subscribed, matching quest events mark it dirty for another draw, and a
 * click opens the beginner quest popup.
 */
using System.Globalization;
using tovask.Engine.Events;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The lobby's beginner quest button with the set's overall progress; it hides itself once every reward of
/// the set has been claimed. Main thread.</summary>
public class BeginnerQuestLobbyButtonUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? progressText;
    public Image? progressGauge;
#pragma warning restore IDE1006

    private IDisposable? _questEvents;

    public static QuestContainer? Container => QuestPopup.Container;

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        // The old subscription goes first, so subscribing again can't leave two handlers on the
        // bus.
        _questEvents?.Dispose();
        _questEvents = subscribe ? EventBus.Subscribe<QuestEvent>(OnQuestEvent) : null;
        return true;
    }

    public void OnClickOpen()
    {
        if (!UIManager.HasInstance)
        {
            return;
        }

        LobbyFeedback.Click();
        UIManager.Instance!.SpawnUIPopup(UIPopupTypes.BeginnerQuestPopup, null, true, true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void _DrawContents()
    {
        var vm = BeginnerQuestVM.Create(Container);
        if (vm.AreAllRewardsAccepted)
        {
            HideUI();
            return;
        }

        if (progressText != null)
        {
            progressText.Text = QuestCounter.Text(vm.ProgressCount, vm.ProgressMax);
        }

        if (progressGauge != null)
        {
            progressGauge.FillAmount = vm.Progress01;
        }
    }

    private void OnQuestEvent(QuestEvent e)
    {
        // An event that names no quest may concern this set too, so it also redraws; one for a
        // Daily quest is ignored.
        if (e.questInfo == null || e.questInfo.Category == QuestCategory.Start)
        {
            SetDirty();
        }
    }
}
