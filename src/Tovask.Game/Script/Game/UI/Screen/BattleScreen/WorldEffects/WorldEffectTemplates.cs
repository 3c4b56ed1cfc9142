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
/// cast and hit effects ("FX_Cast*", "FX_Hit_*"), the death burst, and the looping auras of the buffs ("FX_Buff_*",
/// attached at the unit's feet while the buff lasts: strengthening buffs glow and rise in their colour, weakening ones
/// pool darkly and sink, the controls circle the head or bind the unit in rings). The battlefield view draws them over
/// the units, an aura's ground glow under them. Main thread.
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

    /// <summary>The buffs' auras by effect key, as the buff table names them.</summary>
    private static readonly (string Key, Func<GameObject> Build)[] BuffAuras =
    {
        ("FX_Buff_AtkUp", () => Rising("FX_Buff_AtkUp", UiTheme.C("atk", "#EF5A5F"), Color.FromHex("#FFD08A"))),
        ("FX_Buff_DefUp", () => Rising("FX_Buff_DefUp", UiTheme.C("def", "#4F8CFF"), Color.FromHex("#CFE0FF"))),
        ("FX_Buff_Regen", () => Rising("FX_Buff_Regen", UiTheme.C("heal", "#37C58A"), Color.FromHex("#C8FFD9"))),
        ("FX_Buff_Fortify", Fortify),
        ("FX_Buff_Enrage", Enrage),
        ("FX_Buff_PierceCharge", PierceCharge),
        ("FX_Buff_AtkDown", () => Sinking("FX_Buff_AtkDown", UiTheme.C("atkDark", "#B93840"))),
        ("FX_Buff_Corrode", () => Sinking("FX_Buff_Corrode", Color.FromHex("#8FBF3A"))),
        ("FX_Buff_Vulnerable", Vulnerable),
        ("FX_Buff_Weaken", Weaken),
        ("FX_Buff_Burn", Burn),
        ("FX_Buff_Paralyze", Paralyze),
        ("FX_Buff_SymbolLock", SymbolLock),
        ("FX_Buff_ReelJam", ReelJam),
        ("FX_Buff_Cleanse", Cleanse),
    };

    /// <summary>The keys of the buffs' auras.</summary>
    public static IEnumerable<string> BuffAuraKeys => BuffAuras.Select(aura => aura.Key);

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
            foreach (var (key, _) in BuffAuras)
            {
                yield return key;
            }
        }
    }

    public static void Register()
    {
        // The palette is read when an effect is first built, not here: registering happens before the art is loaded.
        for (var type = 1; type <= SymbolColors.Length; type++)
        {
            var (name, fallback) = SymbolColors[type - 1];
            var suffix = type.ToString(CultureInfo.InvariantCulture);
            Add(SymbolActionPrefix + suffix, () => Cast(SymbolActionPrefix + suffix, UiTheme.C(name, fallback)));
            Add(SymbolHitPrefix + suffix, () => Hit(SymbolHitPrefix + suffix, UiTheme.C(name, fallback)));
        }

        Add("FX_Cast", () => Cast("FX_Cast", Color.FromHex("#E4E8F1")));
        foreach (var (kind, name, fallback) in ActionKinds)
        {
            Add("FX_Cast_" + kind, () => Cast("FX_Cast_" + kind, UiTheme.C(name, fallback)));
            Add("FX_Hit_" + kind, () => Hit("FX_Hit_" + kind, UiTheme.C(name, fallback)));
        }

        Add(CharacterObject.DeathExplosionEffect, Death);
        foreach (var (key, build) in BuffAuras)
        {
            Add(key, build);
        }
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

    // ---- the buffs' auras: looping, anchored at the feet (a figure stands about 2.4 world units tall) ----

    /// <summary>How high over the feet the head of a figure is, in world units.</summary>
    private const float HeadHeight = 2.4f;

    /// <summary>A soft glow on the ground under the unit, swelling and settling.</summary>
    private static WorldEffectLayer GroundGlow(Color color, float size) =>
        new() { sprite = "soft_dot", color = color, startSize = size * 0.88f, endSize = size, breathe = true, aspect = 0.34f, behind = true, offset = new Vector2(0, 0.05f) };

    /// <summary>A tall soft light behind the figure, swelling and settling.</summary>
    private static WorldEffectLayer Column(Color color, float size) =>
        new() { sprite = "soft_dot", color = color, startSize = size * 0.9f, endSize = size, breathe = true, aspect = 1.45f, behind = true, offset = new Vector2(0, 1.25f) };

    /// <summary>Rings that open out (or close in) on the ground one after another.</summary>
    private static WorldEffectLayer GroundRipples(Color color, int count, float from, float to) =>
        new() { sprite = "radial_ring", color = color, startSize = from, endSize = to, count = count, stagger = true, aspect = 0.34f, behind = true, offset = new Vector2(0, 0.05f) };

    /// <summary>Sparks that rise from around the feet one after another and fade at head height.</summary>
    private static WorldEffectLayer RisingSparks(Color color, int count, float spread, float rise, float size) =>
        new()
        {
            sprite = "spark", color = color, startSize = size, endSize = size * 0.3f, count = count, stagger = true,
            spread = spread, spreadFrom = 1f, squash = 0.3f, drift = new Vector2(0, rise), offset = new Vector2(0, 0.2f), spin = 120f, orbit = true,
        };

    /// <summary>Soft motes that rise from around the feet one after another.</summary>
    private static WorldEffectLayer RisingMotes(Color color, int count, float spread, float rise, float size) =>
        new()
        {
            sprite = "soft_dot", color = color, startSize = size, endSize = size * 0.5f, count = count, stagger = true,
            spread = spread, spreadFrom = 1f, squash = 0.3f, drift = new Vector2(0, rise), offset = new Vector2(0, 0.1f), spin = 200f, orbit = true,
        };

    /// <summary>Motes that drift down over the figure one after another and sink into the ground.</summary>
    private static WorldEffectLayer SinkingMotes(Color color, int count, float spread, float from, float size) =>
        new()
        {
            sprite = "soft_dot", color = color, startSize = size, endSize = size * 0.55f, count = count, stagger = true,
            spread = spread, spreadFrom = 1f, squash = 0.3f, offset = new Vector2(0, from), drift = new Vector2(0, -from), spin = -160f, orbit = true,
        };

    /// <summary>A strengthening buff: a warm light behind the unit and on the ground, rings opening out and sparks and
    /// motes of its colour rising.</summary>
    private static GameObject Rising(string name, Color color, Color light)
    {
        var (root, visual) = Root(name, 1.4f);
        visual.layers.Add(Column(color.WithAlpha(0.45f), 2.9f));
        visual.layers.Add(GroundGlow(color.WithAlpha(0.95f), 3.0f));
        visual.layers.Add(GroundRipples(light.WithAlpha(0.85f), 2, 0.8f, 2.5f));
        visual.layers.Add(RisingMotes(color.WithAlpha(0.9f), 5, 0.55f, 2.2f, 0.55f));
        visual.layers.Add(RisingSparks(light, 6, 0.7f, 2.5f, 0.5f));
        return root;
    }

    /// <summary>A weakening buff: a dark pool rimmed in its colour under the unit, a murky light behind it and motes of
    /// its colour sinking into the pool.</summary>
    private static GameObject Sinking(string name, Color color)
    {
        var (root, visual) = Root(name, 1.7f);
        visual.layers.Add(Column(color.WithAlpha(0.3f), 2.7f));
        visual.layers.Add(GroundGlow(Color.FromHex("#0C0814"), 3.0f));
        visual.layers.Add(new WorldEffectLayer { sprite = "radial_ring", color = color.WithAlpha(0.75f), startSize = 2.0f, endSize = 2.2f, breathe = true, aspect = 0.34f, behind = true, offset = new Vector2(0, 0.05f) });
        visual.layers.Add(SinkingMotes(color.WithAlpha(0.95f), 6, 0.6f, 2.3f, 0.55f));
        visual.layers.Add(SinkingMotes(Color.FromHex("#1A1326").WithAlpha(0.9f), 4, 0.35f, 1.8f, 0.6f));
        return root;
    }

    /// <summary>A strong defense: a gold ring standing on the ground around the unit with sparks turning on it, and blue
    /// light rising.</summary>
    private static GameObject Fortify()
    {
        var (root, visual) = Root("FX_Buff_Fortify", 1.6f);
        var gold = UiTheme.C("buff", "#FFB648");
        var blue = UiTheme.C("def", "#4F8CFF");
        visual.layers.Add(Column(blue.WithAlpha(0.45f), 2.9f));
        visual.layers.Add(GroundGlow(blue.WithAlpha(0.95f), 3.0f));
        visual.layers.Add(new WorldEffectLayer { sprite = "radial_ring", color = gold, startSize = 2.3f, endSize = 2.5f, breathe = true, aspect = 0.34f, behind = true, offset = new Vector2(0, 0.05f) });
        visual.layers.Add(new WorldEffectLayer { sprite = "spark", color = Color.FromHex("#FFE6A8"), startSize = 0.42f, endSize = 0.5f, breathe = true, count = 6, spread = 1.05f, spreadFrom = 1f, squash = 0.34f, spin = 360f, offset = new Vector2(0, 0.05f), orbit = true });
        visual.layers.Add(RisingMotes(Color.FromHex("#CFE0FF").WithAlpha(0.9f), 5, 0.55f, 2.4f, 0.5f));
        return root;
    }

    /// <summary>Rage: red flames licking up from the feet, embers rising fast and a hot light behind the unit.</summary>
    private static GameObject Enrage()
    {
        var (root, visual) = Root("FX_Buff_Enrage", 0.9f);
        var red = UiTheme.C("atk", "#EF5A5F");
        visual.layers.Add(Column(red.WithAlpha(0.55f), 3.0f));
        visual.layers.Add(GroundGlow(red, 3.1f));
        visual.layers.Add(new WorldEffectLayer { sprite = "soft_dot", color = Color.FromHex("#FF5A36").WithAlpha(0.9f), startSize = 1.0f, endSize = 0.3f, count = 6, stagger = true, spread = 0.55f, spreadFrom = 1f, squash = 0.3f, drift = new Vector2(0, 1.4f), spin = 150f, orbit = true });
        visual.layers.Add(RisingSparks(Color.FromHex("#FFD08A"), 7, 0.7f, 2.8f, 0.45f));
        return root;
    }

    /// <summary>A charged pierce: orange rings closing in on the unit as it gathers power, sparks spiralling up around it.</summary>
    private static GameObject PierceCharge()
    {
        var (root, visual) = Root("FX_Buff_PierceCharge", 1.2f);
        var orange = UiTheme.C("pierce", "#FF7A45");
        visual.layers.Add(Column(orange.WithAlpha(0.4f), 2.8f));
        visual.layers.Add(GroundGlow(orange.WithAlpha(0.9f), 2.7f));
        visual.layers.Add(GroundRipples(Color.FromHex("#FFC08A"), 2, 2.7f, 0.8f));
        visual.layers.Add(new WorldEffectLayer { sprite = "spark", color = Color.FromHex("#FFE0C0"), startSize = 0.5f, endSize = 0.2f, count = 5, stagger = true, spread = 0.7f, spreadFrom = 1f, squash = 0.3f, spin = 540f, drift = new Vector2(0, 2.4f), orbit = true });
        return root;
    }

    /// <summary>Exposed: red rings closing in on the unit again and again over a dark pool, red motes sinking.</summary>
    private static GameObject Vulnerable()
    {
        var (root, visual) = Root("FX_Buff_Vulnerable", 1.2f);
        var red = UiTheme.C("danger", "#EF5A5F");
        visual.layers.Add(Column(red.WithAlpha(0.25f), 2.7f));
        visual.layers.Add(GroundGlow(Color.FromHex("#0C0814"), 3.0f));
        visual.layers.Add(GroundRipples(red, 2, 2.8f, 0.9f));
        visual.layers.Add(SinkingMotes(red.WithAlpha(0.9f), 5, 0.6f, 2.2f, 0.5f));
        return root;
    }

    /// <summary>A deep weakness: a wide black pool rimmed in violet with heavy motes sinking slowly into it.</summary>
    private static GameObject Weaken()
    {
        var (root, visual) = Root("FX_Buff_Weaken", 2.0f);
        var violet = UiTheme.C("drain", "#B35CFF");
        visual.layers.Add(Column(violet.WithAlpha(0.35f), 3.0f));
        visual.layers.Add(GroundGlow(Color.FromHex("#08050E"), 3.4f));
        visual.layers.Add(new WorldEffectLayer { sprite = "radial_ring", color = violet.WithAlpha(0.8f), startSize = 2.3f, endSize = 2.6f, breathe = true, aspect = 0.34f, behind = true, offset = new Vector2(0, 0.05f) });
        visual.layers.Add(SinkingMotes(violet, 7, 0.65f, 2.5f, 0.6f));
        visual.layers.Add(SinkingMotes(Color.FromHex("#1A1326").WithAlpha(0.9f), 4, 0.3f, 1.9f, 0.7f));
        return root;
    }

    /// <summary>Burning: flames flickering up from the feet, embers rising and dark smoke rising behind the unit.</summary>
    private static GameObject Burn()
    {
        var (root, visual) = Root("FX_Buff_Burn", 0.8f);
        var fire = Color.FromHex("#FF7A2E");
        visual.layers.Add(GroundGlow(fire, 2.8f));
        visual.layers.Add(new WorldEffectLayer { sprite = "soft_dot", color = Color.FromHex("#3A3F52").WithAlpha(0.7f), startSize = 0.5f, endSize = 1.1f, count = 3, stagger = true, spread = 0.35f, spreadFrom = 1f, squash = 0.3f, drift = new Vector2(0, 2.2f), offset = new Vector2(0, 0.8f), behind = true });
        visual.layers.Add(new WorldEffectLayer { sprite = "soft_dot", color = Color.FromHex("#FFB03A"), startSize = 0.9f, endSize = 0.25f, count = 7, stagger = true, spread = 0.6f, spreadFrom = 1f, squash = 0.3f, drift = new Vector2(0, 1.1f), spin = 140f, orbit = true });
        visual.layers.Add(RisingSparks(Color.FromHex("#FFE08A"), 5, 0.55f, 2.0f, 0.4f));
        return root;
    }

    /// <summary>Stunned: yellow sparks circling the head on a flickering halo, a faint ring on the ground.</summary>
    private static GameObject Paralyze()
    {
        var (root, visual) = Root("FX_Buff_Paralyze", 1.1f);
        var yellow = UiTheme.C("stun", "#F5D547");
        var halo = new Vector2(0, HeadHeight - 0.05f);
        visual.layers.Add(GroundRipples(yellow.WithAlpha(0.7f), 1, 1.8f, 2.4f));
        visual.layers.Add(new WorldEffectLayer { sprite = "radial_ring", color = yellow.WithAlpha(0.8f), startSize = 1.35f, endSize = 1.5f, breathe = true, aspect = 0.34f, offset = halo, behind = true });
        visual.layers.Add(new WorldEffectLayer { sprite = "spark", color = yellow, startSize = 0.55f, endSize = 0.45f, breathe = true, count = 3, spread = 0.7f, spreadFrom = 1f, squash = 0.34f, spin = 360f, offset = halo, orbit = true });
        visual.layers.Add(new WorldEffectLayer { sprite = "spark", color = Color.White, startSize = 0.3f, endSize = 0.22f, breathe = true, count = 3, spread = 0.7f, spreadFrom = 1f, squash = 0.34f, spin = 360f, offset = halo + new Vector2(0, 0.02f), orbit = true });
        return root;
    }

    /// <summary>A symbol locked: two teal rings binding the unit with sparks turning on them, a teal light on the ground.</summary>
    private static GameObject SymbolLock()
    {
        var (root, visual) = Root("FX_Buff_SymbolLock", 1.5f);
        var teal = UiTheme.C("special", "#33C7D6");
        visual.layers.Add(GroundGlow(teal.WithAlpha(0.8f), 2.7f));
        foreach (var height in new[] { 0.75f, 1.55f })
        {
            visual.layers.Add(new WorldEffectLayer { sprite = "radial_ring", color = teal, startSize = 1.9f, endSize = 2.05f, breathe = true, aspect = 0.32f, offset = new Vector2(0, height), behind = true });
            visual.layers.Add(new WorldEffectLayer { sprite = "spark", color = Color.FromHex("#B8F4FA"), startSize = 0.34f, endSize = 0.42f, breathe = true, count = 3, spread = 0.92f, spreadFrom = 1f, squash = 0.32f, spin = height < 1f ? 180f : -180f, offset = new Vector2(0, height), orbit = true });
        }

        return root;
    }

    /// <summary>A reel jammed: a grey ring stuck around the unit's middle, sparks sputtering out of it and smoke rising.</summary>
    private static GameObject ReelJam()
    {
        var (root, visual) = Root("FX_Buff_ReelJam", 1.0f);
        var grey = UiTheme.C("grivel", "#9AA3B8");
        var middle = new Vector2(0, 1.15f);
        visual.layers.Add(GroundGlow(grey.WithAlpha(0.75f), 2.6f));
        visual.layers.Add(new WorldEffectLayer { sprite = "soft_dot", color = Color.FromHex("#3A3F52").WithAlpha(0.7f), startSize = 0.5f, endSize = 1.0f, count = 3, stagger = true, spread = 0.4f, spreadFrom = 1f, squash = 0.3f, drift = new Vector2(0, 1.6f), offset = middle, behind = true });
        visual.layers.Add(new WorldEffectLayer { sprite = "radial_ring", color = grey, startSize = 1.95f, endSize = 2.05f, breathe = true, aspect = 0.32f, offset = middle, behind = true });
        visual.layers.Add(new WorldEffectLayer { sprite = "spark", color = Color.White, startSize = 0.45f, endSize = 0.12f, count = 4, stagger = true, spread = 1.2f, spreadFrom = 0.75f, squash = 0.32f, spin = 40f, offset = middle, orbit = true });
        return root;
    }

    /// <summary>Cleansed: a pale light behind the unit and on the ground with white sparkles rising quickly.</summary>
    private static GameObject Cleanse()
    {
        var (root, visual) = Root("FX_Buff_Cleanse", 1.2f);
        var pale = Color.FromHex("#CFF6FF");
        visual.layers.Add(Column(pale.WithAlpha(0.4f), 2.9f));
        visual.layers.Add(GroundGlow(pale.WithAlpha(0.9f), 2.9f));
        visual.layers.Add(GroundRipples(Color.White.WithAlpha(0.8f), 2, 0.8f, 2.5f));
        visual.layers.Add(RisingSparks(Color.White, 7, 0.65f, 2.6f, 0.45f));
        return root;
    }
}
