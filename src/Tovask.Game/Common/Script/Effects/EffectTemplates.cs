using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Particles;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask.Effect;

/// <summary>The object templates of the code-built effects, registered with the asset system under their effect keys.
/// Main thread, before the first play.</summary>
public static class EffectTemplates
{
    /// <summary>The sprite of the flying scrap icon and of the scrap label.</summary>
    public const string ScrapSprite = "icon_Grivel";

    public const string GalleryBurst = "Prefab_VFX_Gallery_Burst";

    /// <summary>Registers every template not registered yet (a content catalog may bring its own under a key).</summary>
    public static void Register()
    {
        Add(GrivelRewardEffectController.DEFAULT_UI_GRIVEL_EFFECT_NAME, BuildScrapIcon);
        Add(GalleryBurst, BuildBurst);
        Add(UnitFeedback.DrainParticleEffect, BuildDrainParticle);
        Add(UnitFeedback.DrainGlowEffect, () => Sparks("DrainGlow", 14, 0.3f, 90, 180, Color.FromHex("#9CFF8A"), Color.FromHex("#3FD67A")));
        Add(CharacterObject.DeathExplosionEffect, () => Sparks("DeathExplosion", 40, 0.5f, 260, 520, Color.FromHex("#FFD08A"), Color.FromHex("#FF4A3D")));
        Add(MasterItemBtnUI.DefaultUpgradeEffect, () => Sparks("GearUpgrade", 18, 0.35f, 120, 260, Color.FromHex("#FFE7A0"), Color.FromHex("#FFB648")));
        Add(LabUpgradeItemUI.LevelUpEffect, () => Sparks("TuningLevelup", 32, 0.5f, 180, 380, Color.FromHex("#B8F4FA"), Color.FromHex("#4F8CFF")));
    }

    private static void Add(string key, Func<GameObject> build)
    {
        if (!AssetSystem.Exists(key))
        {
            AssetSystem.RegisterTemplate(key, build);
        }
    }

    /// <summary>A drained-life mote: a small looping glow that trails a few sparks while it flies.</summary>
    private static GameObject BuildDrainParticle()
    {
        var go = Sparks("DrainParticle", 0, 0.4f, 10, 30, Color.FromHex("#B8FF9E"), Color.FromHex("#3FD67A"));
        var e = go.GetComponent<ParticleSystem>()!.Emitter;
        e.RatePerSecond = 30;
        e.SizeMin = 14;
        e.SizeMax = 22;
        return go;
    }

    private static GameObject Sparks(string name, int count, float duration, float speedMin, float speedMax, Color start, Color end)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var ps = go.AddComponent<ParticleSystem>();
        ps.SpriteName = "spark";
        var e = ps.Emitter;
        e.Duration = duration;
        if (count > 0)
        {
            e.Bursts.Add(new ParticleBurst(0f, count));
        }

        e.SpeedMin = speedMin;
        e.SpeedMax = speedMax;
        e.LifetimeMin = 0.35f;
        e.LifetimeMax = 0.6f;
        e.SizeMin = 18;
        e.SizeMax = 32;
        e.EndSize = 0.3f;
        e.StartColor = start;
        e.EndColor = end.WithAlpha(0.1f);
        return go;
    }

    /// <summary>A small scrap icon (a sprite effect: it completes at once, so it is played looping and moved).</summary>
    private static GameObject BuildScrapIcon()
    {
        var go = new GameObject("ScrapIcon");
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46, 46));
        var image = go.AddComponent<Image>();
        image.SetSprite(ScrapSprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return go;
    }

    /// <summary>A one-shot burst of warm sparks that fall under gravity.</summary>
    private static GameObject BuildBurst()
    {
        var go = new GameObject("Burst");
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var ps = go.AddComponent<ParticleSystem>();
        ps.SpriteName = "spark";
        var e = ps.Emitter;
        e.Duration = 0.6f;
        e.Bursts.Add(new ParticleBurst(0f, 34));
        e.SpeedMin = 220;
        e.SpeedMax = 460;
        e.LifetimeMin = 0.6f;
        e.LifetimeMax = 0.9f;
        e.SizeMin = 22;
        e.SizeMax = 40;
        e.EndSize = 0.35f;
        e.Gravity = new Vector2(0, -420);
        e.StartColor = Color.FromHex("#FFE08A");
        e.EndColor = Color.FromHex("#FF7A45").WithAlpha(0.1f);
        return go;
    }
}
