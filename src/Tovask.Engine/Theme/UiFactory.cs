/*
 * Builds each widget as a small tree of objects: Rect makes the rectangles, SlicedImage the
 * stretchable backgrounds, and Label and Icon are reused inside the larger controls. A builder
 * creates the root, adds the children, hands them to the control component and returns that
 * component, or the rectangle or image the caller goes on working with. Controls that hold a value
 * get their parts and handlers first and their starting value last, through the WithoutNotify
 * setters. Nothing is kept here between calls; what outlives a call is the handlers that Switch
 * and Checkbox attach to their toggles.
 */
using System.Numerics;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask.Engine.Theme;

/// <summary>
/// Builds the shared widgets in the theme's look: canvases, panels with a soft shadow, buttons, labels, icons,
/// switches, checkboxes, sliders, scroll views, text fields and progress bars. Screens and popups are composed from
/// these. Each builder returns the widget with its object placed by the caller (anchors default to the centre).
/// Main thread.
/// </summary>
public static class UiFactory
{
    /// <summary>
    /// The object gets no parent, unlike those of the other builders, which hang their root under
    /// the object passed in.
    /// </summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var o = new GameObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty object with a rectangle.</summary>
    public static RectTransform Rect(GameObject parent, string name, Vector2 size)
    {
        var o = new GameObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A flat-coloured rectangle (backgrounds, dividers, dimmers).</summary>
    public static Image Fill(GameObject parent, string name, Color color)
    {
        // With no insets the rectangle follows its parent's edges, so the zero size passed to Rect
        // never shows.
        var rt = Rect(parent, name, Vector2.Zero).Stretch();
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A rounded panel with a soft drop shadow; add content as children of the returned object.</summary>
    public static RectTransform Panel(GameObject parent, string name, Vector2 size, Color? color = null, bool shadow = true)
    {
        var rt = Rect(parent, name, size);
        Image? si = null;
        if (shadow)
        {
            // Negative insets push the shadow outside the panel on each side, 18 to the left and
            // right, and unevenly in height (10 against 30), so it looks cast rather than centred.
            var s = Rect(rt.GameObject, "Shadow", Vector2.Zero).Stretch(-18, -18, -10, -30);
            si = SlicedImage(s.GameObject, UiTheme.ShadowSprite);
            // The shadow reaches past the panel's edges, so it must not catch presses meant for
            // what lies beside the panel.
            si.RaycastTarget = false;
        }
        // The background is a child of its own, made after the shadow, and the root carries no
        // image. Content added to the root therefore comes after both in child order.
        var bg = Rect(rt.GameObject, "Background", Vector2.Zero).Stretch();
        var image = SlicedImage(bg.GameObject, UiTheme.PanelSprite);
        image.Color = color ?? UiTheme.Panel;
        if (si != null)
        {
            // Where the panel is opaque the middle of its shadow is never seen.
            si.CoveredBy = image;
        }

        return rt;
    }

    /// <summary>
    /// The rectangle starts 400 wide and 1.4 times the text size high, so 36 gives 50.4. Builders
    /// that need the text to fit a control stretch the label afterwards, which replaces this size.
    /// </summary>
    public static Label Label(GameObject parent, string name, string text, float size = UiTheme.BodySize, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var rt = Rect(parent, name, new Vector2(400, size * 1.4f));
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? UiTheme.Text;
        label.Alignment = alignment;
        label.Bold = bold;
        return label;
    }

    /// <summary>
    /// The rectangle is square, and a sprite that is not keeps its proportions inside it. Raycasts
    /// are off so that an icon laid on a button or a box leaves the press to the control under it.
    /// </summary>
    public static Image Icon(GameObject parent, string name, string sprite, float size)
    {
        var rt = Rect(parent, name, new Vector2(size, size));
        var image = rt.GameObject.AddComponent<Image>();
        image.SetSprite(sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A button's face: deep enough under its light caption (or, for the accent, light enough under its dark
    /// one) that the caption reads at 4.5 : 1.</summary>
    public static Color StyleColor(ButtonStyle style) => style switch
    {
        ButtonStyle.Secondary => UiTheme.PanelHigh,
        ButtonStyle.Accent => UiTheme.Accent,
        ButtonStyle.Danger => UiTheme.DangerDark,
        _ => UiTheme.PrimaryDark,
    };

    /// <summary>A button with a caption; <paramref name="icon"/> adds a sprite before the caption.</summary>
    public static Button Button(GameObject parent, string name, string caption, ButtonStyle style = ButtonStyle.Primary, Vector2? size = null,
        string? icon = null)
    {
        var rt = Rect(parent, name, size ?? new Vector2(300, UiTheme.ButtonHeight));
        var image = SlicedImage(rt.GameObject, UiTheme.ButtonSprite, 0.8f);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.BaseColor = StyleColor(style);
        // The face is tinted here as well as through BaseColor, so it has its style's colour as
        // soon as it is built.
        image.Color = button.BaseColor;
        var textColor = style == ButtonStyle.Accent ? UiTheme.Background : UiTheme.Text;
        var label = Label(rt.GameObject, "Label", caption, UiTheme.BodySize, textColor, bold: true);
        // The caption is centred in what the insets leave. On a 300 wide button it spans 16 to 284
        // with its centre at 150; with an icon it spans 70 to 284 and the centre moves to 177,
        // away from the icon.
        label.RectTransform.Stretch(icon != null ? 70 : 16, 16, 4, 10);
        if (icon != null)
        {
            var i = Icon(rt.GameObject, "Icon", icon, 56);
            i.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(28, 3), new Vector2(56, 56), new Vector2(0, 0.5f));
        }
        return button;
    }

    /// <summary>A sliding on/off switch.</summary>
    public static Toggle Switch(GameObject parent, string name, bool isOn)
    {
        var rt = Rect(parent, name, new Vector2(120, 64));
        var track = SlicedImage(rt.GameObject, UiTheme.PillSprite);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.PressedScale = 1f;
        var knob = Rect(rt.GameObject, "Knob", new Vector2(56, 56));
        var knobImage = knob.GameObject.AddComponent<Image>();
        knobImage.SetSprite(UiTheme.KnobSprite);
        knobImage.RaycastTarget = false;
        // The knob's current place, from 0 (off) to 1 (on). Put keeps it up to date during a
        // slide, so a toggle in mid-slide starts from where the knob is instead of jumping to an
        // end.
        float position = isOn ? 1 : 0;
        void Put(float t)
        {
            position = t;
            // Moving anchor and pivot together ties the knob to the left edge at 0 and to the
            // right edge at 1, whatever the track's width. The offset below runs from +4 to -4 to
            // keep a gap of 4: on the 120 wide track the 56 wide knob covers 4 to 60 when off and
            // 60 to 116 when on.
            knob.AnchorMin = knob.AnchorMax = knob.Pivot = new Vector2(t, 0.5f);
            knob.AnchoredPosition = new Vector2(4 - 8 * t, 0);
        }
        Tween? slide = null;
        toggle.VisualChanged += on =>
        {
            track.Color = on ? UiTheme.Success : UiTheme.Line;
            // Ends the slide still running; otherwise two tweens would both write the knob's
            // position after a quick double press.
            slide?.Kill();
            slide = Tweens.Float(position, on ? 1 : 0, 0.15f, Put).SetEase(Ease.OutCubic).SetUnscaled();
        };
        // Places the knob before the state is set, so a VisualChanged raised by that call slides
        // from the end it is already at and nothing visibly moves.
        Put(position);
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A check box with a caption to its right.</summary>
    public static Toggle Checkbox(GameObject parent, string name, string caption, bool isOn)
    {
        var rt = Rect(parent, name, new Vector2(360, 64));
        // A transparent image over the whole row, so that the caption and the gap beside the box
        // belong to the pressable area too.
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var box = Rect(rt.GameObject, "Box", new Vector2(56, 56)).Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(56, 56));
        var boxImage = SlicedImage(box.GameObject, UiTheme.PanelSprite, 0.4f);
        var check = Icon(box.GameObject, "Check", "check", 44);
        check.Color = UiTheme.Text;
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = boxImage;
        toggle.Checkmark = check;
        toggle.VisualChanged += on => toggle.BaseColor = on ? UiTheme.Primary : UiTheme.Line;
        var label = Label(rt.GameObject, "Label", caption, UiTheme.CaptionSize, UiTheme.Text, TextAnchor.MiddleLeft);
        // The caption starts after the 56 wide box and a gap of 20.
        label.RectTransform.Stretch(76, 0, 0, 0);
        toggle.SetIsOnWithoutNotify(isOn);
        // Copied only after the state is set, because BaseColor is chosen by the handler above;
        // read earlier, it would not reflect isOn.
        boxImage.Color = toggle.BaseColor;
        return toggle;
    }

    /// <summary>
    /// A transparent image on the root takes the pointer across the full height of 56, while the
    /// visible track is only 20 high (56 less 18 above and below). Track, fill and handle have
    /// raycasts off, so the root is what gets hit.
    /// </summary>
    public static Slider Slider(GameObject parent, string name, float min, float max, float value, bool wholeNumbers, float width = 420)
    {
        var rt = Rect(parent, name, new Vector2(width, 56));
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var track = Rect(rt.GameObject, "Track", Vector2.Zero).Stretch(0, 0, 18, 18);
        var trackImage = SlicedImage(track.GameObject, UiTheme.PillSprite, 0.6f);
        trackImage.Color = UiTheme.Night;
        trackImage.RaycastTarget = false;
        var fill = Rect(track.GameObject, "Fill", Vector2.Zero);
        // Anchored to the track's left edge over its full height with no width of its own, the
        // fill is empty until the slider, which receives it as FillRect, sizes it.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(0, 1);
        fill.SizeDelta = Vector2.Zero;
        fill.Pivot = new Vector2(0, 0.5f);
        var fillImage = SlicedImage(fill.GameObject, UiTheme.PillSprite, 0.6f);
        fillImage.Color = UiTheme.Primary;
        fillImage.RaycastTarget = false;
        var handle = Rect(rt.GameObject, "Handle", new Vector2(56, 56));
        handle.Pivot = new Vector2(0.5f, 0.5f);
        var handleImage = handle.GameObject.AddComponent<Image>();
        handleImage.SetSprite(UiTheme.KnobSprite);
        handleImage.RaycastTarget = false;
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // The rounding rule and the range go in before the value, so that the value is applied
        // against the final limits and with both moving parts already connected.
        slider.WholeNumbers = wholeNumbers;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>How far a scroll view's viewport sits inside its rect on each side.</summary>
    public const float ScrollViewInset = 8;

    /// <summary>A vertical (or horizontal) scroll view; put items under <see cref="ScrollRect.Content"/>.</summary>
    public static ScrollRect ScrollView(GameObject parent, string name, Vector2 size, bool vertical = true)
    {
        var rt = Rect(parent, name, size);
        var bg = SlicedImage(rt.GameObject, UiTheme.PanelSprite, 0.6f);
        bg.Color = UiTheme.Night;
        var viewport = Rect(rt.GameObject, "Viewport", Vector2.Zero).Stretch(ScrollViewInset, ScrollViewInset, ScrollViewInset, ScrollViewInset);
        // The mask sits on the inset viewport and not on the root, so items are cut off before
        // they reach the panel's border.
        viewport.GameObject.AddComponent<RectMask>();
        var content = Rect(viewport.GameObject, "Content", Vector2.Zero);
        // The content spans the viewport's width and hangs from its top edge. With the pivot in
        // the top left corner, a larger height extends it downwards and leaves the first items in
        // place.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(0, size.Y);
        var sr = rt.GameObject.AddComponent<ScrollRect>();
        sr.Viewport = viewport;
        sr.Content = content;
        sr.Vertical = vertical;
        sr.Horizontal = !vertical;
        return sr;
    }

    /// <summary>
    /// The placeholder and the typed text share the same insets, so one appears exactly where the
    /// other does. The text does not wrap, which keeps the field to a single line.
    /// </summary>
    public static TextInput TextField(GameObject parent, string name, string placeholder, Vector2 size)
    {
        var rt = Rect(parent, name, size);
        var bg = SlicedImage(rt.GameObject, UiTheme.PanelSprite, 0.5f);
        var input = rt.GameObject.AddComponent<TextInput>();
        input.TargetGraphic = bg;
        input.BaseColor = UiTheme.Night;
        input.PressedScale = 1f;
        bg.Color = input.BaseColor;
        var hint = Label(rt.GameObject, "Placeholder", placeholder, UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        hint.RectTransform.Stretch(28, 28, 0, 0);
        var text = Label(rt.GameObject, "Text", "", UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch(28, 28, 0, 0);
        text.WordWrap = false;
        // The caret is a child of the text, so its position is measured in the text's own
        // rectangle. It is half the field's height: 40 in a field 80 high.
        var caret = Rect(text.GameObject, "Caret", new Vector2(4, size.Y * 0.5f));
        var caretImage = caret.GameObject.AddComponent<Image>();
        caretImage.Color = UiTheme.Accent;
        caretImage.RaycastTarget = false;
        input.TextComponent = text;
        input.Placeholder = hint;
        input.Caret = caretImage;
        input.SetTextWithoutNotify("");
        return input;
    }

    /// <summary>A horizontal progress bar; set the returned fill's <see cref="Image.FillAmount"/>.</summary>
    public static Image ProgressBar(GameObject parent, string name, Vector2 size, Color? fillColor = null)
    {
        var rt = Rect(parent, name, size);
        var track = SlicedImage(rt.GameObject, UiTheme.PillSprite, 0.8f);
        track.Color = UiTheme.Night;
        track.RaycastTarget = false;
        // The inset of 4 leaves a rim of the track visible around the fill. The fill is what gets
        // returned, so a caller that wants to place the whole bar must move its parent.
        var fill = Rect(rt.GameObject, "Fill", Vector2.Zero).Stretch(4, 4, 4, 4);
        var image = fill.GameObject.AddComponent<Image>();
        image.SetSprite(UiTheme.PillSprite);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        // Matches the track's border scale, so the rounded ends of both are drawn to the same
        // scale.
        image.BorderScale = 0.8f;
        image.Color = fillColor ?? UiTheme.Success;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>An image on <paramref name="o"/> that draws a nine-slice sprite of the theme.</summary>
    private static Image SlicedImage(GameObject o, string sprite, float borderScale = 1f)
    {
        // Leaves the colour alone: callers tint the image themselves, directly or from a handler.
        // A borderScale below 1 draws the sprite's borders smaller, which lets one panel sprite
        // serve both large panels and the 56 wide check box.
        var image = o.AddComponent<Image>();
        image.SetSprite(sprite);
        image.Type = ImageType.Sliced;
        image.BorderScale = borderScale;
        return image;
    }
}
