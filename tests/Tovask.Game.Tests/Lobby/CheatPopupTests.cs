/*
 * Checks when the developers' cheat popups are registered with the asset system and what their
 * entry lists contain. Registration depends on an environment variable that is read when
 * RegisterAll runs, and the lists are built from the loaded tables, which the constructor
 * provides.
 */
using tovask.Engine.Assets;
using tovask.Tests.Game.PlayerData;

namespace tovask.Tests.Game.Lobby;

/// <summary>The developers' cheat popups: they exist only with the developer switch, and the gear list names every
/// symbol item before every support item.</summary>
[Collection("Global")]
public sealed class CheatPopupTests : PlayerDataTest
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the tables are loaded before each of them.
    /// </summary>
    public CheatPopupTests()
    {
        LoadTables();
    }

    [Fact]
    public void Without_the_developer_switch_the_cheats_are_not_registered_and_with_it_they_are()
    {
        // The variable belongs to the whole process, so its value is kept and put back in the
        // finally block.
        var previous = Environment.GetEnvironmentVariable("TOVASK_DEVELOPER");
        try
        {
            // The case without the switch has to come first: once registered, the popups would
            // still be found by the later checks.
            Environment.SetEnvironmentVariable("TOVASK_DEVELOPER", null);
            CheatPopupLook.RegisterAll();
            Assert.False(AssetSystem.IsRegistered(UIAssetKeys.Popup(UIPopupTypes.CheatPopup)));
            Assert.False(AssetSystem.IsRegistered(UIAssetKeys.Popup(UIPopupTypes.CheatStagePopup)));
            Assert.False(CheatAccess.IsAllowed);

            Environment.SetEnvironmentVariable("TOVASK_DEVELOPER", "1");
            CheatPopupLook.RegisterAll();
            Assert.True(AssetSystem.IsRegistered(UIAssetKeys.Popup(UIPopupTypes.CheatPopup)));
            Assert.True(AssetSystem.IsRegistered(UIAssetKeys.Popup(UIPopupTypes.CheatStagePopup)));
        }
        finally
        {
            Environment.SetEnvironmentVariable("TOVASK_DEVELOPER", previous);
        }
    }

    [Fact]
    public void The_gear_list_names_every_symbol_item_before_every_support_item_and_the_card_list_every_card()
    {
        var gear = CheatPopup.BuildEntries(CheatPopup.CheatType.Gear).Cast<CheatEntry>().Select(e => e.Reward).ToList();
        var symbols = TableBootstrap.SymbolItem.Datas.Count;
        Assert.Equal(symbols + TableBootstrap.SupportItem.Datas.Count, gear.Count);
        Assert.All(gear.Take(symbols), r => Assert.Equal(ConsumeType.SymbolItem, r.consumeType));
        Assert.All(gear.Skip(symbols), r => Assert.Equal(ConsumeType.SupportItem, r.consumeType));
        // Within the symbol part the ids also keep the order of the table.
        Assert.Equal(TableBootstrap.SymbolItem.Datas.Select(r => r.id), gear.Take(symbols).Select(r => r.consumeId));
        Assert.Equal(TableBootstrap.BattleCard.Datas.Count, CheatPopup.BuildEntries(CheatPopup.CheatType.Card).Count);
        // The value 7 must give an empty list, not an exception.
        Assert.Empty(CheatPopup.BuildEntries((CheatPopup.CheatType)7));
    }
}
