/*
 * Reports buff rows whose duration or interval depends on time. For each row the applyCumulative
 * cell decides how applyType is read: as one number when it is empty, as a list separated by
 * semicolons otherwise. The interval cell is checked independently of that, and the growth sheet
 * is searched afterwards for interval steps. The pass keeps no state and yields its issues lazily,
 * so the checks run while ContentLinter.Run collects them.
 */
using System.Globalization;

namespace tovask.ContentLint;

/// <summary>No buff runs on time: nothing in the battle ticks time-based durations or intervals, so every duration
/// rule must count turns, hits, actions or charges (or be permanent), and no buff may have an interval.</summary>
public sealed class BuffDurationLintPass : ILintPass
{
    /// <summary>
    /// The cells hold the apply type as a number, so the enum member is compared by its numeric
    /// value.
    /// </summary>
    private const int TimeApplyType = (int)BuffApplyTypes.Time;

    public IEnumerable<LintIssue> Check(ContentSet content)
    {
        var sheet = content.Sheet("210_buff");
        if (sheet == null)
        {
            // Without the buff sheet the growth sheet is not checked either.
            yield break;
        }

        foreach (var row in sheet.Rows)
        {
            var cumulative = row.Get("applyCumulative") ?? "";
            var applyType = row.Get("applyType") ?? "";
            if (cumulative.Length == 0)
            {
                // One rule; an empty apply type is read as the time counter.
                if (applyType.Trim().Length == 0)
                {
                    yield return LintIssue.At(sheet, row, "applyType", "empty apply type is read as a time-based duration");
                }
                else if (!int.TryParse(applyType, NumberStyles.Integer, CultureInfo.InvariantCulture, out var single))
                {
                    // A list such as "1;2" also lands here when applyCumulative is empty, since
                    // the whole cell must then be one integer.
                    yield return LintIssue.At(sheet, row, "applyType", $"'{applyType}' is not an apply type (the sheet would fail to load)");
                }
                else if (single == TimeApplyType)
                {
                    yield return LintIssue.At(sheet, row, "applyType", "time-based duration");
                }
            }
            else
            {
                // Empty pieces are dropped: "3;;4" gives two rules, while an empty cell or ";"
                // gives none and is reported below.
                var pieces = applyType.Split(';').Where(p => p.Length > 0).ToList();
                if (pieces.Count == 0)
                {
                    yield return LintIssue.At(sheet, row, "applyType", "no duration rule: the buff would never count down");
                }

                // Pieces are judged one by one, so a row can yield several issues.
                foreach (var piece in pieces)
                {
                    if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var type))
                    {
                        yield return LintIssue.At(sheet, row, "applyType", $"'{piece}' is not an apply type (the sheet would fail to load)");
                    }
                    else if (type == TimeApplyType)
                    {
                        yield return LintIssue.At(sheet, row, "applyType", "time-based duration");
                    }
                }
            }
            // Empty, missing or non-numeric cells fail to parse and raise nothing here, nor does
            // zero or a negative number; 0.5 is reported.
            if (double.TryParse(row.Get("interval"), NumberStyles.Float, CultureInfo.InvariantCulture, out var interval) && interval > 0)
            {
                yield return LintIssue.At(sheet, row, "interval", "time-based interval");
            }
        }
        var growth = content.Sheet("212_buffGrowth");
        // A missing growth sheet gives an empty loop, so growth is not null wherever the body
        // runs.
        foreach (var row in growth?.Rows ?? Array.Empty<SheetRow>())
        {
            if (double.TryParse(row.Get("interval"), NumberStyles.Float, CultureInfo.InvariantCulture, out var step) && step > 0)
            {
                yield return LintIssue.At(growth!, row, "interval", "time-based interval growth");
            }
        }
    }
}
