/*
 * Turns the JSON text of an art description into skeleton data, one skeleton at a time. Within a
 * skeleton the bones are read first, because parts and animation keys name bones and are stored
 * with the bone's index. Parts are then sorted by draw order, and skins and animations follow. A
 * missing name, or a reference to a bone that is not there, throws a FormatException that ends the
 * whole build, so no partial list is returned.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using tovask.Engine.Skeleton;

namespace tovask.Engine.Theme.Art;

/// <summary>
/// Builds skeletons from the "skeletons" list of an art description: bones (name, parent name, position, rotation),
/// parts (bone, offset, size, rotation, draw order, pivot), skins (part to "sprite" or "sprite@#tint") and
/// animations (duration, events [time, name], keys per bone [time, dx, dy, rotation, scale?]). Pure; any thread.
/// </summary>
public static class SkeletonBuilder
{
    public static List<SkeletonData> Build(string json, IReadOnlyDictionary<string, Color> palette)
    {
        var result = new List<SkeletonData>();
        // A description without skeletons is normal and gives an empty list; text that is not
        // valid JSON throws from the parser.
        if (JObject.Parse(json)["skeletons"] is not JArray list)
        {
            return result;
        }

        foreach (var token in list)
        {
            var s = (JObject)token;
            string name = (string?)s["name"] ?? throw new FormatException("A skeleton has no name");
            var data = new SkeletonData(name);
            if (s["bounds"] is JArray b)
            {
                data.Bounds = new Vector2(F(b[0]), F(b[1]));
            }

            foreach (var bt in s["bones"] as JArray ?? new JArray())
            {
                string parent = (string?)bt["parent"] ?? "";
                // Looks only among the bones added so far, so a parent always has a lower index
                // than its children and code can work through the list in order. A root bone gets
                // -1.
                int parentIndex = parent.Length == 0 ? -1 : data.FindBone(parent);
                if (parent.Length > 0 && parentIndex < 0)
                {
                    throw new FormatException($"{name}: bone parent \"{parent}\" must come before its children");
                }

                var pos = (JArray)bt["pos"]!;
                data.Bones.Add(new BoneData((string)bt["name"]!, parentIndex, new Vector2(F(pos[0]), F(pos[1])), (float?)bt["rot"] ?? 0f));
            }
            foreach (var pt in s["parts"] as JArray ?? new JArray())
            {
                string bone = (string)pt["bone"]!;
                int bi = data.FindBone(bone);
                if (bi < 0)
                {
                    throw new FormatException($"{name}: part bone \"{bone}\" does not exist");
                }

                var off = (JArray)pt["offset"]!;
                var size = (JArray)pt["size"]!;
                var pivot = pt["pivot"] as JArray;
                // A part without an order takes its place in the list: the third one gets 2, since
                // two parts were added before it. A missing pivot means the middle of the part.
                data.Parts.Add(new PartData((string)pt["name"]!, bi, new Vector2(F(off[0]), F(off[1])), new Vector2(F(size[0]), F(size[1])),
                    (float?)pt["rot"] ?? 0f, (int?)pt["order"] ?? data.Parts.Count,
                    pivot != null ? new Vector2(F(pivot[0]), F(pivot[1])) : new Vector2(0.5f, 0.5f)));
            }
            // Sorted only once all parts are in, as the default order above counts those already
            // added. List.Sort is not stable, so parts whose relative order matters need different
            // order values.
            data.Parts.Sort((x, y) => x.Order.CompareTo(y.Order));
            if (s["skins"] is JObject skins)
            {
                foreach (var skin in skins.Properties())
                {
                    var parts = new Dictionary<string, SkinPart>(StringComparer.Ordinal);
                    foreach (var part in ((JObject)skin.Value).Properties())
                    {
                        string text = (string)part.Value!;
                        // Splits at the first "@": "gem@gold" becomes the sprite "gem" with the
                        // palette colour "gold". A tint that is no palette name is read as a hex
                        // colour, and without "@" the tint is white, which leaves the sprite's
                        // colours unchanged.
                        int at = text.IndexOf('@', StringComparison.Ordinal);
                        var tint = Color.White;
                        if (at >= 0)
                        {
                            string t = text[(at + 1)..];
                            tint = palette.TryGetValue(t, out var c) ? c : Color.FromHex(t);
                            text = text[..at];
                        }
                        parts[part.Name] = new SkinPart(text, tint);
                    }
                    data.Skins.Add(new SkinData(skin.Name, parts));
                }
            }
            if (s["animations"] is JObject anims)
            {
                foreach (var a in anims.Properties())
                {
                    var ao = (JObject)a.Value;
                    var anim = new SkeletonAnimationData(a.Name, (float?)ao["duration"] ?? 1f);
                    foreach (var ev in ao["events"] as JArray ?? new JArray())
                    {
                        anim.Event(F(ev[0]), (string)ev[1]!);
                    }

                    if (ao["keys"] is JObject keys)
                    {
                        foreach (var bk in keys.Properties())
                        {
                            // Keys are stored by bone index, so a misspelt bone name stops the
                            // build here instead of leaving a bone that silently never moves.
                            int bi = data.FindBone(bk.Name);
                            if (bi < 0)
                            {
                                throw new FormatException($"{name}/{a.Name}: keyed bone \"{bk.Name}\" does not exist");
                            }

                            foreach (var k in (JArray)bk.Value)
                            {
                                var arr = (JArray)k;
                                // A key needs its first four numbers; the fifth, the scale, may be
                                // left out and is then 1. For example, [0.5, 3, 0, 90] is a key at
                                // 0.5 with offset (3, 0), rotation 90 and scale 1.
                                anim.Key(bi, new BoneKey(F(arr[0]), new Vector2(F(arr[1]), F(arr[2])), F(arr[3]), arr.Count > 4 ? F(arr[4]) : 1f));
                            }
                        }
                    }
                    // Indexed with the definition, so the first pose in play makes nothing.
                    anim.TimelinesByBone();
                    data.Animations.Add(anim);
                }
            }
            // Reached only when every section was read without an exception, so the result holds
            // complete skeletons.
            result.Add(data);
        }
        return result;
    }

    /// <summary>
    /// Takes whole numbers, fractions and numeric strings alike, with "." as the decimal point
    /// whatever the system's language. A JSON null converts to 0, while a nested array or object
    /// fails the cast.
    /// </summary>
    private static float F(JToken? t) => Convert.ToSingle(((JValue)t!).Value, CultureInfo.InvariantCulture);
}
