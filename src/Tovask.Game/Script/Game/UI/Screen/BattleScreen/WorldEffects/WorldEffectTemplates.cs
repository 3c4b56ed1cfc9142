using System.Globalization;
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Scene;
using tovask.Engine.Theme;

namespace tovask;

/// <summary>
/// The world-placed effects the battle's tables name, built as code templates under their keys: each symbol type's
/// action ("FX_Symbol_{type}") and hit ("FX_SymbolHit_{type}") in the type's colour, the units' own and the skills'
/// cast and hit effects ("FX_Cast*", "FX_Hit_*") and the death burst. The battlefield view draws them over the units.
/// Main thread.
/// </summary>
public static class WorldEffectTemplates
{
    public const string SymbolActionPrefix = "FX_Symbol_";
    public const string SymbolHitPrefix = "FX_SymbolHit_";

    /// <summary>The colours of the nine symbol types, as the reels and intents show them.</summary>
    private static readonly (string Name, string Fallback)[] SymbolColors =
    {
        ("atk", "#EF5A5F"), ("def", "#4F8CFF"), ("heal", "#37C58A"), ("buff", "#FFB648"), ("grivel", "#9AA3B8"),
        ("pierce", "#FF7A45"), ("stun", "#F5D547"), ("drain", "#B35CFF"), ("special", "#33C7D6"),
    };

    /// <summary>The cast and hit effects of the units and skills, by the kind of action, with their colours.</summary>
    private static readonly (string Kind, string Name, string Fallback)[] ActionKinds =
    {
        ("Attack", "atk", "#EF5A5F"), ("AddShield", "def", "#4F8CFF"), ("Recovery", "heal", "#37C58A"),
        ("ApplyBuff", "buff", "#FFB648"), ("StealCurrency", "grivel", "#9AA3B8"),
    };

    /// <summary>Every key registered here.</summary>
    public static IEnumerable<string> Keys
    {
        get
        {
            for (var type = 1; type <= SymbolColors.Length; type++)
            {
                yield return SymbolActionPrefix + type.ToString(CultureInfo.InvariantCulture);
                yield return SymbolHitPrefix + type.ToString(CultureInfo.InvariantCulture);
            }

            yield return "FX_Cast";
            foreach (var (kind, _, _) in ActionKinds)
            {
                yield return "FX_Cast_" + kind;
                yield return "FX_Hit_" + kind;
            }

            yield return CharacterObject.DeathExplosionEffect;
        }
    }

    public static void Register()
    {
        for (var type = 1; type <= SymbolColors.Length; type++)
        {
            var color = UiTheme.C(SymbolColors[type - 1].Name, SymbolColors[type - 1].Fallback);
            var suffix = type.ToString(CultureInfo.InvariantCulture);
            Add(SymbolActionPrefix + suffix, () => Cast(SymbolActionPrefix + suffix, color));
            Add(SymbolHitPrefix + suffix, () => Hit(SymbolHitPrefix + suffix, color));
        }

        Add("FX_Cast", () => Cast("FX_Cast", Color.FromHex("#E4E8F1")));
        foreach (var (kind, name, fallback) in ActionKinds)
        {
            var color = UiTheme.C(name, fallback);
            Add("FX_Cast_" + kind, () => Cast("FX_Cast_" + kind, color));
            Add("FX_Hit_" + kind, () => Hit("FX_Hit_" + kind, color));
        }

        Add(CharacterObject.DeathExplosionEffect, Death);
    }

    private static void Add(string key, Func<GameObject> build)
    {
        if (!AssetSystem.IsRegistered(key))
        {
            AssetSystem.RegisterTemplate(key, build);
        }
    }

    private static (GameObject Root, WorldEffectVisual Visual) Root(string name, float duration)
    {
        var root = new GameObject(name);
        var visual = root.AddComponent<WorldEffectVisual>();
        visual.duration = duration;
        return (root, visual);
    }

    /// <summary>An action starting: a glow swelling at the unit with a ring and a few sparks thrown out.</summary>
    private static GameObject Cast(string name, Color color)
    {
        var (root, visual) = Root(name, 0.45f);
        visual.layers.Add(new WorldEffectLayer { sprite = "soft_dot", color = color.WithAlpha(0.75f), startSize = 0.5f, endSize = 1.7f });
        visual.layers.Add(new WorldEffectLayer { sprite = "radial_ring", color = color, startSize = 0.4f, endSize = 1.9f, end = 0.85f });
        visual.layers.Add(new WorldEffectLayer { sprite = "spark", color = Color.White.WithAlpha(0.9f), startSize = 0.32f, endSize = 0.12f, count = 6, spread = 0.9f, spin = 40f });
        return root;
    }

    /// <summary>A hit landing: a white flash turning into the action's colour, a wide ring and sparks bursting out.</summary>
    private static GameObject Hit(string name, Color color)
    {
        var (root, visual) = Root(name, 0.5f);
        visual.layers.Add(new WorldEffectLayer { sprite = "soft_dot", color = Color.White.WithAlpha(0.95f), startSize = 0.6f, endSize = 1.3f, end = 0.4f });
        visual.layers.Add(new WorldEffectLayer { sprite = "soft_dot", color = color.WithAlpha(0.8f), startSize = 0.8f, endSize = 2.0f, start = 0.1f });
        visual.layers.Add(new WorldEffectLayer { sprite = "radial_ring", color = color, startSize = 0.5f, endSize = 2.4f, end = 0.8f });
        visual.layers.Add(new WorldEffectLayer { sprite = "spark", color = color, startSize = 0.42f, endSize = 0.14f, count = 8, spread = 1.3f, spin = 70f });
        return root;
    }

    /// <summary>A unit falling: a large burst with a double ring, a crown of sparks and smoke that rises.</summary>
    private static GameObject Death()
    {
        var (root, visual) = Root(CharacterObject.DeathExplosionEffect, 0.9f);
        var fire = Color.FromHex("#FF9248");
        visual.layers.Add(new WorldEffectLayer { sprite = "soft_dot", color = Color.FromHex("#FFE08A"), startSize = 0.8f, endSize = 2.8f, end = 0.5f, offset = new Vector2(0, 0.9f) });
        visual.layers.Add(new WorldEffectLayer { sprite = "radial_ring", color = fire, startSize = 0.6f, endSize = 3.4f, end = 0.7f, offset = new Vector2(0, 0.9f) });
        visual.layers.Add(new WorldEffectLayer { sprite = "radial_ring", color = Color.White.WithAlpha(0.7f), startSize = 0.4f, endSize = 2.4f, start = 0.15f, end = 0.8f, offset = new Vector2(0, 0.9f) });
        visual.layers.Add(new WorldEffectLayer { sprite = "spark", color = fire, startSize = 0.5f, endSize = 0.16f, count = 12, spread = 2.1f, spin = 30f, offset = new Vector2(0, 0.9f), end = 0.85f });
        visual.layers.Add(new WorldEffectLayer { sprite = "soft_dot", color = Color.FromHex("#3A3F52").WithAlpha(0.7f), startSize = 1.0f, endSize = 2.4f, start = 0.3f, offset = new Vector2(0, 0.9f), drift = new Vector2(0, 1.2f), count = 3, spread = 0.6f });
        return root;
    }
}
