/*
 * Builds a demo page and then runs it from one per-frame component. Build stacks three canvases
 * and puts a single EffectsGalleryDemo on the view; each section builder then gives that component
 * the objects it works on, or binds a button. The buttons and the countdowns in Update call the
 * same play methods, so a manual play and a timed one behave alike. The scrap total takes a longer
 * way: PlayScrapFly books the gain at once, but the label changes only when a floating-text event
 * on the controller's channel comes back over the event bus.
 */
using System.Globalization;
using System.Numerics;
using tovask.Effect;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Events;
using tovask.Engine.Particles;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Gallery;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The effects page of the widget gallery ("GalleryEffects"): a pooled particle burst played through the effect
/// manager, the scrap-currency fly (two gains at once landing in one total), and the camera's shake with its flash and
/// chromatic pulse on the view. Each repeats by itself and has a button to play it now. Built on the main thread when
/// the scene loads.
/// </summary>
public static class EffectsGalleryScene
{
    public const string Name = GalleryScene.EffectsSceneName;

    /// <summary>Effect key of the gallery's particle burst.</summary>
    public const string BurstEffect = "Prefab_VFX_Gallery_Burst";

    public static void Register()
    {
        // Needed before a burst can play, since the template is registered under the same key that
        // PlayBurst requests. Calling it again does no harm: keys that already exist are skipped.
        EffectTemplates.Register();
        SceneManager.Register(Name, _ => Build());
    }

    /// <summary>
    /// Creates the canvases with orders 10 (header), -1 (backdrop) and 0 (view), so the header
    /// stays on top whatever the sections draw. The returned object is the header's; the backdrop
    /// and the view are made by canvas calls of their own.
    /// </summary>
    public static GameObject Build()
    {
        var header = UiFactory.Canvas("EffectsHeaderCanvas", 10);
        var top = header.GameObject;
        // A band of night under the header, so its texts read over the flashes and bursts played beneath.
        var band = UiFactory.Rect(top, "Band", Vector2.Zero);
        Top(band, 0, 1920, 1080, 220);
        var bandImage = band.GameObject.AddComponent<Image>();
        bandImage.Color = UiTheme.Night;
        // The band is decoration only, so it is kept from taking pointer input.
        bandImage.RaycastTarget = false;
        var title = UiFactory.Label(top, "Title", "Effects", UiTheme.TitleSize, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        Top(title.RectTransform, 40, 1820, 600, 90);
        GalleryScene.Localize(title, "GalleryEffects_Title");
        var subtitle = UiFactory.Label(top, "Subtitle", "Pooled effects, the scrap fly and camera pulses", UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        Top(subtitle.RectTransform, 40, 1760, 900, 50);
        GalleryScene.Localize(subtitle, "GalleryEffects_Subtitle");
        var back = UiFactory.Button(top, "BackButton", "Gallery", ButtonStyle.Secondary, new Vector2(260, 72), "arrow_left");
        Top(back.RectTransform, 780, 1826, 260, 72);
        GalleryScene.LocalizeButton(back, "GalleryEffects_Back");
        back.Clicked += () => SceneManager.LoadScene(GalleryScene.Name);

        // The backdrop stays put below the view, so a shake moves the view's contents only.
        var backdrop = UiFactory.Canvas("EffectsBackdropCanvas", -1);
        UiFactory.Fill(backdrop.GameObject, "Backdrop", UiTheme.Background).RaycastTarget = false;
        var view = UiFactory.Canvas("EffectsViewCanvas", 0);
        var root = view.GameObject;
        var camera = CameraManager.Install(new GameObject("ViewCamera", root), view);
        // Added before the sections are built, because they fill its properties and hook its
        // methods to their buttons.
        var demo = root.AddComponent<EffectsGalleryDemo>();
        demo.Cameras = camera;

        BuildBurst(root, demo);
        BuildScrapFly(root, demo);
        BuildShake(root, demo);
        return top;
    }

    private static void BuildBurst(GameObject root, EffectsGalleryDemo demo)
    {
        var panel = Section(root, "Burst", "PARTICLE BURST (POOLED)", 1700, 440);
        // The insets leave 60 for the heading and 90 for the pool label and button, so the 1000 by
        // 440 panel keeps a stage of 988 by 290.
        var stage = UiFactory.Rect(panel.GameObject, "BurstStage", Vector2.Zero).Stretch(6, 6, 60, 90);
        // Clips the sparks to the stage: at a speed of up to 460 and a life of up to 0.9 seconds
        // they can fly well past its edges.
        stage.GameObject.AddComponent<RectMask>();
        demo.BurstRoot = stage;
        var pool = UiFactory.Label(panel.GameObject, "PoolLabel", string.Empty, UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        Top(pool.RectTransform, 28, 70, 640, 44);
        demo.PoolLabel = pool;
        var play = UiFactory.Button(panel.GameObject, "PlayBurst", "Burst", ButtonStyle.Primary, new Vector2(200, 64));
        GalleryScene.LocalizeButton(play, "GalleryEffects_Burst");
        Top(play.RectTransform, 772, 80, 200, 64);
        play.Clicked += demo.PlayBurst;
    }

    private static void BuildScrapFly(GameObject root, EffectsGalleryDemo demo)
    {
        var panel = Section(root, "ScrapFly", "SCRAP FLY: +5 AND +7 LAND AS ONE +12", 1230, 560);
        var p = panel.GameObject;
        var layer = UiFactory.Rect(p, "FlyLayer", Vector2.Zero).Stretch(6, 6, 60, 6);
        layer.Pivot = new Vector2(0.5f, 0.5f);

        var chip = UiFactory.Panel(p, "ScrapLabel", new Vector2(230, 76), UiTheme.Night, shadow: false);
        Top(chip, 742, 470, 230, 76);
        var coin = UiFactory.Icon(chip.GameObject, "Coin", EffectTemplates.ScrapSprite, 52);
        coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(42, 0), new Vector2(52, 52), new Vector2(0.5f, 0.5f));
        var amount = UiFactory.Label(chip.GameObject, "Amount", "0", UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        amount.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(150, 60), new Vector2(1, 0.5f));
        demo.ScrapAmount = amount;

        var sources = new List<GameObject>();
        // The order matters: PlayScrapFly takes the first source for the gain of 5 and the second
        // for the gain of 7.
        foreach (var (name, sprite, x) in new[] { ("Gem", "gem", 200f), ("Reel", "icon_Special", 470f) })
        {
            var source = UiFactory.Icon(p, name, sprite, 110);
            source.RectTransform.Place(Vector2.Zero, new Vector2(x, 120), new Vector2(110, 110), new Vector2(0.5f, 0.5f));
            sources.Add(source.GameObject);
        }

        var controller = p.AddComponent<GrivelRewardEffectController>();
        controller.Initialize(layer, null, coin.GameObject);
        var texts = layer.GameObject.AddComponent<ZMUIFloatingTextSpawner>();
        // The spawner shares the controller's channel, the same one OnBusEvent compares with, so
        // the total's text and the label's new amount come from the same event.
        texts.Channel = controller.floatingTextChannel;
        texts.PooledSimpleFloatingText = parent => FloatingTextLook.Interface(parent, 44);
        texts.RemapYOne = new Vector2(60, 60);
        texts.PoolSize = 4;
        demo.Scrap = controller;
        demo.ScrapSources = sources;

        var play = UiFactory.Button(p, "PlayScrapFly", "Gain", ButtonStyle.Primary, new Vector2(200, 64));
        GalleryScene.LocalizeButton(play, "GalleryEffects_Gain");
        Top(play.RectTransform, 772, 110, 200, 64);
        play.Clicked += demo.PlayScrapFly;
    }

    private static void BuildShake(GameObject root, EffectsGalleryDemo demo)
    {
        var panel = Section(root, "Shake", "CAMERA: SHAKE, FLASH AND CHROMATIC PULSE", 650, 420);
        var p = panel.GameObject;
        var holder = UiFactory.Rect(p, "Target", new Vector2(180, 240));
        // The pivot is at the bottom centre, so the holder stands on y = 120 and grows upward from
        // there.
        holder.Place(Vector2.Zero, new Vector2(300, 120), new Vector2(180, 240), new Vector2(0.5f, 0));
        var figure = holder.GameObject.AddComponent<tovask.Engine.Skeleton.SkeletonAnimation>();
        // AnimationState is only touched after a successful load; otherwise the holder stays empty
        // and the rest of the section still works. Updating by zero applies the first pose at once
        // without advancing the animation.
        if (figure.Load("figure", "goblin"))
        {
            figure.AnimationState!.SetAnimation(0, "Idle", true);
            figure.Update(0);
        }
        var caption = UiFactory.Label(p, "HitCaption", "Heavy hit: screen shake, flash and colour fringe", UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        GalleryScene.Localize(caption, "GalleryEffects_HitCaption");
        Top(caption.RectTransform, 28, 80, 720, 44);
        var hit = UiFactory.Button(p, "HeavyHit", "Hit", ButtonStyle.Danger, new Vector2(200, 64));
        GalleryScene.LocalizeButton(hit, "GalleryEffects_Hit");
        Top(hit.RectTransform, 772, 240, 200, 64);
        hit.Clicked += EffectsGalleryDemo.HeavyHit;
        var vignette = UiFactory.Button(p, "Vignette", "Vignette", ButtonStyle.Secondary, new Vector2(200, 64));
        GalleryScene.LocalizeButton(vignette, "GalleryEffects_Vignette");
        Top(vignette.RectTransform, 772, 150, 200, 64);
        vignette.Clicked += () => CameraEvents.PostProcessEffect.Trigger(CameraEvents.PostProcessEffect.EffectType.VignettePulse, 1f, 0.8f);
    }

    /// <summary>
    /// Places a rectangle by its top-left corner, with y counted upward from the parent's bottom.
    /// For example, top 1700 with height 440 covers 1260 to 1700.
    /// </summary>
    private static void Top(RectTransform rt, float x, float top, float width, float height) =>
        rt.Place(Vector2.Zero, new Vector2(x, top), new Vector2(width, height), new Vector2(0, 1));

    /// <summary>
    /// Adds a titled panel 1000 wide whose top edge is at the given height. Callers must keep the
    /// panels apart themselves: the burst ends at 1260 and the next starts at 1230, which ends at
    /// 670, above the last one at 650.
    /// </summary>
    private static RectTransform Section(GameObject root, string name, string heading, float top, float height)
    {
        var panel = UiFactory.Panel(root, name, new Vector2(1000, height));
        Top(panel, 40, top, 1000, height);
        var label = UiFactory.Label(panel.GameObject, "Heading", heading, UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleLeft, bold: true);
        Top(label.RectTransform, 28, height - 14, 944, 40);
        // The localization key is made from the section name, so renaming a section also changes
        // the key its heading is looked up by.
        GalleryScene.Localize(label, "GalleryEffects_Section_" + name);
        return panel;
    }

}

/// <summary>Drives the effects page: repeats each demonstration on its own clock and keeps the page's labels current.</summary>
public sealed class EffectsGalleryDemo : Behaviour
{
    /// <summary>
    /// Seconds left until each demonstration next plays. The different starting values stagger the
    /// first plays at about 0.2, 0.5 and 1.2 seconds.
    /// </summary>
    private float _burstClock = 0.2f;
    private float _scrapClock = 0.5f;
    private float _shakeClock = 1.2f;
    /// <summary>
    /// What the pool label shows now. The counts of -1 match no real pool, so the first pool found
    /// always writes the label.
    /// </summary>
    private (int Playing, int Waiting, string Language) _shownPool = (-1, -1, string.Empty);
    private int _scrap;
    /// <summary>
    /// Scrap already launched but not yet added to the shown total.
    /// </summary>
    private int _pendingScrap;
    private IDisposable? _texts;

    public RectTransform? BurstRoot { get; set; }

    public Label? PoolLabel { get; set; }

    public Label? ScrapAmount { get; set; }

    public GrivelRewardEffectController? Scrap { get; set; }

    public List<GameObject> ScrapSources { get; set; } = new();

    public CameraManager? Cameras { get; set; }

    /// <summary>The heavy-hit camera feedback of a battle unit.</summary>
    public static void HeavyHit()
    {
        CameraEvents.Shake.Trigger(0.6f, 0.3f);
        CameraEvents.PostProcessEffect.Trigger(CameraEvents.PostProcessEffect.EffectType.Flash, 15f, 0.3f);
        CameraEvents.PostProcessEffect.Trigger(CameraEvents.PostProcessEffect.EffectType.ChromaticPulse, 1f, 0.3f);
    }

    public void PlayBurst()
    {
        if (BurstRoot == null)
        {
            return;
        }

        var size = BurstRoot.Size;
        // A random point around the stage's centre, up to 30% of the width to either side and from
        // 15% of the height below to 20% above. On a 988 by 290 stage that is x within about ±296
        // and y from -43.5 to 58.
        var at = new Vector3(EffectRandom.Range(-size.X * 0.3f, size.X * 0.3f), EffectRandom.Range(-size.Y * 0.15f, size.Y * 0.2f), 0f);
        EffectManager.Instance?.Play(new EffectRequest(EffectsGalleryScene.BurstEffect, parent: BurstRoot.GameObject, localPos: at));
    }

    /// <summary>Two gains at once, from the chest and from the reel: their icons land as one total.</summary>
    public void PlayScrapFly()
    {
        // Both sources are indexed below, so a shorter list plays nothing and books nothing.
        if (Scrap == null || ScrapSources.Count < 2)
        {
            return;
        }

        // Must equal the sum of the two gains below, 5 + 7. It is booked before the flights start,
        // so an event raised as early as the calls themselves would already find it.
        _pendingScrap += 12;
        // Neither flight is awaited, so both are under way together.
        Scrap.PlayAsync(GrivelEffectRequest.RewardFromUI(5, ScrapSources[0])).Detach();
        Scrap.PlayAsync(GrivelEffectRequest.RewardFromUI(7, ScrapSources[1])).Detach();
    }

    /// <summary>
    /// The subscription is held only while the component is enabled; OnDisable disposes it, and
    /// enabling again makes a new one.
    /// </summary>
    protected override void OnEnable() => _texts = EventBus.Subscribe<ZMUIFloatingTextSpawnEvent>(OnBusEvent);

    protected override void OnDisable()
    {
        _texts?.Dispose();
        _texts = null;
    }

    /// <summary>The total text of the flights is where the page's scrap label takes its new amount, as the battle's
    /// label does on the inventory's notification.</summary>
    public void OnBusEvent(ZMUIFloatingTextSpawnEvent e)
    {
        // The bus carries events for other spawners too, and only those on this controller's
        // channel may move the total.
        if (Scrap == null || e.channel != Scrap.floatingTextChannel)
        {
            return;
        }

        // The first matching event takes everything pending and clears it, so a later one adds
        // nothing twice. With two plays booked before any text, 24 is added at once and the next
        // event adds 0.
        _scrap += _pendingScrap;
        _pendingScrap = 0;
        if (ScrapAmount != null)
        {
            // Groups thousands by the current culture and still shows a digit for zero: 1234
            // becomes 1,234 in US English, and 0 stays 0.
            ScrapAmount.Text = _scrap.ToString("#,0", CultureInfo.CurrentCulture);
        }
    }

    protected override void Update()
    {
        // The back key leaves the page for the gallery, as its button does.
        if (tovask.Engine.Input.GameInput.BackPressed)
        {
            SceneManager.LoadScene(GalleryScene.Name);
            // Leaves before the countdowns, so no new effect starts in the frame that asks for the
            // other scene.
            return;
        }

        var dt = GameTime.DeltaTime;
        // The clock is set back to its full period rather than increased by it, so a long frame
        // causes one play and not a series to catch up. A button press leaves the clock as it is.
        if ((_burstClock -= dt) <= 0f)
        {
            _burstClock = 1.4f;
            PlayBurst();
        }

        if ((_scrapClock -= dt) <= 0f)
        {
            _scrapClock = 3.5f;
            PlayScrapFly();
        }

        if ((_shakeClock -= dt) <= 0f)
        {
            _shakeClock = 2.5f;
            HeavyHit();
        }

        var pool = EffectManager.Instance?.FindPool(EffectsGalleryScene.BurstEffect);
        // Rewrites the text only when a count or the language has changed, which spares formatting
        // it every frame and still follows a language switch. While no pool is found, the label
        // keeps its last text.
        if (PoolLabel != null && pool != null && (pool.ActiveCount, pool.IdleCount, LocalizationManager.CurrentLocaleCode) != _shownPool)
        {
            _shownPool = (pool.ActiveCount, pool.IdleCount, LocalizationManager.CurrentLocaleCode);
            // A missing or empty translation falls back to the English text. A translation may use
            // {0} for playing and {1} for waiting; a higher index would make string.Format throw.
            var format = LocalizationManager.GetLoc("ui", "GalleryEffects_Pool", false) is { Length: > 0 } f ? f : "{0} playing · {1} waiting";
            PoolLabel.Text = string.Format(CultureInfo.InvariantCulture, format, pool.ActiveCount, pool.IdleCount);
        }
    }
}
