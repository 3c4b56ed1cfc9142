using System.Globalization;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>How a per-hour view names its reward: by consume type and id, or by resource type.</summary>
public enum AutoRewardRewardReferenceMode
{
    ConsumeTypeAndId = 0,
    ResourceType = 1,
}

/// <summary>One reward per hour of the auto reward (its icon and amount): the guaranteed amount, else the mean of what
/// the rolls give ("~135"); "0" and no icon when it cannot be resolved, "0" when production does not yield it. Main
/// thread.</summary>
public sealed class AutoRewardPerHourRewardView : AutoRewardView
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AutoRewardRewardReferenceMode referenceMode;
    public ConsumeType consumeType = ConsumeType.Wealth;
    public int consumeId = 1;
    public ResourceType resourceType;
    public AddressableImage? icon;
    public Label? countLabel;
#pragma warning restore IDE1006

    public override void Refresh()
    {
        if (!TryResolve(out var type, out var id))
        {
            if (icon != null)
            {
                icon.alpha = 0;
            }

            if (countLabel != null)
            {
                countLabel.Text = "0";
            }

            return;
        }

        var reward = AutoRewardPerHourCalculator.GetFixedRewardsPerHour(AutoRewardPopupController.State)
            .FirstOrDefault(r => r.consumeType == type && r.consumeId == id);
        var entry = new ConsumeData(type, id, 0);
        if (icon != null)
        {
            var key = entry.icon;
            if (string.IsNullOrEmpty(key))
            {
                icon.alpha = 0;
            }
            else
            {
                icon.SetAtlasSprite(entry.atlas, key);
                icon.alpha = 1;
            }
        }

        if (countLabel != null)
        {
            countLabel.Text = reward != null
                ? string.Format(CultureInfo.InvariantCulture, "{0:#,##0}", reward.consumeVal)
                : ExpectedText(AutoRewardExpectedYield.PerHour(AutoRewardPopupController.State, type, id));
        }
    }

    /// <summary>A yield that comes only by chance reads as its mean with a "~" before it ("~135"), or "0" when none
    /// comes.</summary>
    public static string ExpectedText(long perHour) =>
        perHour <= 0 ? "0" : string.Format(CultureInfo.InvariantCulture, "~{0:#,##0}", perHour);

    private bool TryResolve(out ConsumeType type, out int id)
    {
        type = ConsumeType.None;
        id = 0;
        if (referenceMode == AutoRewardRewardReferenceMode.ConsumeTypeAndId)
        {
            type = consumeType;
            id = consumeId;
            return type != ConsumeType.None;
        }

        if (resourceType == ResourceType.None)
        {
            return false;
        }

        if (resourceType == ResourceType.exp)
        {
            type = ConsumeType.Exp;
            return true;
        }

        id = (int)resourceType;
        type = ResourceService.GetTableData(id) switch
        {
            WealthData => ConsumeType.Wealth,
            PlayResourceData => ConsumeType.PlayerResource,
            ItemData => ConsumeType.Item,
            _ => ConsumeType.None,
        };
        return type != ConsumeType.None;
    }
}
