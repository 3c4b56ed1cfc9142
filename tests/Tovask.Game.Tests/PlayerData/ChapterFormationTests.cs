using Newtonsoft.Json.Linq;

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
        var ids = TableBootstrap.Chapter!.GetChapters().Select(c => c.id).ToList();
        Assert.Equal(ids, chapters.hasItems.Keys);

        chapters.ImportJson(JObject.Parse("{\"userChapters\":[{\"id\":" + ids[0] + ",\"clear\":true,\"riskLastClearStageIndexes\":{\"2\":5,\"x\":1}}]}"));
        Assert.Equal(ids, chapters.hasItems.Keys);
        Assert.True(chapters.IsOpenChapter(ids[0]));
        Assert.True(chapters.IsOpenChapter(ids[1]));
        Assert.False(chapters.IsOpenChapter(ids[2]));
        Assert.Equal(new Dictionary<int, int> { [2] = 5 }, chapters.Get(ids[0])!.GetRiskLastClearStageIndexesCopy());
        Assert.False(chapters.IsRiskLevelCleared(ids[0], 0));
    }

    [Fact]
    public void Formations_repair_themselves_and_save_in_the_profile_form()
    {
        var formations = new FormationContainer();
        formations.ImportJson(JObject.Parse("""{"selectedCharacterId":999,"formations":[{"id":101000001,"gearIds":[5,5,0,7,8,9]},{"id":-4,"gearIds":[1]}]}"""));

        Assert.Equal(FormationContainer.DEFAULT_CHARACTER_ID, formations.selectedCharacterId);
        Assert.Equal(new[] { 5, 7, 8 }, formations.GetCurrentFormation().gearIds);
        Assert.False(formations.EquipGear(101000001, 10));
        Assert.True(formations.UnequipGear(101000001, 7));
        Assert.False(formations.UnequipGear(101000001, 7));

        var saved = formations.ExportJson();
        var profiles = (JArray)saved["formationProfiles"]!;
        Assert.Equal(Enum.GetValues<BattleContentType>().Length, profiles.Count);
        Assert.DoesNotContain("-4", saved.ToString(), StringComparison.Ordinal);

        var reloaded = new FormationContainer();
        reloaded.ImportJson(saved);
        Assert.Equal(new[] { 5, 8 }, reloaded.GetCurrentFormation().gearIds);
    }
}
