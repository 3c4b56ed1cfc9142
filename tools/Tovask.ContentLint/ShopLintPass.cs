/*
 * Yields findings for product rows that break the price or limit rules, and for random box
 * sub-groups whose rates do not add up. Each product row passes through CheckPrice and then
 * CheckLimit, judged on its own; CheckSeasonShopPrices then compares the endless shop's products
 * with each other. The box sheet is checked by CheckOdds whether or not the product sheet exists.
 * The checks are iterators, so they do their work while the caller enumerates the result. They
 * share no mutable state; what a helper needs comes in as arguments.
 */
namespace tovask.ContentLint;

/// <summary>
/// The shop's products can be sold as the server sells them: a price the server can take (a wealth or play resource
/// that exists, never negative; an advertisement; or real money with a store product id), a limit the server counts
/// (an unlimited product has no charged quantity, a limited one at least one, an advertisement product is always
/// limited), the endless mode's season shop priced in one wealth or play resource (its balance label shows one), and
/// random boxes whose entries' rates sum to exactly 100 % (10000) in every sub-group, each entry above 0.
/// Names of what the rows reference are checked by the references pass.
/// </summary>
public sealed class ShopLintPass : ILintPass
{
    /// <summary>The whole of a random box sub-group, in hundredths of a percent.</summary>
    public const long FullRate = 10000;

    /// <summary>
    /// The chargeType values CheckLimit accepts, cast to long to compare with the raw cell. A
    /// period that is not listed here is reported even if PeriodType defines it, so a new period
    /// must be added here too.
    /// </summary>
    private static readonly long[] LimitPeriods =
        { (long)PeriodType.None, (long)PeriodType.Total, (long)PeriodType.Daily, (long)PeriodType.Weekly, (long)PeriodType.Monthly, (long)PeriodType.Season };

    public IEnumerable<LintIssue> Check(ContentSet content)
    {
        // A sheet that is absent skips its checks without a finding.
        if (content.Sheet("701_product") is { } products)
        {
            // Both id sets are fetched once, before the loop, and handed to each row's check.
            var wealth = content.Ids("01_wealth");
            var resources = content.Ids("02_playResource");
            foreach (var row in products.Rows)
            {
                foreach (var issue in CheckPrice(products, row, wealth, resources).Concat(CheckLimit(products, row)))
                {
                    yield return issue;
                }
            }

            foreach (var issue in CheckSeasonShopPrices(content, products))
            {
                yield return issue;
            }
        }

        if (content.Sheet("802_randomBox") is { } boxes)
        {
            foreach (var issue in CheckOdds(boxes))
            {
                yield return issue;
            }
        }
    }

    /// <summary>
    /// Judges one row's price by its type. An absent or non-integer cell counts as 0, so a blank
    /// priceValue passes as a price of zero, while a blank priceType goes to whichever case 0
    /// selects.
    /// </summary>
    private static IEnumerable<LintIssue> CheckPrice(Sheet sheet, SheetRow row, HashSet<long> wealth, HashSet<long> resources)
    {
        var type = row.Long("priceType") ?? 0;
        var id = row.Long("priceId") ?? 0;
        var value = row.Long("priceValue") ?? 0;
        switch ((ConsumeType)type)
        {
            case ConsumeType.Wealth or ConsumeType.PlayerResource:
                // The two resource kinds share this case but not their ids: the type picks the
                // set, so a wealth price whose id exists only among the play resources is
                // reported.
                if (!(type == (long)ConsumeType.Wealth ? wealth : resources).Contains(id))
                {
                    yield return LintIssue.At(sheet, row, "priceId", $"the price names {(type == (long)ConsumeType.Wealth ? "wealth" : "play resource")} {id}, which does not exist");
                }

                if (value < 0)
                {
                    yield return LintIssue.At(sheet, row, "priceValue", $"a price of {value} is negative");
                }

                break;
            case ConsumeType.Ad:
                break;
            case ConsumeType.Inapp:
                // Only the presence of the id is tested, and a cell of nothing but white space
                // counts as missing.
                if (string.IsNullOrWhiteSpace(row.Get("googleProductId")))
                {
                    yield return LintIssue.At(sheet, row, "googleProductId", "a product sold for real money needs its store product id");
                }

                break;
            default:
                yield return LintIssue.At(sheet, row, "priceType", $"the price type {type} is not one the server takes");
                break;
        }
    }

    /// <summary>
    /// Follows the links from section to tab to product to find what the endless shop sells.
    /// Without both link sheets the products cannot be assigned to a shop, so nothing is reported.
    /// </summary>
    private static IEnumerable<LintIssue> CheckSeasonShopPrices(ContentSet content, Sheet products)
    {
        if (content.Sheet("702_shopSection") is not { } sections || content.Sheet("703_shopSectionTab") is not { } sectionTabs)
        {
            yield break;
        }

        // A row without an active cell is left out, since null does not equal 1; the same holds
        // for the tabs and products below.
        var endless = sections.Rows.Where(r => r.Long("active") == 1 && r.Long("sectionType") == (long)ShopSectionType.RankingEndless)
            .Select(r => r.Long("id") ?? 0).ToHashSet();
        var tabs = sectionTabs.Rows.Where(r => r.Long("active") == 1 && endless.Contains(r.Long("sectionId") ?? 0)).Select(r => r.Long("tabId") ?? 0).ToHashSet();
        (long Type, long Id)? first = null;
        // The first product with a resource price, in sheet order, sets the resource the later
        // ones must match. With prices of wealth 1, wealth 1 and wealth 2, only the third row is
        // reported. A row with another price type is reported and never becomes the reference.
        foreach (var row in products.Rows.Where(r => r.Long("active") == 1 && tabs.Contains(r.Long("tabId") ?? 0)))
        {
            var price = (Type: row.Long("priceType") ?? 0, Id: row.Long("priceId") ?? 0);
            if (price.Type is not ((long)ConsumeType.Wealth or (long)ConsumeType.PlayerResource))
            {
                yield return LintIssue.At(products, row, "priceType", "the endless shop sells only for a wealth or a play resource, whose balance it shows");
            }
            else if (first == null)
            {
                first = price;
            }
            else if (first != price)
            {
                yield return LintIssue.At(products, row, "priceId",
                    $"the endless shop's products cost one resource: this one costs {(ConsumeType)price.Type} {price.Id}, the others {(ConsumeType)first.Value.Type} {first.Value.Id}");
            }
        }
    }

    private static IEnumerable<LintIssue> CheckLimit(Sheet sheet, SheetRow row)
    {
        var period = row.Long("chargeType") ?? 0;
        var quantity = row.Long("chargedQuantity") ?? 0;
        if (!LimitPeriods.Contains(period))
        {
            // The quantity rules below depend on the period, so an unknown one ends the check of
            // this row.
            yield return LintIssue.At(sheet, row, "chargeType", $"{period} is not a limit period");
            yield break;
        }

        // The quantity must agree with the period: None with 5 is reported here, Daily with 0 in
        // the last branch. An unlimited row can yield both findings of this branch.
        if (period == (long)PeriodType.None)
        {
            if (quantity != 0)
            {
                yield return LintIssue.At(sheet, row, "chargedQuantity", "an unlimited product has no charged quantity");
            }

            if (row.Long("priceType") == (long)ConsumeType.Ad)
            {
                yield return LintIssue.At(sheet, row, "chargeType", "a product paid by an advertisement must be limited");
            }
        }
        else if (quantity < 1)
        {
            yield return LintIssue.At(sheet, row, "chargedQuantity", "a limited product needs a charged quantity of at least 1");
        }
    }

    private static IEnumerable<LintIssue> CheckOdds(Sheet boxes)
    {
        // The key is the pair, so sub-groups 1 and 2 of group 7 are summed apart. Rows lacking
        // both cells fall together into group 0, sub-group 0.
        foreach (var subGroup in boxes.Rows.GroupBy(r => (Group: r.Long("group") ?? 0, SubGroup: r.Long("subGroup") ?? 0)))
        {
            var sum = 0L;
            foreach (var row in subGroup)
            {
                var rate = row.Long("rate") ?? 0;
                if (rate <= 0)
                {
                    yield return LintIssue.At(boxes, row, "rate", $"a rate of {rate} can never be drawn");
                }

                // A rate that was just reported still counts: 10500 and -500 give 10000, so only
                // the negative row is reported and not the sum.
                sum += rate;
            }

            // The comparison is exact, in whole numbers: three entries of 3333 sum to 9999 and are
            // reported.
            if (sum != FullRate)
            {
                // The sum belongs to the whole sub-group, so it is reported once, at its last row.
                // GroupBy makes no empty groups, so there is a last row.
                yield return LintIssue.At(boxes, subGroup.Last(), "rate",
                    $"the rates of random box {subGroup.Key.Group} sub-group {subGroup.Key.SubGroup} sum to {sum}, not {FullRate}");
            }
        }
    }
}
