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

    public static void Register()
    {
        if (!AssetSystem.IsRegistered(GrivelRewardEffectController.DEFAULT_UI_GRIVEL_EFFECT_NAME))
        {
            AssetSystem.RegisterTemplate(GrivelRewardEffectController.DEFAULT_UI_GRIVEL_EFFECT_NAME, BuildScrapIcon);
        }

        if (!AssetSystem.IsRegistered(GalleryBurst))
        {
            AssetSystem.RegisterTemplate(GalleryBurst, BuildBurst);
        }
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
