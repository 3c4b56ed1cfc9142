using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The looks of the start-up views, registered as object templates under their asset keys: the loading view of a
/// scene switch ("LoadingSceneScreen"). Built from the theme and the generated art on the 1080x1920 canvas, inactive
/// until their references are set. Main thread.
/// </summary>
public static class StartupLooks
{
    /// <summary>Text keys of the loading view (table "ui").</summary>
    public const string LoadingTitleKey = "Loading_Title";
    public static readonly string[] LoadingTipKeys = ["Loading_Tip1", "Loading_Tip2", "Loading_Tip3"];

    /// <summary>The backdrop colours of the start-up screens, top and bottom.</summary>
    public static Color BackdropTop => UiTheme.C("night", "#1E2334");
    public static Color BackdropBottom => Color.FromHex("#3A1F52");

    public static void Register() => AssetSystem.RegisterTemplate(SceneNames.LoadingSceneScreen, BuildLoadingSceneScreen);

    /// <summary>The loading view: the party running over the backdrop, a heading, a rotating tip, the bar and the
    /// percentage.</summary>
    public static GameObject BuildLoadingSceneScreen()
    {
        var root = new GameObject(SceneNames.LoadingSceneScreen);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        Backdrop(root);
        Sparks(root, 14);

        var stage = UiFactory.Rect(root, "Party", new Vector2(900, 420));
        stage.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(900, 420));
        var floor = UiFactory.Icon(stage.GameObject, "Floor", "shadow", 760);
        floor.PreserveAspect = false;
        floor.Color = new Color(0, 0, 0, 0.45f);
        floor.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(760, 70), new Vector2(0.5f, 0));
        Figure(stage.GameObject, "knight", "Run", new Vector2(-240, 36), 1.5f, false);
        Figure(stage.GameObject, "mage", "Run", new Vector2(0, 36), 1.5f, false);
        Figure(stage.GameObject, "rogue", "Run", new Vector2(240, 36), 1.5f, false);

        var title = UiFactory.Label(root, "Title", string.Empty, UiTheme.TitleSize, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(900, 96));
        title.Shadow = new Color(0, 0, 0, 0.6f);
        title.GameObject.AddComponent<LookupText>().Set("ui", LoadingTitleKey, string.Empty);

        var tipPanel = UiFactory.Panel(root, "TipPanel", new Vector2(920, 160), UiTheme.Panel.WithAlpha(0.85f));
        tipPanel.Place(new Vector2(0.5f, 0), new Vector2(0, 560), new Vector2(920, 160));
        var bulb = UiFactory.Icon(tipPanel.GameObject, "TipIcon", "spark", 64);
        bulb.Color = UiTheme.Accent;
        bulb.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(64, 64), new Vector2(0, 0.5f));
        var tip = UiFactory.Label(tipPanel.GameObject, "Tip", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft);
        tip.RectTransform.Stretch(128, 40, 16, 16);
        tip.WordWrap = true;
        tip.LineSpacing = 1.25f;
        var tipText = tip.GameObject.AddComponent<LookupText>();
        tipText.Set("ui", LoadingTipKeys[0], string.Empty);

        var slider = ProgressSlider(root, "ProgressBar", new Vector2(840, 40));
        slider.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(840, 40));
        var percent = UiFactory.Label(root, "Percent", LoadingSceneScreen.FormatPercent(0), UiTheme.HeadingSize, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        percent.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 320), new Vector2(400, 64));

        var view = root.AddComponent<LoadingSceneScreen>();
        view.progressSlider = slider;
        view.progressText = percent;
        var motion = root.AddComponent<StartupMotion>();
        motion.Tip = tipText;
        motion.TipKeys = LoadingTipKeys;
        motion.Title = title;
        root.SetActive(true);
        return root;
    }

    /// <summary>The full-screen gradient backdrop of the start-up screens.</summary>
    public static GradientFill Backdrop(GameObject parent)
    {
        var rt = UiFactory.Rect(parent, "Backdrop", Vector2.Zero).Stretch();
        var fill = rt.GameObject.AddComponent<GradientFill>();
        fill.Top = BackdropTop;
        fill.Bottom = BackdropBottom;
        return fill;
    }

    /// <summary><paramref name="count"/> soft sparks spread over the canvas that drift and twinkle
    /// (<see cref="StartupMotion"/> moves every image named "Spark").</summary>
    public static void Sparks(GameObject parent, int count)
    {
        var layer = UiFactory.Rect(parent, "Sparks", Vector2.Zero).Stretch();
        for (var i = 0; i < count; i++)
        {
            // A fixed scatter, so every start looks the same.
            var x = 60 + ((i * 397) % 960);
            var y = 160 + ((i * 733) % 1620);
            var size = 18 + ((i * 7) % 22);
            var spark = UiFactory.Icon(layer.GameObject, "Spark", "soft_dot", size);
            spark.Color = (i % 3 == 0 ? UiTheme.Accent : UiTheme.Primary).WithAlpha(0.35f);
            spark.RectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(size, size));
        }
    }

    /// <summary>A figure of the generated skeleton playing <paramref name="animation"/> in a loop, its feet at
    /// <paramref name="position"/> (from the bottom centre of <paramref name="parent"/>).</summary>
    public static SkeletonAnimation? Figure(GameObject parent, string skin, string animation, Vector2 position, float scale, bool flip)
    {
        var holder = UiFactory.Rect(parent, "Figure_" + skin, new Vector2(200, 260));
        holder.Place(new Vector2(0.5f, 0), position, new Vector2(200, 260), new Vector2(0.5f, 0));
        var skeleton = holder.GameObject.AddComponent<SkeletonAnimation>();
        if (!skeleton.Load("figure", skin))
        {
            return null;
        }

        skeleton.Scale = scale;
        skeleton.UnscaledTime = true;
        skeleton.RaycastTarget = false;
        skeleton.Skeleton!.FlipX = flip;
        skeleton.AnimationState!.SetAnimation(0, animation, true);
        skeleton.Update(0);
        return skeleton;
    }

    /// <summary>A bar that shows a value from 0 to 1 and cannot be dragged: a dark track with a gold fill.</summary>
    public static Slider ProgressSlider(GameObject parent, string name, Vector2 size)
    {
        var rt = UiFactory.Rect(parent, name, size);
        var track = UiFactory.Rect(rt.GameObject, "Track", Vector2.Zero).Stretch();
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.SetSprite(UiTheme.PillSprite);
        trackImage.Type = ImageType.Sliced;
        trackImage.BorderScale = 0.6f;
        trackImage.Color = UiTheme.Background;
        trackImage.RaycastTarget = false;
        var fill = UiFactory.Rect(track.GameObject, "Fill", Vector2.Zero);
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(0, 1);
        fill.SizeDelta = Vector2.Zero;
        fill.Pivot = new Vector2(0, 0.5f);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.SetSprite(UiTheme.PillSprite);
        fillImage.Type = ImageType.Sliced;
        fillImage.BorderScale = 0.6f;
        fillImage.Color = UiTheme.Accent;
        fillImage.RaycastTarget = false;
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.FillRect = fill;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.SetValueWithoutNotify(0);
        return slider;
    }
}
