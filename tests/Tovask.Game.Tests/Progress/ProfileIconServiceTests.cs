using Newtonsoft.Json.Linq;
using tovask.Tests.Game.Requests;

namespace tovask.Tests.Game.Progress;

/// <summary>Which profile icons are unlocked, which sprite shows an id, and how the icon grid centres its columns.</summary>
public sealed class ProfileIconServiceTests : RequestTest
{
    [Fact]
    public void An_icon_is_unlocked_by_its_conditions_and_an_unknown_id_shows_the_fallback()
    {
        SetAccount(JObject.Parse("""{"userCharacters":[{"id":101000001,"level":1,"active":true},{"id":101000004,"level":1,"active":false}]}"""));
        var visible = TableBootstrap.ProfileIcon.GetVisibleList();
        Assert.Equal(100000001, visible[0].id);
        Assert.True(ProfileIconService.IsUnlocked(visible[0]));                      // no character needed
        Assert.True(ProfileIconService.IsUnlocked(TableBootstrap.ProfileIcon.Get(100000002)));
        Assert.False(ProfileIconService.IsUnlocked(TableBootstrap.ProfileIcon.Get(100000005))); // Oskar is not active
        Assert.False(ProfileIconService.IsUnlocked(null));
        Assert.False(ProfileIconService.IsCharacterOwned(0));
        Assert.Equal("ProfileIcon_101000001", ProfileIconService.GetSpriteName(100000002));
        Assert.Equal("ProfileIcon_Default", ProfileIconService.GetSpriteName(0));
        Assert.Equal("ProfileIcon_Default", ProfileIconService.GetSpriteName(999));
        Assert.False(ProfileIconService.TryGet(999, out _));
    }

    [Theory]
    [InlineData(880, 8, 8, 176, 24, 0, 4, 44)]     // four columns and what is left split on both sides
    [InlineData(880, 8, 8, 176, 24, 3, 3, 144)]    // at most three a row
    [InlineData(100, 0, 0, 176, 24, 0, 1, 0)]      // narrower than one cell: one column, no padding
    [InlineData(0, 0, 0, 176, 24, 0, 1, 0)]
    public void The_icon_grid_centres_its_columns(float width, float left, float right, float cell, float spacing, int max, int columns, float side)
    {
        var (c, s) = ProfileIconScrollAdapter.CenteredRow(width, left, right, cell, spacing, max);
        Assert.Equal(columns, c);
        Assert.Equal(side, s);
    }
}
