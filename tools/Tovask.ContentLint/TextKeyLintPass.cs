/*
 * Derives the text keys that sheet rows imply, asks the content set whether each exists, and
 * yields a finding for each one that does not. Check first passes on the problems already recorded
 * for the text files, then walks the sheets, then the fixed keys. Last, it goes through the string
 * tables themselves and compares the two languages of each entry, which also covers entries no
 * sheet names. A sheet that is absent is skipped without a finding. The key rules differ by sheet,
 * so a change to how a key is built must be made in the block for that sheet.
 */
using System.Text.RegularExpressions;

namespace tovask.ContentLint;

/// <summary>Every text the content names exists in Korean and English: row names and descriptions (the row's
/// "nameKey"/"descriptionKey", else its id), key columns, the chapter and stat texts and the fixed interface and
/// message keys the battle reads. Every entry of every string table has both languages with the same placeholders.</summary>
public sealed partial class TextKeyLintPass : ILintPass
{
    /// <summary>Sheets whose rows show a localised name and, where true, a description.</summary>
    public static readonly (string Sheet, bool Description)[] NamedSheets =
    {
        ("11_statData", true), ("18_actionTag", false), ("101_character", true), ("102_enemy", true), ("103_item", true),
        ("104_symbolItem", true), ("105_supportItem", true), ("110_battleCard", true), ("112_stageStatEffect", false),
        ("115_potentialStep", true), ("202_skill", true), ("210_buff", true), ("211_buffConfig", true),
        ("301_slotStage", false), ("401_chapter", true), ("700_productTab", false), ("701_product", true),
    };

    /// <summary>Columns that hold a text key, with the string table the key belongs to.</summary>
    public static readonly (string Sheet, string Column, string Table)[] KeyColumns =
    {
        ("114_tuningDeckSlotEffect", "upgradeToastMessageKey", "toastMessage"),
    };

    /// <summary>Fixed keys read by the battle, the slot machine, the shop, the battle entry and resume (advertisement
    /// failures are "AD_Fail_" and the result code 1 to 5), and the name and description of the account experience a
    /// reward grants (it has no row of its own).</summary>
    public static readonly (string Table, string Key)[] FixedKeys =
    {
        ("ui", "chapterFormat"), ("ui", "symbol_min_equip_not_met"), ("ui", "Gear_SortPrice"), ("ui", "Gear_MaxQuantity"),
        ("ui", "Symbol_MaxQuantity"), ("ui", "chapterStartWarningMessage_LimitSymbol"), ("ui", "Endless_BanGear"),
        ("msg", "NetworkFail"), ("msg", "INVALID_CHAPTER"), ("msg", "INVALID_STAGE_INFO"), ("msg", "BattleAlreadyExists"),
        ("msg", "INVALID_RANKING_BATTLE_INFO"), ("msg", "INVALID_BATTLE_FORMATION"), ("msg", "BATTLE_START_FAILED"),
        ("msg", "INVALID_RANKING_ENDLESS_CONTENT"), ("msg", "INVALID_RANKING_ENDLESS_REQUEST"), ("msg", "RANKING_RESULT_NOT_FINALIZED"),
        ("msg", "CURRENT_SEASON_REQUEST_IN_FLIGHT"), ("msg", "AD_Fail_1"), ("msg", "AD_Fail_2"), ("msg", "AD_Fail_3"), ("msg", "AD_Fail_4"),
        ("msg", "AD_Fail_5"), ("ui", "Resume_Title"), ("ui", "Resume_Desc"),
        ("ui", "FreePrice"), ("ui", "Advertisement"), ("ui", "GoogleSignIn_Title"), ("ui", "GoogleSignIn_Body"), ("ui", "GoogleSignIn_Continue"), ("ui", "GoogleSignIn_Cancel"),
        ("name", "Exp"), ("description", "Exp"),
    };

    /// <summary>
    /// Captures only the index, so "{0}" and "{0:N0}" count as the same placeholder. Braces that do
    /// not begin with a digit, as in "{name}", are not matched.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)[^}]*\}")]
    private static partial Regex Placeholder();

    public IEnumerable<LintIssue> Check(ContentSet content)
    {
        foreach (var problem in content.TextFileProblems)
        {
            yield return problem;
        }

        foreach (var (sheetName, withDescription) in NamedSheets)
        {
            var sheet = content.Sheet(sheetName);
            if (sheet == null)
            {
                continue;
            }

            foreach (var row in sheet.Rows)
            {
                // An empty cell falls back to the row id just as an absent one does, because the
                // pattern asks for a length above 0.
                var nameKey = row.Get("nameKey") is { Length: > 0 } n ? n : row.Id;
                if (!content.HasText("name", nameKey))
                {
                    yield return LintIssue.At(sheet, row, "nameKey", $"name text '{nameKey}' is missing in ko or en");
                }

                var descriptionKey = row.Get("descriptionKey") is { Length: > 0 } d ? d : row.Id;
                // The flag from NamedSheets decides whether a description is required; for a sheet
                // marked false its absence is accepted.
                if (withDescription && !content.HasText("description", descriptionKey))
                {
                    yield return LintIssue.At(sheet, row, "descriptionKey", $"description text '{descriptionKey}' is missing in ko or en");
                }
            }
        }
        foreach (var (sheetName, column, table) in KeyColumns)
        {
            var sheet = content.Sheet(sheetName);
            foreach (var row in sheet?.Rows ?? Array.Empty<SheetRow>())
            {
                // An empty key cell is allowed and asks for no text. The loop body runs only when
                // the sheet exists, which is why the finding may use it as non-null.
                if (row.Get(column) is { Length: > 0 } key && !content.HasText(table, key))
                {
                    yield return LintIssue.At(sheet!, row, column, $"{table} text '{key}' is missing in ko or en");
                }
            }
        }
        if (content.Sheet("401_chapter") is { } chapters)
        {
            foreach (var row in chapters.Rows)
            {
                // Only the last three digits of the id choose the text: chapters 1003 and 2003
                // both need "chapter_3". A row without an integer id asks for "chapter_0".
                var key = $"chapter_{(row.Long("id") ?? 0) % 1000}";
                if (!content.HasText("name", key))
                {
                    yield return LintIssue.At(chapters, row, "id", $"name text '{key}' is missing in ko or en");
                }
            }
        }
        if (content.Sheet("104_symbolItem") is { } symbols)
        {
            // The deck slot toast names what a symbol adds to the reels from its own kind.
            foreach (var row in symbols.Rows.Where(r => r.Long("symbolType") is > 0))
            {
                // The filter above drops rows whose type is missing, zero or negative, so the key
                // ends in a positive number, such as "SymbolKind_3".
                var key = $"SymbolKind_{row.Long("symbolType")}";
                if (!content.HasText("ui", key))
                {
                    yield return LintIssue.At(symbols, row, "symbolType", $"ui text '{key}' is missing in ko or en");
                }
            }
        }
        if (content.Sheet("11_statData") is { } stats)
        {
            foreach (var row in stats.Rows)
            {
                // The key is the StatusItem member name when the id is a defined value, else the
                // id as written in the sheet. Renaming a member therefore changes which text is
                // required. The cast to int is there because Enum.IsDefined throws when the
                // number's type is not the enum's underlying type.
                var member = Enum.IsDefined(typeof(StatusItem), (int)(row.Long("id") ?? 0)) ? ((StatusItem)(int)row.Long("id")!.Value).ToString() : row.Id;
                if (!content.HasText("toastMessage", member))
                {
                    yield return LintIssue.At(stats, row, "id", $"toastMessage text '{member}' is missing in ko or en");
                }
            }
        }
        if (content.Sheet("106_invenOption") is { } options)
        {
            // Only options with trigger type 1 are checked.
            foreach (var row in options.Rows.Where(r => r.Long("triggerType") == 1))
            {
                var key = $"Adjacent_{row.Get("statId")}";
                // Either text is enough: one under the option's own id, or the one shared by its
                // stat, so an option with statId 12 may rely on "Adjacent_12".
                if (!content.HasText("description", row.Id) && !content.HasText("description", key))
                {
                    yield return LintIssue.At(options, row, "statId", $"adjacent option has neither its own description nor '{key}'");
                }
            }
        }
        foreach (var (table, key) in FixedKeys)
        {
            if (!content.HasText(table, key))
            {
                // No sheet row stands behind a fixed key, so the finding names the table and key
                // instead.
                yield return new LintIssue(table, key, "ko/en", "text is missing");
            }
        }
        foreach (var (table, entries) in content.Texts)
        {
            foreach (var (key, (ko, en)) in entries)
            {
                // Yields one finding per entry; if both languages are empty it names "ko".
                if (ko.Length == 0 || en.Length == 0)
                {
                    yield return new LintIssue(table, key, ko.Length == 0 ? "ko" : "en", "text is empty");
                }

                // Sets of indexes are compared, so order and repeats do not matter: "{1} {0}"
                // agrees with "{0} {1} {0}", but "{0}" differs from "{0} {1}".
                var koArgs = Placeholder().Matches(ko).Select(m => m.Groups[1].Value).ToHashSet();
                var enArgs = Placeholder().Matches(en).Select(m => m.Groups[1].Value).ToHashSet();
                // An empty text has no placeholders, so an entry with one empty language gets this
                // finding as well when the other language uses any.
                if (!koArgs.SetEquals(enArgs))
                {
                    // The doubled braces print literal ones around the joined list, for example
                    // "ko {0,1}, en {0}".
                    yield return new LintIssue(table, key, "ko/en", $"placeholders differ: ko {{{string.Join(",", koArgs.Order())}}}, en {{{string.Join(",", enArgs.Order())}}}");
                }
            }
        }
    }
}
