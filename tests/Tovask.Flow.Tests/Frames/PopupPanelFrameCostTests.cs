using tovask.Backend.Functions;
using tovask.Engine;
using tovask.Engine.Input;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Scripting;
using tovask.Engine.UI.Widgets;
using tovask.Tests.Flow.Lobby;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Frames;

/// <summary>The quest, pass, stage info, battle-ready, endless, hero upgrade, profile, auto reward, mail and settings
/// popups standing open, on a device that keeps layers as the window's does: every frame but a few comes from a copy
/// (the kept frame's, or the panel's own while the lobby behind it moves), no frame allocates (a clock's tick each second
/// neither), and a text that changes in a panel shows in the next frame. Opened as their kept flows open them,
/// with the developer hooks that give the account what they show.</summary>
[Collection("Global")]
public sealed class PopupPanelFrameCostTests : DeveloperFlowTest
{
    internal const string EndlessLobby = "hook endless-kit\nhook endless-last-season\nwait 30\nclick RankingButton\nwaitfor EndlessEntryButton 600\nwait 30\n" +
        "click EndlessEntryButton\nwaitfor EndlessSeasonResultPopup/Panel/Confirm 600\nwait 30\nclick EndlessSeasonResultPopup/Panel/Confirm\nwaitfor EndlessStartButton 600\nwait 30\n";

    public PopupPanelFrameCostTests()
        : base("frames-panels")
    {
    }

    [Theory]
    [InlineData("QuestPopup", "PointTrack/PointCaption", "hook play-progress\nwait 20\nclick QuestButton\nwaitfor QuestPopup/Panel/QuestList/Viewport/Content/QuestItem_0 600")]
    [InlineData("LevelPassPopup", "FreeHead", "hook play-progress\nwait 20\nclick PassButton\nwaitfor LevelPassPopup/Panel/PassList/Viewport/Content/PassItem_0 600")]
    [InlineData("BeginnerQuestPopup", "FinalCard/CharacterName", "click BeginnerQuestButton\nwaitfor BeginnerQuestPopup/Panel/FinalCard/FinalRewardButton 600")]
    [InlineData("StageInfoPopup", "EnemyStage/EnemyName", "waitfor StartButton 600\nclick Element_StageProgress_1/DotBest\nwaitfor StageInfoPopup/Panel/Confirm 600")]
    [InlineData("BattleReadyPopup", "CharacterCard/Name", "waitfor StartButton 600\nclick StartButton\nwaitfor BattleReadyPopup/Panel/StartBattle 600")]
    [InlineData("EntryModePopup", "EndlessMode/ModeName", "hook endless-kit\nwait 30\nclick RankingButton\nwaitfor EndlessEntryButton 600")]
    [InlineData("EndlessLobbyPopup", "CurrentState/Heading", EndlessLobby)]
    [InlineData("EndlessRankPopup", "RankingTab/Label", EndlessLobby + "click EndlessRankButton\nwaitfor EndlessRankPopup/Panel/RewardTab 600")]
    [InlineData("EndlessShopPopup", "Band/PointsCaption", EndlessLobby + "click EndlessShopButton\nwaitfor EndlessShopPopup/Panel/SectionList 600")]
    [InlineData("CharacterUpgradePopup", "LevelContent/LevelRow0/Before", "hook growth-kit\nwait 30\nclick HeroTab\nwaitfor CharacterCell_0 600\nwait 30\nclick CharacterCell_0\nwait 20\nclick UpgradeButton\nwaitfor CharacterUpgradePopup/Panel/Close 600")]
    [InlineData("ProfilePopup", "NameRow/Caption", "click Profile/IconFrame\nwaitfor ProfilePopup/Panel/Close 600")]
    [InlineData("AutoRewardPopup", "PerHourCaption", "hook play-progress\nwait 20\nclick AutoRewardEntry\nwaitfor AutoRewardPopup/Panel/ClaimButton 600", "AutoRewardPopup/Panel/Time AutoRewardEntry/Time")]
    [InlineData("MailPopup", "AllReceiveButton/Label", "hook send-mail 30\nwait 30\nclick MailButton\nwaitfor MailPopup/Panel/AllReceiveButton 600\nwait 60")]
    [InlineData("SettingPopup", "Info/UserIdCaption", "click MenuButton\nwaitfor SettingPopup/Panel/Close 600")]
    public void A_popup_standing_open_draws_its_panel_from_its_copy_allocating_nothing_until_a_text_in_it_changes(string popup, string text, string steps,
        string clocks = "")
    {
        using var game = FrameAllocations.OpenFromLobby(Folder, steps, popup);
        var device = new RecordingGraphics { Listing = false };
        long Over(int frames) => FrameAllocations.Over(game, frames, device);

        // Warm-up: the opening motion ends, looping motion runs, the runtime compiles the loop and the kept frame's
        // lists grow to the frame's calls.
        Over(900);
        var panel = GameObject.Find(popup + "/Panel")!;
        var layer = panel.GetComponent<CachedLayer>()!;

        // Bytes allocated in the frames, and how often a clock (a time counting each second: the popup's, drawn over the
        // copy, or the lobby's under it) showed a new text: its label prints it into characters of its own, so a tick
        // allocates nothing either.
        var shown = clocks.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(path => GameObject.Find(path)!.GetComponent<Label>()!).ToArray();
        var texts = new string[shown.Length];
        var ticks = 0;
        long Steady(int frames)
        {
            long bytes = 0;
            for (var i = 0; i < frames; i++)
            {
                for (var c = 0; c < shown.Length; c++)
                {
                    texts[c] = shown[c].Text;
                }

                bytes += Over(1);
                for (var c = 0; c < shown.Length; c++)
                {
                    ticks += texts[c] == shown[c].Text ? 0 : 1;
                }
            }

            return bytes;
        }

        // A frame comes from a copy: the whole frame's up to the popup, or (while the frame under it moves too much for
        // that) the panel's own over the lobby drawn as it comes.
        long FromCopy() => layer.FramesFromCopy + CachedFrame.FramesFromCopy;
        var copies = FromCopy();
        var renders = layer.Renders;
        Assert.Equal(0, Steady(600));
        // Ten seconds: every clock ticked through them.
        Assert.InRange(ticks, 9 * shown.Length, 11 * shown.Length);
        // All but the few frames a kept frame tries itself again in.
        Assert.InRange(FromCopy() - copies, 590, 600);
        Assert.Equal(renders, layer.Renders);

        // A text of the kept contents changes: the next frame draws it, and the frames after show a copy again.
        FrameAllocations.ChangedTextShowsNextFrame(game, device, panel, text, FromCopy);
    }
}
