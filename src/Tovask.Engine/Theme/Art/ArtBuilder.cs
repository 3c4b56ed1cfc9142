using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace tovask.Engine.Theme.Art;

/// <summary>
/// Turns an art description (JSON: a palette of named colours and a list of sprites, each a size, optional
/// nine-slice border and pivot, and shapes drawn in order) into a packed <see cref="SpriteAtlas"/>. Shapes:
/// "circle" [cx,cy,r], "ellipse" [cx,cy,rx,ry], "rect" [x,y,w,h] with "radius", "line" [x0,y0,x1,y1] with
/// "width", "poly" [x0,y0,x1,y1,...], "star" [cx,cy,outer,inner,tips], "ring" [cx,cy,r] with "width"; each with
/// "fill" (a palette name or #hex), optional "fill2" (vertical gradient to the bottom), "stroke" and "strokeWidth",
/// and "alpha"; a shape with "cut": true punches a hole instead. A "figure" shape draws a skin of a skeleton of the
/// same description in its setup pose out of that description's own part sprites: "figure" names the skin, "skeleton"
/// the skeleton ("figure" by default), "view" [x, y, height] the point of the figure (figure units, y up) at the
/// sprite's centre and how many figure units the sprite's height shows, and "clip" [x, y, w, h, radius] an optional
/// rounded frame it stays inside; so a portrait or an icon of a unit is made of the very parts and tints its figure is.
/// Deterministic: the same description gives the same pixels. Pure CPU; any thread.
/// </summary>
public static partial class ArtBuilder
{
    private const int Padding = 2;
    private const int AtlasWidth = 2048;

    public static SpriteAtlas Build(string atlasName, string json, IReadOnlyDictionary<string, Color>? sharedPalette = null)
    {
        var root = JObject.Parse(json);
        var palette = new Dictionary<string, Color>(StringComparer.Ordinal);
        if (sharedPalette != null)
        {
            foreach (var kv in sharedPalette)
            {
                palette[kv.Key] = kv.Value;
            }
        }

        if (root["palette"] is JObject pal)
        {
            foreach (var p in pal.Properties())
            {
                palette[p.Name] = Color.FromHex((string)p.Value!);
            }
        }
        var sprites = new List<(string Name, PixelCanvas Canvas, Border Border, Vector2 Pivot)>();
        var figures = new FigureSource(root, palette);
        foreach (var s in root["sprites"] as JArray ?? new JArray())
        {
            var sprite = (JObject)s;
            string name = (string?)sprite["name"] ?? throw new FormatException($"{atlasName}: a sprite has no name");
            var size = Numbers(sprite["size"], name, 2);
            var canvas = new PixelCanvas((int)size[0], (int)size[1]);
            foreach (var shape in sprite["shapes"] as JArray ?? new JArray())
            {
                if (shape["figure"] != null)
                {
                    figures.Draw(canvas, (JObject)shape, name);
                }
                else
                {
                    DrawShape(canvas, (JObject)shape, palette, name);
                }
            }

            var b = sprite["border"] is JArray ? Numbers(sprite["border"], name, 4) : new float[4];
            var pivot = sprite["pivot"] is JArray ? Numbers(sprite["pivot"], name, 2) : new[] { 0.5f, 0.5f };
            // Borders are written left, top, right, bottom in the description (reading order).
            sprites.Add((name, canvas, new Border(b[0], b[3], b[2], b[1]), new Vector2(pivot[0], pivot[1])));
        }
        return Pack(atlasName, sprites);
    }

    /// <summary>Reads a palette of named colours from an art description.</summary>
    public static Dictionary<string, Color> Palette(string json)
    {
        var result = new Dictionary<string, Color>(StringComparer.Ordinal);
        if (JObject.Parse(json)["palette"] is JObject pal)
        {
            foreach (var p in pal.Properties())
            {
                result[p.Name] = Color.FromHex((string)p.Value!);
            }
        }
        return result;
    }

    private static SpriteAtlas Pack(string atlasName, List<(string Name, PixelCanvas Canvas, Border Border, Vector2 Pivot)> sprites)
    {
        // Shelf packing, tallest first, so the result is stable for a given description.
        var order = sprites.Select((s, i) => (s, i)).OrderByDescending(t => t.s.Canvas.Height).ThenBy(t => t.i).Select(t => t.s).ToList();
        var placed = new List<(int X, int Y)>();
        int x = Padding, y = Padding, shelf = 0;
        foreach (var s in order)
        {
            if (x + s.Canvas.Width + Padding > AtlasWidth)
            {
                x = Padding;
                y += shelf + Padding;
                shelf = 0;
            }
            placed.Add((x, y));
            x += s.Canvas.Width + Padding;
            shelf = Math.Max(shelf, s.Canvas.Height);
        }
        // As tall as the shelves need (a whole number of 4-row bands), not the next power of two: the device holds no
        // empty rows.
        var height = (y + shelf + Padding + 3) & ~3;

        var pixels = new byte[AtlasWidth * height * 4];
        var atlas = new SpriteAtlas(atlasName, AtlasWidth, height, pixels);
        for (int i = 0; i < order.Count; i++)
        {
            var (name, canvas, border, pivot) = order[i];
            var (px, py) = placed[i];
            var src = canvas.ToRgba8();
            for (int row = 0; row < canvas.Height; row++)
            {
                Buffer.BlockCopy(src, row * canvas.Width * 4, pixels, ((py + row) * AtlasWidth + px) * 4, canvas.Width * 4);
            }

            atlas.Add(new SpriteRegion(name, atlas, px, py, canvas.Width, canvas.Height, border, pivot.X, pivot.Y));
        }
        return atlas;
    }

    private static void DrawShape(PixelCanvas canvas, JObject shape, Dictionary<string, Color> palette, string sprite, PartPlacement? place = null)
    {
        float alpha = (float?)shape["alpha"] ?? 1f;
        Color? fill = shape["fill"] != null ? ColorOf(shape["fill"]!, palette, sprite) : null;
        Color? fill2 = shape["fill2"] != null ? ColorOf(shape["fill2"]!, palette, sprite) : null;
        Color? stroke = shape["stroke"] != null ? ColorOf(shape["stroke"]!, palette, sprite) : null;
        float strokeWidth = (float?)shape["strokeWidth"] ?? 2f;

        Func<Vector2, float> dist;
        RectangleF bounds;
        if (shape["circle"] != null)
        {
            var v = Numbers(shape["circle"], sprite, 3);
            var c = new Vector2(v[0], v[1]);
            dist = p => Sdf.Circle(p, c, v[2]);
            bounds = new RectangleF(v[0] - v[2], v[1] - v[2], v[2] * 2, v[2] * 2);
        }
        else if (shape["ellipse"] != null)
        {
            var v = Numbers(shape["ellipse"], sprite, 4);
            var c = new Vector2(v[0], v[1]);
            var r = new Vector2(v[2], v[3]);
            dist = p => Sdf.Ellipse(p, c, r);
            bounds = new RectangleF(v[0] - v[2], v[1] - v[3], v[2] * 2, v[3] * 2);
        }
        else if (shape["rect"] != null)
        {
            var v = Numbers(shape["rect"], sprite, 4);
            var rect = new RectangleF(v[0], v[1], v[2], v[3]);
            float radius = (float?)shape["radius"] ?? 0f;
            dist = p => Sdf.RoundRect(p, rect, radius);
            bounds = rect;
        }
        else if (shape["line"] != null)
        {
            var v = Numbers(shape["line"], sprite, 4);
            var a = new Vector2(v[0], v[1]);
            var b = new Vector2(v[2], v[3]);
            float w = (float?)shape["width"] ?? 4f;
            dist = p => Sdf.Segment(p, a, b, w);
            bounds = new RectangleF(MathF.Min(a.X, b.X) - w, MathF.Min(a.Y, b.Y) - w, MathF.Abs(a.X - b.X) + 2 * w, MathF.Abs(a.Y - b.Y) + 2 * w);
        }
        else if (shape["ring"] != null)
        {
            var v = Numbers(shape["ring"], sprite, 3);
            var c = new Vector2(v[0], v[1]);
            float w = (float?)shape["width"] ?? 4f;
            dist = p => MathF.Abs(Sdf.Circle(p, c, v[2])) - w / 2f;
            bounds = new RectangleF(v[0] - v[2] - w, v[1] - v[2] - w, (v[2] + w) * 2, (v[2] + w) * 2);
        }
        else if (shape["poly"] != null || shape["star"] != null)
        {
            Vector2[] pts;
            if (shape["star"] != null)
            {
                var v = Numbers(shape["star"], sprite, 5);
                pts = Sdf.StarPoints(new Vector2(v[0], v[1]), v[2], v[3], (int)v[4]);
            }
            else
            {
                var v = Numbers(shape["poly"], sprite, -1);
                if (v.Length < 6 || v.Length % 2 != 0)
                {
                    throw new FormatException($"{sprite}: a polygon needs at least three x,y pairs");
                }

                pts = Enumerable.Range(0, v.Length / 2).Select(i => new Vector2(v[i * 2], v[i * 2 + 1])).ToArray();
            }
            dist = p => Sdf.Polygon(p, pts);
            bounds = Sdf.Bounds(pts);
        }
        else
        {
            throw new FormatException($"{sprite}: unknown shape {shape.ToString(Newtonsoft.Json.Formatting.None)}");
        }

        if (place is { } at)
        {
            // Drawn where a figure's part lies: the shape is read in its sprite's own pixels.
            var inSprite = dist;
            var spriteBounds = bounds;
            dist = p => inSprite(at.ToSprite(p)) * at.DistanceScale;
            bounds = at.Around(spriteBounds);
            var gradientTop = spriteBounds.Y;
            var gradientHeight = Math.Max(1f, spriteBounds.Height);
            if (fill is { } pf && fill2 is { } pf2)
            {
                var pa = alpha;
                fill = null;
                canvas.Fill(dist, p => WithAlpha(Color.Lerp(pf, pf2, Math.Clamp((at.ToSprite(p).Y - gradientTop) / gradientHeight, 0f, 1f)), pa), bounds);
            }
        }

        if ((bool?)shape["cut"] == true)
        {
            canvas.Cut(dist, bounds);
            return;
        }
        if (fill is { } f)
        {
            Func<Vector2, Color> colour = fill2 is { } f2
                ? p => WithAlpha(Color.Lerp(f, f2, Math.Clamp((p.Y - bounds.Y) / Math.Max(1f, bounds.Height), 0f, 1f)), alpha)
                : _ => f with { A = f.A * alpha };
            canvas.Fill(dist, colour, bounds);
        }
        if (stroke is { } s)
        {
            var sc = s with { A = s.A * alpha };
            canvas.Fill(p => MathF.Abs(dist(p)) - strokeWidth / 2f, _ => sc,
                new RectangleF(bounds.X - strokeWidth, bounds.Y - strokeWidth, bounds.Width + 2 * strokeWidth, bounds.Height + 2 * strokeWidth));
        }
    }

    private static Color WithAlpha(Color c, float alpha) => c with { A = c.A * alpha };

    private static Color ColorOf(JToken token, Dictionary<string, Color> palette, string sprite)
    {
        string text = (string?)token ?? "";
        if (palette.TryGetValue(text, out var c))
        {
            return c;
        }

        if (Color.TryParseHex(text, out c))
        {
            return c;
        }

        throw new FormatException($"{sprite}: unknown colour \"{text}\"");
    }

    private static float[] Numbers(JToken? token, string sprite, int count)
    {
        if (token is not JArray arr)
        {
            throw new FormatException($"{sprite}: expected a list of numbers");
        }

        var v = arr.Select(t => Convert.ToSingle(((JValue)t).Value, CultureInfo.InvariantCulture)).ToArray();
        if (count >= 0 && v.Length != count)
        {
            throw new FormatException($"{sprite}: expected {count} numbers, found {v.Length}");
        }

        return v;
    }
}
