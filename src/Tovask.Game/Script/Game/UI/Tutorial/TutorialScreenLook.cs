/*
 * Builds the tutorial overlay in code and returns its wired TutorialScreen. Create calls the
 * private helpers for the parts, hands them to the screen and to each other, hides what must not
 * show yet and activates the canvas at the end. The spotlight takes its opening from the touch,
 * drag and memo frames through a function set in Create. Later siblings lie over earlier ones, so
 * the order of the calls in Create also decides what covers what.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using tovask.Tutorial;

namespace tovask;

/// <summary>
/// The look of the tutorial overlay ("TutorialScreen"): a root canvas above the popups and toasts with the input
/// blocker, the guide contents (the dimming around the framed element, the memo, touch, drag and drop frames with
/// their breathing outlines, the finger, the two text boxes with the speaking figure, name and line, and one text place
/// per anchor) and the two proxy targets of a placement. Built inactive, wired, then activated. Main thread.
/// </summary>
public static class TutorialScreenLook
{
    public const string Key = "TutorialScreen";
    public const int SortingOrder = 175;
    /// <summary>
    /// The text places and the text boxes share this size, so a box fits its place at any anchor.
    /// </summary>
    public const float TextBoxWidth = 984f;
    public const float TextBoxHeight = 300f;

    /// <summary>The speaking characters, by the sheets' "characterType": the captain and the mechanic, each in a figure
    /// of their own (a guide is never drawn as one of the heroes).</summary>
    public static readonly string[] CharacterSkins = { "captain", "mechanic" };

    /// <summary>Builds the overlay in the current scene and returns its screen.</summary>
    public static TutorialScreen Create()
    {
        var canvas = UiFactory.Canvas(Key, SortingOrder).GameObject;
        canvas.SetActive(false);
        var screen = canvas.AddComponent<TutorialScreen>();

        // Invisible, and a child of the canvas rather than of the contents, so it can block input
        // while no guide is showing.
        var blockerImage = UiFactory.Fill(canvas, "TutorialBlocker", new Color(0, 0, 0, 0));
        var blocker = blockerImage.GameObject.AddComponent<TutorialInputBlocker>();
        blocker.blockerImage = blockerImage;
        blockerImage.GameObject.SetActive(false);
        screen.waitInputBlocker = blocker;

        var contents = UiFactory.Rect(canvas, "TutorialContents", Vector2.Zero).Stretch().GameObject;
        screen.contents = contents;
        // While a guide shows, the frame up to its end (the battle and the guide's dim and frames) is kept in one copy.
        contents.AddComponent<CachedFrame>();

        var spotlightRect = UiFactory.Rect(contents, "Spotlight", Vector2.Zero).Stretch();
        var spotlight = spotlightRect.GameObject.AddComponent<TutorialSpotlight>();
        spotlight.top = Shade(spotlightRect.GameObject, "ShadeTop");
        spotlight.bottom = Shade(spotlightRect.GameObject, "ShadeBottom");
        spotlight.left = Shade(spotlightRect.GameObject, "ShadeLeft");
        spotlight.right = Shade(spotlightRect.GameObject, "ShadeRight");

        var memo = MemoFrame(contents);
        var touch = Frame<TutorialFocus>(contents, "TutorialTouchFocus", button: true);
        var drop = Frame<TutorialDrop>(contents, "TutorialDropFocus", button: false);
        var drag = Frame<TutorialDrag>(contents, "TutorialDragFocus", button: false);
        // The drop frame is handed to the drag frame and not to the screen.
        drag.tutorialDrop = drop;
        var finger = UiFactory.Icon(contents, "TutorialFinger", "tutorial_finger", 120);
        // The finger is positioned by a point near its upper left: on the 120 unit icon, 36 from
        // the left edge and 102 above the bottom.
        finger.RectTransform.Pivot = new Vector2(0.3f, 0.85f);
        finger.Color = UiTheme.Text;
        drag.finger = finger.RectTransform;
        finger.GameObject.SetActive(false);
        screen.memoFocus = memo;
        screen.touchFocus = touch;
        screen.dragFocus = drag;
        // Evaluated on each call, so the opening follows the current state. The first non-null
        // rectangle wins: touch, then drag, then the memo's target.
        spotlight.hole = () => touch.FramedRect ?? drag.FramedRect ?? MemoHole(memo);

        var places = UiFactory.Rect(contents, "TextPlaces", Vector2.Zero).Stretch().GameObject;
        foreach (FocusAnchor anchor in Enum.GetValues<FocusAnchor>())
        {
            screen.textParents[anchor] = TextPlace(places, anchor);
        }

        screen.tutorialTexts.Add(TextBox(contents, "TutorialText_0", figureLeft: true));
        screen.tutorialTexts.Add(TextBox(contents, "TutorialText_1", figureLeft: false));

        // The proxies sit beside the contents, not inside, so switching the contents off does not
        // switch them off. Their keys are also listed in TutorialFocusKeys.All.
        screen.dynamicDragSource = Proxy(canvas, TutorialPlacementRuntime.DynamicSourceKey);
        screen.dynamicDragTarget = Proxy(canvas, TutorialPlacementRuntime.DynamicTargetKey);

        // Hidden one by one as well as through their parent, so activating the contents later does
        // not bring up all the frames at once.
        memo.Hide();
        touch.Hide();
        drag.Hide();
        contents.SetActive(false);
        canvas.SetActive(true);
        return screen;
    }

    private static Image Shade(GameObject parent, string name)
    {
        var shade = UiFactory.Fill(parent, name, new Color(0.03f, 0.04f, 0.08f, 0.62f));
        // Catches taps on the dimmed area, which would otherwise reach the screen beneath.
        shade.RaycastTarget = true;
        return shade;
    }

    /// <summary>The memo: a tap anywhere moves on; while it frames an element it draws the outline around it.</summary>
    private static TutorialFocus MemoFrame(GameObject parent)
    {
        var rect = UiFactory.Rect(parent, "TutorialMemoFocus", Vector2.Zero).Stretch();
        // The transparent image gives the button a surface to be hit on; without a graphic it
        // would get no taps.
        var catcher = rect.GameObject.AddComponent<Image>();
        catcher.Color = new Color(0, 0, 0, 0);
        rect.GameObject.AddComponent<Button>();
        var memo = rect.GameObject.AddComponent<TutorialFocus>();
        // Keeps the memo stretched over the canvas instead of taking the target's size;
        // MemoOutlineFollower moves only the outline.
        memo.updateRect = false;
        var outline = Outline(rect.GameObject, "MemoOutline", UiTheme.Accent);
        outline.GameObject.AddComponent<MemoOutlineFollower>().memo = memo;
        return memo;
    }

    /// <summary>
    /// Returns the memo target's world rectangle grown by 5 on each side, or null when the memo is
    /// inactive or has no live target. A target at (100, 200) sized 80 x 40 gives (95, 195) sized
    /// 90 x 50.
    /// </summary>
    private static Engine.Rect? MemoHole(TutorialFocus memo)
    {
        var target = memo.mTarget;
        if (!memo.GameObject.ActiveInHierarchy || target == null || target.IsDestroyed || target.rectTransform == null)
        {
            return null;
        }

        var r = target.rectTransform.WorldRect;
        return new Engine.Rect(r.X - 5, r.Y - 5, r.Width + 10, r.Height + 10);
    }

    /// <summary>
    /// Makes a frame with a transparent catcher and five outlines. Only a frame asked for with a
    /// button gets one; the drag and drop frames have just the catcher.
    /// </summary>
    private static T Frame<T>(GameObject parent, string name, bool button)
        where T : TutorialFocus, new()
    {
        var rect = UiFactory.Rect(parent, name, new Vector2(200, 200));
        var catcher = rect.GameObject.AddComponent<Image>();
        catcher.Color = new Color(0, 0, 0, 0);
        if (button)
        {
            rect.GameObject.AddComponent<Button>();
        }

        var frame = rect.GameObject.AddComponent<T>();
        // The position in this array is the variant number used as index below, so reordering the
        // colours changes which variant shows which.
        var colours = new[] { UiTheme.Accent, UiTheme.Accent, UiTheme.Success, UiTheme.Primary, UiTheme.Primary };
        for (var variant = 0; variant < colours.Length; variant++)
        {
            var outline = Outline(rect.GameObject, "Outline_" + variant, colours[variant]);
            outline.RectTransform.Stretch(-8, -8, -8, -8);
            // Both collections hold the same outline object, so switching it through one also
            // changes what the other shows.
            frame.focusObjs[variant] = outline.GameObject;
            frame.targetObjs[variant] = outline.GameObject;
        }

        return frame;
    }

    /// <summary>
    /// The negative insets push the outline 8 beyond its parent on each side, so a 200 x 200 frame
    /// gets one of 216 x 216. It takes no taps, which leaves them to the catcher.
    /// </summary>
    private static Image Outline(GameObject parent, string name, Color colour)
    {
        var rect = UiFactory.Rect(parent, name, Vector2.Zero).Stretch(-8, -8, -8, -8);
        var image = rect.GameObject.AddComponent<Image>();
        image.SetSprite("tutorial_frame");
        image.Type = ImageType.Sliced;
        image.Color = colour;
        image.RaycastTarget = false;
        rect.GameObject.AddComponent<TutorialFramePulse>();
        return image;
    }

    private static RectTransform TextPlace(GameObject parent, FocusAnchor anchor)
    {
        // Only the height of the anchor counts: 1 gives 1500 above the canvas bottom, 0.5 gives
        // 960 and any other value 430. Anchors that differ only in X therefore share one spot,
        // centred horizontally.
        var n = TutorialFocusTarget.GetAnchorNormalizedPosition(anchor);
        var y = n.Y switch { 1f => 1500f, 0.5f => 960f, _ => 430f };
        var place = UiFactory.Rect(parent, "TextPlace_" + anchor, new Vector2(TextBoxWidth, TextBoxHeight));
        place.Place(new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(TextBoxWidth, TextBoxHeight));
        return place;
    }

    private static TutorialText TextBox(GameObject parent, string name, bool figureLeft)
    {
        var panel = UiFactory.Panel(parent, name, new Vector2(TextBoxWidth, TextBoxHeight), UiTheme.Night);
        panel.GameObject.SetActive(false);
        var text = panel.GameObject.AddComponent<TutorialText>();
        var edge = UiFactory.Fill(panel.GameObject, "Edge", UiTheme.Accent);
        edge.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(TextBoxWidth - 48, 6), new Vector2(0.5f, 1));
        edge.RaycastTarget = false;

        const float figureWidth = 260f;
        var side = figureLeft ? 0f : 1f;
        // Figure i wears skin i, so both arrays must keep the same order; a further skin gets its
        // figure from this loop.
        var figures = new SkeletonAnimation?[CharacterSkins.Length];
        for (var i = 0; i < CharacterSkins.Length; i++)
        {
            var holder = UiFactory.Rect(panel.GameObject, "Figure_" + i, new Vector2(figureWidth, TextBoxHeight));
            // A figure stands on its holder's pivot: the bottom centre of its column beside the text.
            var centre = 24 + (figureWidth / 2);
            // The centre is 24 + 260 / 2 = 154 from the panel's left edge, or -154 from its right
            // edge, so the column spans 24 to 284 from that side.
            holder.Place(new Vector2(side, 0), new Vector2(figureLeft ? centre : -centre, 24), new Vector2(figureWidth, TextBoxHeight - 24), new Vector2(0.5f, 0));
            var figure = holder.GameObject.AddComponent<SkeletonAnimation>();
            figure.Scale = 0.85f;
            // Keeps the figure moving while the game's time scale is slowed or zero.
            figure.UnscaledTime = true;
            figure.RaycastTarget = false;
            if (!figureLeft)
            {
                // Mirrors the right-hand figure to face the other way; the pivot is centred
                // horizontally, so it stays in its column.
                holder.LocalScale = new Vector2(-1, 1);
            }

            holder.GameObject.SetActive(false);
            figures[i] = figure;
        }

        text.characterSpines = figures;
        text.characterSkins = CharacterSkins;
        // The text starts 300 in from the figure's side, 16 past the column, and ends 40 before
        // the other edge, leaving 644 in both boxes.
        var textLeft = figureLeft ? figureWidth + 40 : 40;
        var textRight = figureLeft ? 40 : figureWidth + 40;
        var speaker = UiFactory.Label(panel.GameObject, "Name", string.Empty, UiTheme.BodySize, UiTheme.Accent, TextAnchor.MiddleLeft, bold: true);
        // The insets are left, right, top and bottom: the name takes 24 to 80 from the top, and
        // the line starts below it at 84.
        speaker.RectTransform.Stretch(textLeft, textRight, 24, TextBoxHeight - 80);
        speaker.RaycastTarget = false;
        text.nameLabel = speaker;
        var line = UiFactory.Label(panel.GameObject, "Line", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.UpperLeft);
        line.RectTransform.Stretch(textLeft, textRight, 84, 28);
        line.WordWrap = true;
        line.RaycastTarget = false;
        text.textLabel = line;

        // The box takes no touch: a tap on it reaches the memo under it.
        foreach (var graphic in panel.GameObject.GetComponentsInChildren<Graphic>(true))
        {
            // The search includes inactive objects, which it must, since the panel and its figures
            // are switched off here.
            graphic.RaycastTarget = false;
        }

        return text;
    }

    private static TutorialFocusTarget Proxy(GameObject parent, string key)
    {
        var rect = UiFactory.Rect(parent, key, new Vector2(110, 110));
        // Switched off before the component is added, so the key and the ready flag are set before
        // the target is first active.
        rect.GameObject.SetActive(false);
        var proxy = rect.GameObject.AddComponent<TutorialFocusTarget>();
        proxy.Key = key;
        proxy.IsAutoReady = false;
        return proxy;
    }

    /// <summary>Keeps the memo's outline around the element it points at (the memo itself covers the canvas).</summary>
    private sealed class MemoOutlineFollower : Behaviour
    {
        public TutorialFocus? memo;

        /// <summary>
        /// Runs after the frame's ordinary updates, so the outline uses the position the target has
        /// reached in this frame.
        /// </summary>
        protected override void LateUpdate()
        {
            base.LateUpdate();
            var rect = GameObject.GetComponent<RectTransform>();
            var target = memo?.mTarget;
            if (rect == null || target == null || target.IsDestroyed || target.rectTransform == null)
            {
                // Disables the image and not the object: an inactive object would get no more
                // LateUpdate calls and could not show the outline again.
                GameObject.GetComponent<Image>()!.Enabled = false;
                return;
            }

            GameObject.GetComponent<Image>()!.Enabled = true;
            var r = target.rectTransform.WorldRect;
            // Outline stretched this rectangle to its parent. Bringing both anchors to one point
            // makes SizeDelta the real size, and the centred pivot makes Position the middle.
            rect.AnchorMin = new Vector2(0.5f, 0.5f);
            rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            // Adds 13 on each side, 8 more than the spotlight's opening. A target at (200, 300)
            // sized 100 x 60 gets an outline of 126 x 86 centred on (250, 330).
            rect.SizeDelta = new Vector2(r.Width + 26, r.Height + 26);
            rect.Position = new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
        }
    }
}
