/*
 * Checks the containers that hold the player's chapters and formations, importing JSON that is
 * partial or invalid and reading back what they made of it. The constructor loads the tables
 * first, because the expected chapter ids come from them. One test covers seeding and the unlock
 * order, one covers the repair of formations and a round trip through the saved form, and one
 * covers the selected character's view model and the events sent over the event bus.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine.Events;

namespace tovask.Tests.Game.PlayerData;

public sealed class ChapterFormationTests : PlayerDataTest
{
    public ChapterFormationTests()
    {
        LoadTables();
    }

    [Fact]
    public void Chapters_are_seeded_never_lost_and_open_in_order()
    {
        var chapters = new ChapterContainer();
        var ids = TableBootstrap.Chapter.GetChapters().Select(c => c.id).ToList();
        Assert.Equal(ids, chapters.hasItems.Keys);

        // The JSON names just the first chapter, so the ids compared next show that chapters
        // absent from an import stay in place and in table order. The key "x" is not a number and
        // is dropped, which leaves only 2 mapped to 5.
        chapters.ImportJson(JObject.Parse("{\"userChapters\":[{\"id\":" + ids[0] + ",\"clear\":true,\"riskLastClearStageIndexes\":{\"2\":5,\"x\":1}}]}"));
        Assert.Equal(ids, chapters.hasItems.Keys);
        Assert.True(chapters.IsOpenChapter(ids[0]));
        // The second chapter opens because the first is marked clear. The third stays shut because
        // the second is not.
        Assert.True(chapters.IsOpenChapter(ids[1]));
        Assert.False(chapters.IsOpenChapter(ids[2]));
        Assert.Equal(new Dictionary<int, int> { [2] = 5 }, chapters.Get(ids[0])!.GetRiskLastClearStageIndexesCopy());
        Assert.False(chapters.IsRiskLevelCleared(ids[0], 0));
    }

    [Fact]
    public void Formations_repair_themselves_and_save_in_the_profile_form()
    {
        var formations = new FormationContainer();
        // Character 999 cannot be selected, so the default takes over. The gear list loses its
        // repeated 5 and its 0, giving 5, 7, 8, 9, and is then cut to three entries: 5, 7, 8.
        formations.ImportJson(JObject.Parse("""{"selectedCharacterId":999,"formations":[{"id":101000001,"gearIds":[5,5,0,7,8,9]},{"id":-4,"gearIds":[1]}]}"""));

        Assert.Equal(FormationContainer.DEFAULT_CHARACTER_ID, formations.selectedCharacterId);
        Assert.Equal(new[] { 5, 7, 8 }, formations.GetCurrentFormation().gearIds);
        // Three gears are already worn, so a fourth is refused. Removing 7 works once and leaves 5
        // and 8, the pair expected after the reload.
        Assert.False(formations.EquipGear(101000001, 10));
        Assert.True(formations.UnequipGear(101000001, 7));
        Assert.False(formations.UnequipGear(101000001, 7));

        var saved = formations.ExportJson();
        var profiles = (JArray)saved["formationProfiles"]!;
        // The export writes one profile for each battle content type, though the import had a
        // plain formation list. The entry with id -4 must not survive anywhere in the text.
        Assert.Equal(Enum.GetValues<BattleContentType>().Length, profiles.Count);
        Assert.DoesNotContain("-4", saved.ToString(), StringComparison.Ordinal);

        var reloaded = new FormationContainer();
        reloaded.ImportJson(saved);
        Assert.Equal(new[] { 5, 8 }, reloaded.GetCurrentFormation().gearIds);
    }

    [Fact]
    public void The_selected_view_model_is_kept_until_the_selection_changes_and_changes_raise_events_for_their_content()
    {
        var formations = new FormationContainer();
        var events = new List<(CharacterVMEventTypes, BattleContentType, object[])>();
        using var _ = EventBus.Subscribe<CharacterVMEvent>(e => events.Add((e.EventType, e.ContentType, e.datas)));

        var first = formations.GetSelectedCharacter(BattleContentType.RankingEndless);
        Assert.Equal(FormationContainer.DEFAULT_CHARACTER_ID, first!.Id);
        Assert.Same(first, formations.selectedCharacter);

        // An id that cannot be selected keeps the very same view model object, so references held
        // elsewhere stay current.
        formations.SetSelectedCharacter(BattleContentType.RankingEndless, 999);
        Assert.Same(first, formations.selectedCharacter);
        // The choice is made for RankingEndless but read through Chapter, so the selection is
        // shared between these content types.
        formations.SetSelectedCharacter(BattleContentType.RankingEndless, 101000002);
        var second = formations.GetSelectedCharacter(BattleContentType.Chapter);
        Assert.Equal(101000002, second!.Id);
        Assert.Same(second, formations.GetSelectedCharacter(BattleContentType.Chapter));

        // Setting the id directly swaps the view model but raises no event: the list checked at
        // the end holds no entry for it. A negative id falls back to the default character.
        formations.selectedCharacterId = FormationContainer.DEFAULT_CHARACTER_ID;
        Assert.Equal(FormationContainer.DEFAULT_CHARACTER_ID, formations.selectedCharacter!.Id);
        formations.selectedCharacterId = -3;
        Assert.Equal(FormationContainer.DEFAULT_CHARACTER_ID, formations.selectedCharacter!.Id);

        // The character starts with its three default gears: a fourth, a repeat or a missing gear changes nothing.
        Assert.False(formations.EquipGear(BattleContentType.RankingEndless, 101000002, 7));
        Assert.True(formations.UnequipGear(BattleContentType.RankingEndless, 101000002, 104006001));
        Assert.False(formations.UnequipGear(BattleContentType.RankingEndless, 101000002, 104006001));
        Assert.True(formations.EquipGear(BattleContentType.RankingEndless, 101000002, 7));
        Assert.False(formations.EquipGear(BattleContentType.RankingEndless, 101000002, 7));
        // Only calls that changed something appear here. An unequip reports -1 in place of a gear
        // id, an equip reports the id, and the refused calls and the rejected 999 add nothing.
        Assert.Equal(
            new[] { "Equip/RankingEndless/101000002", "EquipGear/RankingEndless/101000002,-1", "EquipGear/RankingEndless/101000002,7" },
            events.Select(e => e.Item1 + "/" + e.Item2 + "/" + string.Join(",", e.Item3)));
    }
}
