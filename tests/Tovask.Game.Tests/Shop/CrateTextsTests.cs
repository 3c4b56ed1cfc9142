namespace tovask.Tests.Game.Shop;

/// <summary>What a crate's odds popup names its groups, read from the shipped sheets and texts: a group of one reward
/// is named by that reward in both languages, so a crate of mostly parts says parts, not gear.</summary>
public sealed class CrateTextsTests
{
    private static string Data(params string[] parts) => Path.Combine([tovask.Engine.TestFolders.RepositoryRoot(), "data", .. parts]);

    private static List<string[]> Rows(string file) =>
        File.ReadAllLines(file).Skip(1).Where(l => l.Length > 0).Select(l => l.Split('\t')).ToList();

    [Fact]
    public void A_crate_group_of_one_reward_is_named_by_that_reward_in_both_languages()
    {
        var names = Rows(Data("localization", "name.tsv")).Where(r => r.Length >= 3).ToDictionary(r => r[0], r => (ko: r[1], en: r[2]));
        var drops = Rows(Data("tables", "801_drop.tsv")).GroupBy(r => r[1]).ToDictionary(g => g.Key, g => g.ToList());
        var checkedGroups = 0;
        foreach (var box in Rows(Data("tables", "802_randomBox.tsv")))
        {
            if (!drops.TryGetValue(box[5], out var rewards) || rewards.Count != 1 || rewards[0][3] != "5" || !names.TryGetValue(box[0], out var group))
            {
                continue; // several rewards (the popup lists them) or not an item
            }

            var item = names[rewards[0][4]];
            Assert.StartsWith(item.ko, group.ko, StringComparison.Ordinal);
            Assert.StartsWith(item.en, group.en, StringComparison.Ordinal);
            checkedGroups++;
        }

        Assert.True(checkedGroups >= 2, "the gear crate's parts and cores groups were not found");
    }
}
