using Newtonsoft.Json.Linq;
using tovask.Engine.Theme.Art;

namespace tovask.Tests.Game.Content;

/// <summary>
/// A hero has one look wherever it is drawn: the figure of its row's skin walks the battlefield, the lobby and the
/// popups, and every picture of it (the reward and list icon, the portrait, the illustration, the profile icon) is drawn
/// from that very skin by the art build, so none can drift to other colours or another hat.
/// </summary>
public class HeroLookContentTests
{
    private static readonly Lazy<Dictionary<string, (string File, JObject Sprite)>> Sprites = new(() =>
    {
        var found = new Dictionary<string, (string, JObject)>(StringComparer.Ordinal);
        foreach (var (file, text) in ShippedContent.Set.ArtFiles)
        {
            foreach (var s in JObject.Parse(text)["sprites"] as JArray ?? new JArray())
            {
                found[(string)s["name"]!] = (file, (JObject)s);
            }
        }

        return found;
    });

    /// <summary>Each hero's pictures by where they are drawn, with the skin its row gives its figure.</summary>
    private static IEnumerable<(string Hero, string Skin, string Where, string Sprite)> HeroPictures()
    {
        var profileIcons = ShippedContent.Set.Sheet("100_profileIcon")!.Rows.Where(r => r.Get("conditionType") == "1")
            .ToDictionary(r => r.Get("conditionValue") ?? string.Empty, r => r.Get("icon") ?? string.Empty, StringComparer.Ordinal);
        foreach (var row in ShippedContent.Set.Sheet("101_character")!.Rows)
        {
            var skin = row.Get("skin") ?? string.Empty;
            yield return (row.Id, skin, "icon", row.Get("icon") ?? string.Empty);
            yield return (row.Id, skin, "largeIcon", row.Get("largeIcon") ?? string.Empty);
            yield return (row.Id, skin, "illust", row.Get("illust") ?? string.Empty);
            yield return (row.Id, skin, "profile icon", profileIcons.GetValueOrDefault(row.Id, string.Empty));
        }
    }

    [Fact]
    public void Every_picture_of_a_hero_is_drawn_from_the_skin_of_its_figure()
    {
        var wrong = new List<string>();
        var figure = ArtLibrary.FindSkeleton("figure");
        Assert.NotNull(figure);
        foreach (var (hero, skin, where, sprite) in HeroPictures())
        {
            if (figure.FindSkin(skin) == null)
            {
                wrong.Add($"{hero}: its skin '{skin}' is no skin of the figure");
                continue;
            }

            if (!Sprites.Value.TryGetValue(sprite, out var found))
            {
                wrong.Add($"{hero}: its {where} '{sprite}' is drawn by no description");
                continue;
            }

            var figures = (found.Sprite["shapes"] as JArray ?? new JArray()).Where(s => s["figure"] != null).Select(s => (string?)s["figure"]).ToList();
            if (figures.Count != 1 || figures[0] != skin || found.File != "figures.json")
            {
                wrong.Add($"{hero}: its {where} '{sprite}' ({found.File}) draws {(figures.Count == 0 ? "no figure" : string.Join(", ", figures))}, not its skin '{skin}'");
            }
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>What the build draws holds the skin's own colours: the face and the body part that shows most in a
    /// portrait (the torso or the robe) are found among the picture's pixels.</summary>
    [Fact]
    public void A_heros_pictures_show_the_colours_of_its_figure()
    {
        var figure = ArtLibrary.FindSkeleton("figure")!;
        var wrong = new List<string>();
        foreach (var (hero, skin, where, sprite) in HeroPictures())
        {
            var look = figure.FindSkin(skin);
            var region = ArtLibrary.FindSprite(sprite);
            if (look == null || region == null)
            {
                wrong.Add($"{hero}: no skin or no '{sprite}'");
                continue;
            }

            foreach (var part in new[] { "head", look.Parts.ContainsKey("torso") ? "torso" : "robe" })
            {
                var tint = look.Parts[part].Tint;
                if (!Holds(region, tint))
                {
                    wrong.Add($"{hero}: its {where} '{sprite}' shows nothing of its {part}'s colour {tint}");
                }
            }
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    private static bool Holds(SpriteRegion region, Engine.Color colour)
    {
        var atlas = region.Atlas;
        var (r, g, b) = ((int)(colour.R * 255), (int)(colour.G * 255), (int)(colour.B * 255));
        var hits = 0;
        for (var y = region.Y; y < region.Y + region.Height; y++)
        {
            for (var x = region.X; x < region.X + region.Width; x++)
            {
                var i = ((y * atlas.Width) + x) * 4;
                var p = atlas.Pixels;
                if (p[i + 3] > 240 && Math.Abs(p[i] - r) <= 6 && Math.Abs(p[i + 1] - g) <= 6 && Math.Abs(p[i + 2] - b) <= 6)
                {
                    hits++;
                }
            }
        }

        // A patch of the part, not a stray pixel of an edge.
        return hits >= region.Width * region.Height / 200;
    }
}
