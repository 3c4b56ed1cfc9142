using System.Numerics;
using tovask.Engine;
using tovask.Engine.Particles;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Events;
using tovask.Engine.UI.Gallery;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The canvas utilities on the widget gallery's second page, each at work: the frame-rate readout; a card sliding in a
/// clipped window whose ribbon is moved into a dynamic canvas above it and follows the card outside the clip; a pad
/// that takes taps only on its two rings (and counts them); and a sparkle that keeps its scale in proportion to its
/// breathing box. Main thread, from the executable's start-up and the gallery's build.
/// </summary>
public static class CanvasUtilitiesGallerySection
{
    public const string FpsKey = "Gallery_CanvasFps";
    public const string ClipKey = "Gallery_CanvasClip";
    public const string TouchKey = "Gallery_CanvasTouch";
    public const string HitsKey = "Gallery_CanvasHits";
    public const string ScaleKey = "Gallery_CanvasScale";
    public const string RibbonKey = "Gallery_CanvasRibbon";

    private const float CellWidth = 226;
    private const float CellHeight = 250;

    public static void Register() =>
        GalleryScene.AddSection("CanvasUtilities", "CANVAS UTILITIES", 330, Build);

    private static void Build(GameObject panel)
    {
        var demo = panel.AddComponent<CanvasUtilitiesDemo>();

        // The frame-rate readout.
        var fpsCell = Cell(panel, "FpsCell", 0, FpsKey, "Frame rate");
        var fps = UiFactory.Label(fpsCell, "FpsReadout", "<b>0.0 FPS</b>\n0.0 ms", UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleCenter);
        fps.RectTransform.Stretch(8, 8, 8, 8);
        fps.GameObject.AddComponent<FpsToLabel>();

        // A clipped window with a sliding card; its ribbon leaves the clip for the dynamic canvas and follows the card.
        var clipCell = Cell(panel, "ClipCell", 1, ClipKey, "Leaves its clip");
        var window = UiFactory.Rect(clipCell, "ClipWindow", Vector2.Zero).Stretch(10, 10, 100, 10);
        window.GameObject.AddComponent<RectMask>();
        var windowBack = window.GameObject.AddComponent<Image>();
        windowBack.Color = UiTheme.Night;
        windowBack.RaycastTarget = false;
        var card = UiFactory.Panel(window.GameObject, "SlidingCard", new Vector2(120, 124), UiTheme.PanelHigh, shadow: false);
        card.Place(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(120, 124), new Vector2(0.5f, 0));
        var coin = UiFactory.Icon(card.GameObject, "CardIcon", "coin", 64);
        coin.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(64, 64));
        var ribbon = UiFactory.Panel(card.GameObject, "CardRibbon", new Vector2(130, 44), UiTheme.Accent, shadow: false);
        // Over the card's top edge and above the window's, where the clip would cut it.
        ribbon.Place(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(130, 44), new Vector2(0.5f, 0));
        var ribbonText = UiFactory.Label(ribbon.GameObject, "RibbonText", "NEW", UiTheme.SmallSize, UiTheme.Background, TextAnchor.MiddleCenter, bold: true);
        ribbonText.RectTransform.Stretch();
        GalleryScene.Localize(ribbonText, RibbonKey);
        var tag = ribbon.GameObject.AddComponent<UIDynamicGroupTag>();
        tag.updateMode = FollowUpdateMode.PerFrameWhenChanged;
        var dynamicCanvas = new GameObject("DynamicCanvas", panel);
        dynamicCanvas.AddComponent<RectTransform>().Stretch();
        var overlay = dynamicCanvas.AddComponent<Canvas>();
        overlay.OverrideSorting = true;
        overlay.SortingOrder = 5;
        var binder = clipCell.AddComponent<UIDynamicCanvasBinder>();
        binder.dynamicCanvasRoot = dynamicCanvas.GetComponent<RectTransform>();
        demo.Card = card;
        demo.Binder = binder;

        // A pad that takes taps only on its two rings.
        var touchCell = Cell(panel, "TouchCell", 2, TouchKey, "Taps on the rings only");
        var pad = UiFactory.Rect(touchCell, "TouchPad", Vector2.Zero).Stretch(10, 10, 90, 10);
        var padImage = pad.GameObject.AddComponent<Image>();
        padImage.Color = UiTheme.Night;
        var filter = pad.GameObject.AddComponent<CompositeRaycastFilter>();
        var left = UiFactory.Icon(pad.GameObject, "RingLeft", "circle", 70);
        left.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-52, 14), new Vector2(64, 64));
        var right = UiFactory.Icon(pad.GameObject, "RingRight", "circle", 70);
        right.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(52, 14), new Vector2(64, 64));
        foreach (var ring in new[] { left, right })
        {
            ring.Color = UiTheme.Primary;
            ring.RaycastTarget = false;
        }

        filter.targetAreas = [left.RectTransform, right.RectTransform];
        var hits = UiFactory.Label(pad.GameObject, "TouchHits", string.Empty, UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleCenter);
        hits.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(200, 36));
        var counter = pad.GameObject.AddComponent<CanvasUtilitiesDemo.TapCounter>();
        counter.Label = hits;

        // A sparkle in a breathing box, its scale following the box.
        var scaleCell = Cell(panel, "ScaleCell", 3, ScaleKey, "Scales with its box");
        var box = UiFactory.Rect(scaleCell, "SparkleBox", new Vector2(100, 100));
        box.Place(new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        var boxFrame = box.GameObject.AddComponent<Image>();
        boxFrame.SetSprite("panel_outline");
        boxFrame.Type = ImageType.Sliced;
        boxFrame.Color = UiTheme.Line;
        boxFrame.RaycastTarget = false;
        var sparkle = box.GameObject.AddComponent<ParticleSystem>();
        sparkle.SpriteName = "spark";
        var e = sparkle.Emitter;
        e.Loop = true;
        e.Duration = 1f;
        e.RatePerSecond = 24;
        e.SpeedMin = 20;
        e.SpeedMax = 60;
        e.LifetimeMin = 0.5f;
        e.LifetimeMax = 0.9f;
        e.SizeMin = 14;
        e.SizeMax = 24;
        e.EndSize = 0.3f;
        e.StartColor = Color.FromHex("#FFE08A");
        e.EndColor = UiTheme.Accent.WithAlpha(0.1f);
        sparkle.Play();
        box.GameObject.AddComponent<SyncUIParticleScale>();
        demo.Box = box;
    }

    private static GameObject Cell(GameObject panel, string name, int index, string key, string caption)
    {
        var cell = UiFactory.Panel(panel, name, new Vector2(CellWidth, CellHeight), UiTheme.PanelHigh.WithAlpha(0.5f), shadow: false);
        cell.Place(Vector2.Zero, new Vector2(22 + (index * (CellWidth + 16)), 24), new Vector2(CellWidth, CellHeight), Vector2.Zero);
        var label = UiFactory.Label(cell.GameObject, name + "Caption", caption, UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleCenter);
        label.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(CellWidth - 12, 48));
        GalleryScene.Localize(label, key);
        return cell.GameObject;
    }
}

/// <summary>Drives the canvas utilities section: binds the clipped card's ribbon once the page shows, slides the card
/// and breathes the sparkle's box, on real time. Main thread.</summary>
public sealed class CanvasUtilitiesDemo : Behaviour
{
    public RectTransform? Card { get; set; }

    public RectTransform? Box { get; set; }

    public UIDynamicCanvasBinder? Binder { get; set; }

    protected override void Start() => Binder?.BindToDynamicOnce();

    protected override void Update()
    {
        var t = GameTime.UnscaledTime;
        if (Card != null)
        {
            Card.AnchoredPosition = new Vector2(MathF.Sin(t * 1.4f) * 60f, Card.AnchoredPosition.Y);
        }

        if (Box != null)
        {
            var s = 100f + (MathF.Sin(t * 2f) * 30f);
            Box.SizeDelta = new Vector2(s, s);
        }
    }

    /// <summary>Counts the taps its pad takes (its filter lets only those on the rings through).</summary>
    public sealed class TapCounter : Behaviour, IPointerClickHandler
    {
        private int _hits;
        private string? _language;

        public Label? Label { get; set; }

        protected override void Update()
        {
            // Written again in the language the gallery switches to.
            if (_language != LocalizationManager.GetCurrentLanguageCode())
            {
                Show();
            }
        }

        public void OnPointerClick(PointerEventData eventData)
        {
            _hits++;
            Show();
        }

        private void Show()
        {
            _language = LocalizationManager.GetCurrentLanguageCode();
            if (Label != null)
            {
                Label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizationManager.GetLoc("ui", CanvasUtilitiesGallerySection.HitsKey), _hits);
            }
        }
    }
}
