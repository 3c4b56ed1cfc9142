namespace tovask.ContentLint;

/// <summary>
/// Every enemy is drawn with a figure of its own and every card and item with an icon of its own: two rows that name
/// the same figure skin or the same icon would look alike to the player (an enemy mistaken for another, one item's
/// icon read as another's), so the second of them is refused.
/// </summary>
public sealed class DistinctLookLintPass : ILintPass
{
    /// <summary>The sheets and the column whose value each row must hold alone.</summary>
    public static readonly IReadOnlyList<(string Sheet, string Column, string What)> Looks =
    [
        ("102_enemy", "skin", "figure skin"),
        ("104_symbolItem", "icon", "icon"),
        ("105_supportItem", "icon", "icon"),
        ("110_battleCard", "icon", "icon"),
    ];

    public IEnumerable<LintIssue> Check(ContentSet content)
    {
        // Items and cards share one pool of icons: a card must not borrow an item's icon either.
        var iconOwners = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, column, what) in Looks)
        {
            var sheet = content.Sheet(name);
            var owners = column == "icon" ? iconOwners : new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var row in sheet?.Rows ?? Array.Empty<SheetRow>())
            {
                var look = row.Get(column) ?? "";
                if (look.Length == 0)
                {
                    continue;
                }

                var owner = name + " id " + row.Id;
                if (owners.TryGetValue(look, out var first))
                {
                    yield return LintIssue.At(sheet!, row, column, $"{what} '{look}' is already {first}'s: each needs its own");
                    continue;
                }

                owners[look] = owner;
            }
        }
    }
}
