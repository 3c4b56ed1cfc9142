namespace tovask.ContentLint;

/// <summary>
/// Every hero and enemy is drawn with a figure of its own and every card and item with an icon of its own: two rows that name
/// the same figure skin or the same icon would look alike to the player (an enemy mistaken for another, one item's
/// icon read as another's), so the second of them is refused; so is an icon whose art description draws the very
/// shapes another row's icon draws, whatever their colours (two names, one picture: a glyph on another colour of disc
/// still reads as the same thing).
/// </summary>
public sealed class DistinctLookLintPass : ILintPass
{
    /// <summary>The sheets and the column whose value each row must hold alone.</summary>
    public static readonly IReadOnlyList<(string Sheet, string Column, string What)> Looks =
    [
        ("101_character", "skin", "figure skin"),
        ("102_enemy", "skin", "figure skin"),
        ("104_symbolItem", "icon", "icon"),
        ("105_supportItem", "icon", "icon"),
        ("110_battleCard", "icon", "icon"),
    ];

    public IEnumerable<LintIssue> Check(ContentSet content)
    {
        // Items and cards share one pool of icons: a card must not borrow an item's icon either; heroes and enemies
        // share one pool of figure skins, so an enemy is never drawn as a hero.
        var iconOwners = new Dictionary<string, string>(StringComparer.Ordinal);
        var skinOwners = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, column, what) in Looks)
        {
            var sheet = content.Sheet(name);
            var owners = column == "icon" ? iconOwners : skinOwners;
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

        foreach (var issue in SameDrawings(content))
        {
            yield return issue;
        }
    }

    /// <summary>Rows whose icons are described with the same shapes as an earlier row's icon.</summary>
    private static IEnumerable<LintIssue> SameDrawings(ContentSet content)
    {
        var drawings = Drawings(content);
        if (drawings.Count == 0)
        {
            yield break;
        }

        var firstOf = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, column, what) in Looks.Where(l => l.Column == "icon"))
        {
            var sheet = content.Sheet(name);
            foreach (var row in sheet?.Rows ?? Array.Empty<SheetRow>())
            {
                var look = row.Get(column) ?? "";
                if (look.Length == 0 || !drawings.TryGetValue(look, out var drawing))
                {
                    continue;
                }

                var owner = $"{name} id {row.Id} ('{look}')";
                if (firstOf.TryGetValue(drawing, out var first))
                {
                    yield return LintIssue.At(sheet!, row, column, $"{what} '{look}' draws the same shapes as {first}: each needs a picture of its own");
                    continue;
                }

                firstOf[drawing] = owner;
            }
        }
    }

    /// <summary>The members of a shape that only colour it: left out, so a glyph recoloured is still the same glyph.</summary>
    private static readonly HashSet<string> Colouring = new(StringComparer.Ordinal) { "fill", "fill2", "stroke", "alpha" };

    /// <summary>Each described sprite's shapes without their colours, as one canonical text, by the sprite's name.</summary>
    private static Dictionary<string, string> Drawings(ContentSet content)
    {
        var drawings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (_, text) in content.ArtFiles)
        {
            using var document = System.Text.Json.JsonDocument.Parse(text);
            if (!document.RootElement.TryGetProperty("sprites", out var sprites) || sprites.ValueKind != System.Text.Json.JsonValueKind.Array)
            {
                continue;
            }

            foreach (var sprite in sprites.EnumerateArray())
            {
                if (sprite.TryGetProperty("name", out var n) && n.GetString() is { Length: > 0 } name && sprite.TryGetProperty("shapes", out var shapes))
                {
                    // The same shapes however the file lays them out (the descriptions' strings hold no spaces) and
                    // whatever they are filled with.
                    var geometry = new System.Text.StringBuilder();
                    foreach (var shape in shapes.EnumerateArray())
                    {
                        geometry.Append('{');
                        if (shape.ValueKind == System.Text.Json.JsonValueKind.Object)
                        {
                            foreach (var member in shape.EnumerateObject().Where(m => !Colouring.Contains(m.Name)).OrderBy(m => m.Name, StringComparer.Ordinal))
                            {
                                geometry.Append(member.Name).Append(':').Append(string.Concat(member.Value.GetRawText().Where(c => !char.IsWhiteSpace(c)))).Append(';');
                            }
                        }

                        geometry.Append('}');
                    }

                    drawings[name] = geometry.ToString();
                }
            }
        }

        return drawings;
    }
}
