/*
 * Reports prices that are missing, unreadable or outside 0 to ScrapCap, and stage list cells that
 * do not parse as integers. Check sends the item price columns and the stage rerollCosts through
 * CheckList, which applies the cap. The other stage lists get a plain integer test, because the
 * cap does not apply to them.
 */
using System.Globalization;

namespace tovask.ContentLint;

/// <summary>Run prices fit under the scrap cap: a price or reroll cost above the most scrap a run can hold could never
/// be paid. Also checks the stage integer lists that the stage sheet must be able to read.</summary>
public sealed class ScrapCapLintPass : ILintPass
{
    /// <summary>The most scrap a run can hold.</summary>
    public const int ScrapCap = StageInventory.MAX_STAGE_CURRENCY;

    public IEnumerable<LintIssue> Check(ContentSet content)
    {
        foreach (var name in new[] { "104_symbolItem", "105_supportItem" })
        {
            var sheet = content.Sheet(name);
            // A missing sheet gives an empty array and no iteration, which is why sheet! holds
            // inside the loop.
            foreach (var row in sheet?.Rows ?? Array.Empty<SheetRow>())
            {
                foreach (var issue in CheckList(sheet!, row, "price", required: true))
                {
                    yield return issue;
                }
            }
        }
        var stages = content.Sheet("301_slotStage");
        foreach (var row in stages?.Rows ?? Array.Empty<SheetRow>())
        {
            foreach (var issue in CheckList(stages!, row, "rerollCosts", required: true))
            {
                yield return issue;
            }

            foreach (var column in new[] { "shopGroupIds", "shopItemCounts", "turnBonusCurrency" })
            {
                // Splitting an empty cell gives one empty piece, which fails to parse, so a blank
                // list is reported too.
                foreach (var piece in (row.Get(column) ?? "").Split(';'))
                {
                    if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                    {
                        yield return LintIssue.At(stages!, row, column, $"'{piece}' is not an integer (the stage sheet would fail to load)");
                    }
                }
            }
        }
    }

    private static IEnumerable<LintIssue> CheckList(Sheet sheet, SheetRow row, string column, bool required)
    {
        var text = row.Get(column) ?? "";
        if (text.Length == 0)
        {
            if (required)
            {
                yield return LintIssue.At(sheet, row, column, "no price");
            }

            yield break;
        }
        foreach (var piece in text.Split(';'))
        {
            // Empty pieces as in "10;;20" and numbers beyond the int range land here as well, so
            // the cap test sees parsed prices alone. Both 0 and ScrapCap itself pass that test.
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var price))
            {
                yield return LintIssue.At(sheet, row, column, $"'{piece}' is not a price");
            }
            else if (price < 0 || price > ScrapCap)
            {
                yield return LintIssue.At(sheet, row, column, $"{price} is outside 0..{ScrapCap}, the scrap a run can hold");
            }
        }
    }
}
