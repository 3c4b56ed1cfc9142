using tovask.Engine.Theme.Art;

namespace tovask.Tests.Game.Content;

/// <summary>Every item picture the tables name is one the art descriptions draw: a reward slot or a deck tile never
/// shows an empty frame.</summary>
public class ItemIconContentTests
{
    [Theory]
    [InlineData("104_symbolItem", "icon")]
    [InlineData("104_symbolItem", "rewardIcon")]
    [InlineData("105_supportItem", "icon")]
    [InlineData("105_supportItem", "rewardIcon")]
    [InlineData("700_productTab", "icon")]
    [InlineData("701_product", "icon")]
    [InlineData("06_accountBenefit", "icon")]
    public void Every_item_icon_names_a_generated_sprite(string sheet, string column)
    {
        var rows = ShippedContent.Set.Sheet(sheet)!.Rows;
        var missing = rows.Select(r => r.Get(column) ?? string.Empty).Where(n => !ArtLibrary.HasSprite(n)).Distinct().ToList();
        Assert.NotEmpty(rows);
        Assert.Empty(missing);
    }
}
