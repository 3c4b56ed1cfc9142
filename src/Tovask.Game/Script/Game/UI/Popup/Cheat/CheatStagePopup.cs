using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The developers' stage cheat: every stage; a tap asks the stage manager to move the run to it under a short fade
/// (the manager moves it only to the run's registered next stage). Refuses to open without the developer switch.
/// Main thread; lives from its spawn to its close.
/// </summary>
public class CheatStagePopup : CheatListPopup
{
    protected override IEnumerable<IListData> BuildItems() => TableBootstrap.SlotStage.Datas.Select(s => (IListData)new CheatStageEntry(s));

    public static void MoveTo(BattleStageData? stage)
    {
        if (stage == null || !CheatAccess.IsAllowed)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        if (!StageManager.HasInstance || StageManager.Instance is not { } manager || !UIManager.HasInstance)
        {
            return;
        }

        UIManager.Instance!.FadeInOutScreen(async () =>
        {
            UIManager.Instance?.popupManager.CloseAllPopups();
            await manager.StartNextStage(stage.id, CancellationToken.None);
        }, manager.StageStart, null, 0.03f);
    }
}
