using tovask.Backend.Functions;
using tovask.Engine.Input;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Lobby;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Frames;

/// <summary>The screens and popups behind the lobby's doors, standing once opened (their opening motion over), cost
/// nothing per frame: no allocation at all. Opened as their kept flows open them, with the developer hooks that give the
/// account what they show.</summary>
[Collection("Global")]
public sealed class LobbyDoorFrameCostTests : DeveloperFlowTest
{
    public LobbyDoorFrameCostTests()
        : base("frames-doors")
    {
    }

    [Theory]
    [InlineData("quests", "hook play-progress\nwait 20\nclick QuestButton\nwaitfor QuestPopup/Panel/QuestList/Viewport/Content/QuestItem_0 600")]
    [InlineData("level pass", "hook play-progress\nwait 20\nclick PassButton\nwaitfor LevelPassPopup/Panel/PassList/Viewport/Content/PassItem_0 600")]
    [InlineData("beginner quests", "click BeginnerQuestButton\nwaitfor BeginnerQuestPopup/Panel/FinalCard/FinalRewardButton 600")]
    [InlineData("battle ready", "click StartButton\nwaitfor BattleReadyPopup/Panel/StartBattle 600")]
    [InlineData("characters", "hook growth-kit\nwait 30\nclick HeroTab\nwaitfor CharacterCell_0 600")]
    [InlineData("gear", "hook growth-kit\nwait 30\nclick GearTab\nwaitfor GearCard_0 600")]
    [InlineData("profile", "click Profile/IconFrame\nwaitfor ProfilePopup/Panel/Close 600")]
    [InlineData("settings", "click MenuButton\nwaitfor SettingPopup/Panel/Close 600")]
    public void A_door_of_the_lobby_standing_open_allocates_nothing_per_frame(string door, string steps)
    {
        using var game = FrameAllocations.OpenFromLobby(Folder, steps, door);

        // Warm-up: the opening motion ends, looping motion runs, and the runtime compiles the loop.
        FrameAllocations.Over(game, 300);
        var bytes = FrameAllocations.Over(game, 600);

        Assert.True(bytes == 0, door + " allocated " + bytes + " bytes in 600 frames");
    }
}
