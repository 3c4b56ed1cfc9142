/*
 * Checks the keyed server containers against small JSON documents: replacing, merging, picking the
 * container's own part of an answer, skipping an unreadable entry and comparing benefit expiries.
 * The tests build their own containers and mostly count change events too, so a doubled or missing
 * event fails as a wrong value does. FragileContainer throws for one id, which lets the skip path
 * run.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask.Tests.Game.PlayerData;

public sealed class ServerContainerTests : PlayerDataTest
{
    [Fact]
    public void Replace_merge_and_export_follow_the_keyed_rules()
    {
        var items = new ItemContainer();
        var changes = 0;
        var itemChanges = new List<int>();
        items.OnChange += () => changes++;
        items.OnChangeItem += i => itemChanges.Add(i.id);

        // Id -1 is no valid key and its entry is dropped, while 0 is kept; the keys stay in
        // document order.
        items.ImportJson(JObject.Parse("""{"userItems":[{"id":5,"quantity":1},{"id":7,"quantity":2},{"id":-1,"quantity":9},{"id":0,"quantity":4}]}"""));
        Assert.Equal(new[] { 5, 7, 0 }, items.hasItems.Keys);
        var seven = items.Get(7);

        // A merge writes into the existing entry, so references to it stay current, and leaves id
        // 5 alone because the document lacks it. The id may be text, and 1e30 stops at
        // long.MaxValue.
        items.UpdateJson(JObject.Parse("""{"userItems":[{"id":"7","quantity":1e30}]}"""));
        Assert.Same(seven, items.Get(7));
        Assert.Equal(long.MaxValue, seven!.quantity);
        Assert.Equal(1, items.Get(5)!.quantity);
        Assert.Equal(new[] { 5, 7, 0, 7 }, itemChanges);
        Assert.Equal(2, changes);

        // An empty list replaces the content: the container event fires a third time, but the
        // removed entries raise no item event, so that count stays at 4.
        items.ImportJson(JObject.Parse("""{"userItems":[]}"""));
        Assert.Equal(0, items.Count);
        Assert.Equal(3, changes);
        Assert.Equal(4, itemChanges.Count);
        Assert.False(items.ImportJson(null));
    }

    /// <summary>
    /// An array under the key returns the input object itself; a nested object of the same name
    /// returns the inner object; a null or missing key gives null.
    /// </summary>
    [Theory]
    [InlineData("""{"userCharacters":[{"id":1}]}""", "same")]
    [InlineData("""{"userCharacters":{"userCharacters":[{"id":1}]}}""", """{"userCharacters":[{"id":1}]}""")]
    [InlineData("""{"userCharacters":null}""", null)]
    [InlineData("""{"other":1}""", null)]
    public void Normalisation_picks_the_container_part(string data, string? expected)
    {
        var container = new CharacterContainer(null);
        var input = JObject.Parse(data);
        var part = container.NormalizeData(input);
        if (expected == null)
        {
            Assert.Null(part);
        }
        else if (expected == "same")
        {
            Assert.Same(input, part);
        }
        else
        {
            Assert.True(JToken.DeepEquals(JObject.Parse(expected), part));
        }
    }

    [Fact]
    public void An_item_that_cannot_be_read_is_logged_and_skipped_and_the_rest_apply()
    {
        var warnings = new List<string>();
        using var capture = Log.Capture(e => warnings.Add(e.Text));
        var container = new FragileContainer();
        var changes = 0;
        container.OnChange += () => changes++;

        container.UpdateJson(JObject.Parse("""{"userItems":[{"id":1,"quantity":1},{"id":13,"quantity":1},{"id":2,"quantity":2}]}"""));

        // Id 13 throws while it is created, yet id 2 after it still arrives, and one container
        // event covers the whole merge.
        Assert.Equal(new[] { 1, 2 }, container.hasItems.Keys);
        Assert.Equal(1, container.LastImportErrorCount);
        Assert.Equal(1, changes);
        Assert.Contains(warnings, w => w.Contains("[ServerContainer] userItems item skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void Account_benefits_change_only_when_an_expiry_changes()
    {
        var benefits = new AccountBenefitContainer();
        var raised = 0;
        using var subscription = tovask.Engine.Events.EventBus.Subscribe<AccountBenefitChanged>(_ => raised++);
        var list = JObject.Parse("""{"accountBenefits":[{"type":1,"expireTime":0},{"type":2,"expireTime":5000},{"type":9,"expireTime":1}]}""");
        Assert.True(benefits.ImportJson(list));
        Assert.False(benefits.ImportJson(list));
        Assert.Equal(1, raised);
        // Expiry 0 means no end. Expiry 5000 is exclusive: active at 4999, over at 5000.
        Assert.True(benefits.IsActive(AccountBenefitType.AutoRewardVip, long.MaxValue - 1));
        Assert.True(benefits.IsActive(AccountBenefitType.RewardAdSkip, 4999));
        Assert.False(benefits.IsActive(AccountBenefitType.RewardAdSkip, 5000));

        // An answer without the list empties the container, which counts as a change.
        Assert.True(benefits.ImportJson(new JObject()));
        Assert.Equal(0, benefits.Count);
        Assert.Equal(2, raised);
        // The sum would pass long.MaxValue, so it stops there instead of wrapping to a negative
        // time.
        Assert.Equal(long.MaxValue, AccountBenefitContainer.SafeAddDuration(long.MaxValue - 10, 10_000_000, 50));
    }

    private sealed class FragileContainer : ServerContainer<int, Item>
    {
        public override string containerKey => "userItems";

        protected override bool _ExportKey(JObject? data, out int key)
        {
            // Null data gives -1 and is refused; an object without an id gives 0, which passes.
            key = data?.Value<int>("id") ?? -1;
            return key >= 0;
        }

        protected override Item? _CreateData(JObject data) =>
            data.Value<int>("id") == 13 ? throw new FormatException("unreadable item") : new Item(data);

        protected override Item? _CreateData(int key) => null;
    }
}
