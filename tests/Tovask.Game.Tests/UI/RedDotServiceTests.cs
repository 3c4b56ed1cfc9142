/*
 * Exercises the static red dot service, where a flag set on one id also lights the ids above it
 * through parent links. The constructor resets and initializes the service, then records per-id
 * changes, the count of overall change events and logged warnings for the tests to compare. Links
 * come from the service's own setup or from RegisterParent, and several tests rely on both.
 * Dispose stops the log capture and resets the service, since its state outlives a test instance.
 */
using tovask.Engine;

namespace tovask.Tests.Game.UI;

/// <summary>
/// The service is static, so these tests must not run in parallel with others that touch it; xUnit
/// runs a collection's tests one after another.
/// </summary>
[Collection("Global")]
public sealed class RedDotServiceTests : IDisposable
{
    private readonly List<string> _changes = new();
    private readonly List<string> _warnings = new();
    private readonly IDisposable _capture;
    /// <summary>
    /// Counts OnAnyChanged, which is raised once per effective call however many ids that call
    /// switches.
    /// </summary>
    private int _any;

    public RedDotServiceTests()
    {
        // Reset comes before Initialize so that flags and links left by an earlier test cannot
        // leak in; the handlers follow, so setup is not recorded.
        RedDotService.Reset();
        RedDotService.Initialize();
        RedDotService.OnChanged += (id, on) => _changes.Add(id + "=" + on);
        RedDotService.OnAnyChanged += () => _any++;
        _capture = Log.Capture(e =>
        {
            if (e.Level == LogLevel.Warn)
            {
                _warnings.Add(e.Text);
            }
        });
    }

    public void Dispose()
    {
        _capture.Dispose();
        RedDotService.Reset();
    }

    [Fact]
    public void An_instance_id_lights_its_key_and_the_root_bottom_up_and_once_more_changes_nothing()
    {
        RedDotService.Set(RedDotKey.Character_LevelUp, 12, true);
        // The order is part of the contract: the instance first, then its key, then the root.
        Assert.Equal(["Character_LevelUp:12=True", "Character_LevelUp=True", "Character=True"], _changes);
        Assert.Equal(1, _any);

        _changes.Clear();
        RedDotService.Set(RedDotKey.Character_LevelUp, 12, true);
        Assert.Empty(_changes);
        Assert.Equal(1, _any);

        RedDotService.Clear(RedDotKey.Character_LevelUp, 12);
        Assert.Equal(["Character_LevelUp:12=False", "Character_LevelUp=False", "Character=False"], _changes);
        Assert.Equal(2, _any);
        Assert.False(RedDotService.IsOn(RedDotKey.Character));
    }

    [Fact]
    public void Ids_compare_by_value_hash_by_key_times_397_and_print_as_key_and_sub_id()
    {
        var id = RedDotId.Of(RedDotKey.Character_LevelUp, 12);
        Assert.Equal("Character_LevelUp:12", id.ToString());
        Assert.Equal("Character_LevelUp", RedDotId.Of(RedDotKey.Character_LevelUp).ToString());
        // A key with no enum name prints as its number.
        Assert.Equal("999:3", RedDotId.Of((RedDotKey)999, 3).ToString());
        // The key's value is 502, so this is 199294 ^ 12 = 199282.
        Assert.Equal((502 * 397) ^ 12, id.GetHashCode());
        // The product overflows int and must wrap instead of throwing, giving 2147483251 ^ 1 =
        // 2147483250.
        Assert.Equal(unchecked((int.MaxValue * 397) ^ 1), RedDotId.Of((RedDotKey)int.MaxValue, 1).GetHashCode());
        Assert.Equal(new RedDotId(RedDotKey.Character_LevelUp, 12), id);
        Assert.False(id.Equals((object)12));
        Assert.False(RedDotId.Of(RedDotKey.None).IsValid);
    }

    [Fact]
    public void Clearing_an_id_never_set_raises_nothing_and_key_none_is_ignored()
    {
        RedDotService.Clear(RedDotKey.Mail);
        RedDotService.Set(RedDotKey.None, true);
        Assert.Empty(_changes);
        Assert.Equal(0, _any);
        Assert.False(RedDotService.IsOn(RedDotKey.None));
    }

    [Fact]
    public void A_product_hangs_under_the_shop_until_it_is_moved_under_its_tab()
    {
        RedDotService.Set(RedDotKey.Shop_Product, 7, true);
        Assert.True(RedDotService.IsOn(RedDotKey.Shop));

        // Registering replaces the product's earlier link to the shop rather than adding a second
        // parent, so the lit flag moves with it.
        RedDotService.RegisterParent(RedDotKey.Shop_Product, 7, RedDotKey.Shop_Tab, 3);
        Assert.True(RedDotService.IsOn(RedDotKey.Shop_Tab, 3));
        Assert.False(RedDotService.IsOn(RedDotKey.Shop)); // the tab itself is not registered or set yet

        // Linking an already lit tab is enough to light the shop; nothing is set again.
        RedDotService.RegisterParent(RedDotKey.Shop_Tab, 3, RedDotKey.Shop);
        Assert.True(RedDotService.IsOn(RedDotKey.Shop));

        RedDotService.Set(RedDotKey.Shop_Free, true);
        // Recursion is needed to reach the product, which sits two levels down: shop, tab 3,
        // product 7.
        RedDotService.ClearChildren(RedDotKey.Shop, 0, recursive: true);
        Assert.False(RedDotService.IsOn(RedDotKey.Shop));
        Assert.False(RedDotService.IsOn(RedDotKey.Shop_Product, 7));
    }

    /// <summary>
    /// The id itself is stored and reads as on, but with no link upward its root stays off.
    /// </summary>
    [Theory]
    [InlineData(RedDotKey.Gear_Activate, -3, RedDotKey.Gear)]
    [InlineData(RedDotKey.Quest_Item, 0, RedDotKey.Quest)]
    public void Ids_without_a_dynamic_parent_are_on_themselves_only(RedDotKey key, int subId, RedDotKey root)
    {
        RedDotService.Set(key, subId, true);
        Assert.True(RedDotService.IsOn(key, subId));
        Assert.False(RedDotService.IsOn(root));
    }

    [Fact]
    public void Reset_all_drops_the_flags_and_keeps_the_links()
    {
        RedDotService.RegisterParent(RedDotKey.Pass_Notification, 5, RedDotKey.Pass_Group, 5);
        RedDotService.Set(RedDotKey.Pass_Notification, 5, true);
        Assert.True(RedDotService.IsOn(RedDotKey.Pass_Group, 5));

        RedDotService.ResetAll();
        Assert.False(RedDotService.IsOn(RedDotKey.Pass));
        // Set again without registering, so the group can only light through the link that
        // survived.
        RedDotService.Set(RedDotKey.Pass_Notification, 5, true);
        Assert.True(RedDotService.IsOn(RedDotKey.Pass_Group, 5));
    }

    [Fact]
    public void A_cycle_of_parent_links_is_reported_and_every_walk_ends()
    {
        // Each id becomes the other's parent, so a walk that did not remember visited ids would
        // never end.
        var a = RedDotId.Of(RedDotKey.ContentOpen, 1);
        var b = RedDotId.Of(RedDotKey.ContentOpen, 2);
        RedDotService.RegisterParent(a, b);
        RedDotService.RegisterParent(b, a);

        RedDotService.Set(a, true); // the upward walk meets a again
        Assert.True(RedDotService.IsOn(b));
        Assert.Contains("[RedDotService] 순환 부모 구조 감지: ContentOpen:1", _warnings);

        // After this, a and b could only keep each other lit; meeting a visited id must therefore
        // count as off.
        RedDotService.Clear(a);
        Assert.False(RedDotService.IsOn(a)); // resolution meets a again through b

        RedDotService.ClearChildren(a, recursive: true); // the recursive clear meets a again
        Assert.NotEmpty(_warnings);
        // Only the prefix is compared, because either id of the cycle may be the one reported.
        Assert.All(_warnings, w => Assert.StartsWith("[RedDotService] 순환 부모 구조 감지: ContentOpen:", w));
    }
}
