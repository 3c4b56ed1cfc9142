/*
 * Builds two start-up screens as object trees in code: the loading view, registered as a template
 * under its scene name, and the boot screen, built on a canvas the caller passes in. Both keep
 * their root inactive while children are added, hand the widgets to their view component and to
 * StartupMotion, and activate the root last. They share the helpers for the backdrop, the sparks
 * and the figures, and most of their texts come from LookupText components keyed into the "ui"
 * table. The object names "Spark" and "Bob" are a contract with StartupMotion, which finds its
 * images by them.
 */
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
    /// <summary>
    /// Order matters: the builder puts the first key on the label, and StartupMotion starts at
    /// index 0 of the same array, so the two agree on the first frame. Three keys at 3.2 seconds
    /// each repeat after 9.6 seconds. At least one entry must stay, because the builder reads index
    /// 0.
    /// </summary>
    public static readonly string[] LoadingTipKeys = ["Loading_Tip1", "Loading_Tip2", "Loading_Tip3"];

    /// <summary>Text keys of the boot screen (table "ui").</summary>
    public const string GameTitleKey = "Boot_GameTitle";
    public const string TaglineKey = "Boot_Tagline";
    public const string VersionKey = "Boot_Version";
    public const string ErrorTitleKey = "Boot_ErrorTitle";
    public const string ErrorDescKey = "Boot_ErrorDesc";
    public const string RetryKey = "Boot_Retry";

    /// <summary>The symbols shown on the boot screen's three reels.</summary>
    public static readonly string[] BootReelSymbols = ["Atk", "Heal", "Grivel"];

    /// <summary>The backdrop colours of the start-up screens, top and bottom.</summary>
    public static Color BackdropTop => UiTheme.C("night", "#1E2334");
    public static Color BackdropBottom => Color.FromHex("#3A1F52");

    /// <summary>
    /// The key also names the root object in the builder. This must run before the asset system is
    /// asked for that key.
    /// </summary>
    public static void Register() => AssetSystem.RegisterTemplate(SceneNames.LoadingSceneScreen, BuildLoadingSceneScreen);

    /// <summary>The loading view: the party running over the backdrop, a heading, a rotating tip, the bar and the
    /// percentage.</summary>
    public static GameObject BuildLoadingSceneScreen()
    {
        var root = new GameObject(SceneNames.LoadingSceneScreen);
        // StartupMotion.Start collects the sparks and looks up the tip's label only once, so the
        // root stays inactive until the tree is complete and Tip is set. Activating it earlier
        // could leave the motion without some of its pieces.
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        Backdrop(root);
        Sparks(root, 14);

        var stage = UiFactory.Rect(root, "Party", new Vector2(900, 420));
        stage.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(900, 420));
        var floor = UiFactory.Icon(stage.GameObject, "Floor", "shadow", 760);
        // With the aspect lock off, the 760 icon can be flattened to 760 by 70. It spans 10 to 80
        // above the stage's bottom edge, so the figures' feet at 36 stand inside the shadow.
        floor.PreserveAspect = false;
        floor.Color = new Color(0, 0, 0, 0.45f);
        floor.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(760, 70), new Vector2(0.5f, 0));
        Figure(stage.GameObject, "knight", "Run", new Vector2(-240, 36), 1.5f, false);
        Figure(stage.GameObject, "mage", "Run", new Vector2(0, 36), 1.5f, false);
        Figure(stage.GameObject, "rogue", "Run", new Vector2(240, 36), 1.5f, false);

        var title = UiFactory.Label(root, "Title", string.Empty, UiTheme.TitleSize, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(900, 96));
        title.Shadow = UiTheme.TextShadow;
        title.GameObject.AddComponent<LookupText>().Set("ui", LoadingTitleKey, string.Empty);

        var tipPanel = UiFactory.Panel(root, "TipPanel", new Vector2(920, 160), UiTheme.Panel.WithAlpha(0.85f));
        tipPanel.Place(new Vector2(0.5f, 0), new Vector2(0, 560), new Vector2(920, 160));
        var bulb = UiFactory.Icon(tipPanel.GameObject, "TipIcon", "spark", 64);
        bulb.Color = UiTheme.Accent;
        bulb.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(64, 64), new Vector2(0, 0.5f));
        var tip = UiFactory.Label(tipPanel.GameObject, "Tip", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft);
        // The icon spans 36 to 100 from the panel's left edge, so starting the text at 128 leaves
        // a gap of 28 between them.
        tip.RectTransform.Stretch(128, 40, 16, 16);
        tip.WordWrap = true;
        tip.LineSpacing = 1.25f;
        var tipText = tip.GameObject.AddComponent<LookupText>();
        tipText.Set("ui", LoadingTipKeys[0], string.Empty);

        var slider = ProgressSlider(root, "ProgressBar", new Vector2(840, 40));
        slider.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(840, 40));
        // The first text comes from the view's own formatter and matches the slider's starting
        // value of 0, so bar and number agree before any progress is reported.
        var percent = UiFactory.Label(root, "Percent", LoadingSceneScreen.FormatPercent(0), UiTheme.HeadingSize, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        percent.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 320), new Vector2(400, 64));

        var view = root.AddComponent<LoadingSceneScreen>();
        view.progressSlider = slider;
        view.progressText = percent;
        var motion = root.AddComponent<StartupMotion>();
        // StartupMotion changes the key on this LookupText and fades the Label it finds on the
        // same object, so both components must stay together on "Tip".
        motion.Tip = tipText;
        motion.TipKeys = LoadingTipKeys;
        motion.Title = title;
        root.SetActive(true);
        return root;
    }

    /// <summary>The boot scene's screen: the game's name over three reels and the party, the status line with a
    /// spinner, the version, and the hidden content error with its retry button.</summary>
    public static BootScreenView BuildBootScreen(GameObject canvas)
    {
        var root = UiFactory.Rect(canvas, "BootScreen", Vector2.Zero).Stretch().GameObject;
        root.SetActive(false);
        Backdrop(root);
        Sparks(root, 16);

        var name = UiFactory.Label(root, "GameTitle", string.Empty, 132, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        name.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 1480), new Vector2(1000, 190));
        name.Shadow = new Color(0, 0, 0, 0.55f);
        name.GameObject.AddComponent<LookupText>().Set("ui", GameTitleKey, string.Empty);
        var tagline = UiFactory.Label(root, "Tagline", string.Empty, UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleCenter);
        tagline.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 1390), new Vector2(1000, 72));
        tagline.GameObject.AddComponent<LookupText>().Set("ui", TaglineKey, string.Empty);

        const float reelW = 220, reelH = 300, gap = 40;
        // The offset (i - 1) centres exactly three reels: the pitch is 220 + 40 = 260, giving
        // -260, 0 and 260 in a row 740 wide. A fourth symbol would land at 520 and pull the row
        // off centre, so a change in the number of symbols needs a new formula.
        for (var i = 0; i < BootReelSymbols.Length; i++)
        {
            var reel = UiFactory.Panel(root, "Reel" + (i + 1), new Vector2(reelW, reelH), UiTheme.Panel);
            reel.Place(new Vector2(0.5f, 0), new Vector2((i - 1) * (reelW + gap), 1020), new Vector2(reelW, reelH));
            var frame = UiFactory.Rect(reel.GameObject, "Frame", Vector2.Zero).Stretch();
            var frameImage = frame.GameObject.AddComponent<Image>();
            frameImage.SetSprite("panel_outline");
            frameImage.Type = ImageType.Sliced;
            frameImage.Color = UiTheme.Accent.WithAlpha(0.85f);
            // The frame covers the whole reel but is only decoration, so it must not catch taps.
            frameImage.RaycastTarget = false;
            // The name "Bob" is what makes StartupMotion move this icon; renaming it stops the
            // motion without any error. The centred position set below becomes the point it swings
            // around.
            var icon = UiFactory.Icon(reel.GameObject, "Bob", UiTheme.SymbolIcon(BootReelSymbols[i]), 150);
            icon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150));
        }

        var party = UiFactory.Rect(root, "Party", new Vector2(900, 320));
        party.Place(new Vector2(0.5f, 0), new Vector2(0, 560), new Vector2(900, 320), new Vector2(0.5f, 0));
        var floor = UiFactory.Icon(party.GameObject, "Floor", "shadow", 760);
        floor.PreserveAspect = false;
        floor.Color = new Color(0, 0, 0, 0.45f);
        floor.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(760, 60), new Vector2(0.5f, 0));
        Figure(party.GameObject, "knight", "Idle", new Vector2(-230, 24), 1.3f, false);
        Figure(party.GameObject, "mage", "Idle", new Vector2(0, 24), 1.3f, false);
        Figure(party.GameObject, "rogue", "Idle", new Vector2(230, 24), 1.3f, false);

        var spinnerRect = UiFactory.Rect(root, "Spinner", new Vector2(96, 96));
        spinnerRect.Place(new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(96, 96));
        // The arc sits on a child, while the view receives the outer "Spinner" object, so
        // switching that one object hides or shows the whole spinner.
        var spinner = new GameObject("Arc", spinnerRect.GameObject).AddComponent<AdaptiveLoadingSpinner>();
        spinner.Color = UiTheme.Accent;
        spinner.relativeSize = 0.9f;
        spinner.maxSize = 90f;
        spinner.maxThickness = 10f;
        var status = UiFactory.Label(root, "Status", string.Empty, UiTheme.BodySize, UiTheme.TextDim, TextAnchor.MiddleCenter);
        status.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(1000, 60));
        // The view gets the LookupText and not the Label, so it changes the status by text key.
        // The preparing key is only the first one shown.
        var statusText = status.GameObject.AddComponent<LookupText>();
        statusText.Set("ui", BootScreenView.PreparingKey, string.Empty);
        // Unlike its neighbours, this label gets no LookupText: the view receives the Label
        // itself, and the text stays empty until something sets it.
        var version = UiFactory.Label(root, "Version", string.Empty, UiTheme.SmallSize,
            UiTheme.TextDim.WithAlpha(0.8f), TextAnchor.MiddleCenter);
        version.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(600, 44));

        var view = root.AddComponent<BootScreenView>();
        // Fills the error fields of the view, so it has to run after the view is added and before
        // the root is activated.
        BuildBootError(root, view);
        view.statusText = statusText;
        view.spinner = spinnerRect.GameObject;
        view.versionLabel = version;
        var motion = root.AddComponent<StartupMotion>();
        // Only Title is set here. With Tip null and TipKeys empty, StartupMotion skips its tip
        // step and still moves the sparks, the reel icons and the title.
        motion.Title = name;
        root.SetActive(true);
        return view;
    }

    /// <summary>
    /// Builds the error box on a full-screen layer and returns its parts through the view's fields.
    /// The texts are bound by key, except the error code, whose label is handed over empty.
    /// </summary>
    private static void BuildBootError(GameObject root, BootScreenView view)
    {
        var layer = UiFactory.Rect(root, "ContentError", Vector2.Zero).Stretch().GameObject;
        var group = layer.AddComponent<CanvasGroup>();
        UiFactory.Fill(layer, "Dim", UiTheme.Dim);
        // The contents hang from the top edge and must fit the height of 640: icon 40 to 124,
        // title 140 to 212, divider 228 to 231, description 252 to 392, code 400 to 440. The
        // button stands 48 above the bottom and is 120 high, so its top is at 472, 32 below the
        // code line. Making one piece taller means moving those under it.
        const float width = 900, height = 640;
        var panel = UiFactory.Panel(layer, "Panel", new Vector2(width, height));
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(width, height));
        var p = panel.GameObject;
        var icon = UiFactory.Icon(p, "WarningIcon", "circle", 84);
        icon.Color = UiTheme.DangerDark;
        icon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(84, 84), new Vector2(0.5f, 1));
        var mark = UiFactory.Label(icon.GameObject, "Mark", "!", 60, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        mark.RectTransform.Stretch();
        var title = UiFactory.Label(p, "Title", string.Empty, UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(width - 96, 72), new Vector2(0.5f, 1));
        title.GameObject.AddComponent<LookupText>().Set("ui", ErrorTitleKey, string.Empty);
        var line = UiFactory.Fill(p, "Divider", UiTheme.Line);
        line.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -228), new Vector2(width - 96, 3), new Vector2(0.5f, 1));
        line.RaycastTarget = false;
        var description = UiFactory.Label(p, "Description", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleCenter);
        description.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -252), new Vector2(width - 112, 140), new Vector2(0.5f, 1));
        description.WordWrap = true;
        description.LineSpacing = 1.25f;
        description.GameObject.AddComponent<LookupText>().Set("ui", ErrorDescKey, string.Empty);
        var code = UiFactory.Label(p, "ErrorCode", string.Empty, UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleCenter);
        code.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -400), new Vector2(width - 112, 40), new Vector2(0.5f, 1));
        code.Ellipsis = true;
        var retry = UiFactory.Button(p, "RetryButton", string.Empty, ButtonStyle.Primary, new Vector2(440, 120));
        retry.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(440, 120), new Vector2(0.5f, 0));
        // Relies on UiFactory.Button making a child named "Label". The null-forgiving mark checks
        // nothing at run time, so renaming that child would break the build of the boot screen
        // here.
        retry.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", RetryKey, string.Empty);
        view.errorPanel = layer;
        // The group covers the dim and the panel together, while errorFrame is the panel alone, so
        // the view can fade the whole layer and animate the box separately.
        view.errorGroup = group;
        view.errorFrame = panel;
        view.errorCodeLabel = code;
        view.retryButton = retry;
    }

    /// <summary>
    /// A clear button over the whole of <paramref name="parent"/>, so a tap anywhere on it counts: it neither shows nor
    /// tints nor scales when pressed.
    /// </summary>
    public static Button TouchArea(GameObject parent, string name)
    {
        var clear = new Color(0, 0, 0, 0);
        var touch = UiFactory.Rect(parent, name, Vector2.Zero).Stretch();
        // RaycastTarget is left as it is, unlike on the decorative images, because this image is
        // what receives the tap although its alpha is 0.
        var image = touch.GameObject.AddComponent<Image>();
        image.Color = clear;
        var button = touch.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.PressedScale = 1f;
        // Each state colour is set to clear as well, since a state left at another colour could
        // tint the image and make the area visible.
        button.BaseColor = clear;
        button.NormalColor = clear;
        button.HighlightedColor = clear;
        button.PressedColor = clear;
        return button;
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
            // The remainders keep x within 60 to 1019, y within 160 to 1779 and size within 18 to
            // 39. For i = 3, 1191 % 960 = 231 gives x = 291, 2199 % 1620 = 579 gives y = 739, and
            // 18 + 21 gives size 39.
            var y = 160 + ((i * 733) % 1620);
            var size = 18 + ((i * 7) % 22);
            var spark = UiFactory.Icon(layer.GameObject, "Spark", "soft_dot", size);
            // Sparks 0, 3, 6 and so on take the accent colour. The alpha of 0.35 holds only until
            // StartupMotion's first update, which then drives it between 0.15 and 0.55.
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
            // The empty holder stays in the tree. The builders here ignore the result, so a figure
            // that cannot be loaded is simply missing from the screen.
            return null;
        }

        skeleton.Scale = scale;
        // Keeps the figure moving on real time, like StartupMotion, even when game time is slowed
        // or stopped.
        skeleton.UnscaledTime = true;
        skeleton.RaycastTarget = false;
        // Skeleton and AnimationState are used without a null check because Load has succeeded by
        // this point; keep these lines after it.
        skeleton.Skeleton!.FlipX = flip;
        skeleton.AnimationState!.SetAnimation(0, animation, true);
        // A step of zero seconds applies the animation's first pose now, so the figure is not
        // drawn unposed before its first regular update.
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
        // Both anchors start at the left edge and span the full height, and SizeDelta is zero, so
        // the fill has no width until the slider's value grows.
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
        // Set after the range, so 0 is already a valid value, and without raising a change event
        // during the build.
        slider.SetValueWithoutNotify(0);
        return slider;
    }
}
