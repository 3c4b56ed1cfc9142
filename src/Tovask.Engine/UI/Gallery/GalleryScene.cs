using System.Globalization;
using System.Numerics;
using tovask.Engine.Motion;
using tovask.Engine.Particles;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.Theme;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask.Engine.UI.Gallery;

/// <summary>
/// The widget gallery: every shared widget in the theme's look on one portrait screen (buttons, symbol icons,
/// switches, check box, sliders, rich text, a text field, progress bars, a virtualized list of 10,000 rows), a
/// running tween sequence, animated skeleton figures and a particle burst, and the pages the game adds (a tab each).
/// For screenshots and for trying the widgets by hand. The gallery is a start of its own (there is no screen behind
/// it), so the back key, or the quit button that says so, quits the game as the start screen's back key does. Built on
/// the main thread when the scene loads.
/// Kept whole: its length is one short builder per group of engine widgets on its first page, and the tabs and sections
/// the game adds go through the same page layout.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    public static readonly string[] SymbolTypes = { "Atk", "Def", "Heal", "Buff", "Grivel", "PierceAtk", "Stun", "Drain", "Special" };

    /// <summary>The back button's caption while no text source is installed: the key, then the action in Korean and
    /// in English. With one, the caption is the text <see cref="BackCaptionKey"/> of table "ui" in the selected language.</summary>
    public const string BackCaption = "Esc  나가기 · Quit";

    public const string BackCaptionKey = "Gallery_Quit";

    /// <summary>The language button's caption (table "ui"): the selected language; pressing it selects the next one.</summary>
    public const string LanguageCaptionKey = "Gallery_Language";

    /// <summary>The scene of the gallery's effects page; its button shows when the game registers that scene.</summary>
    public const string EffectsSceneName = "GalleryEffects";

    /// <summary>The caption keys of the two page tabs (table "ui").</summary>
    public const string WidgetsTabKey = "Gallery_WidgetsTab";
    public const string PopupsTabKey = "Gallery_PopupsTab";

    /// <summary>The name of the button that quits the gallery.</summary>
    public const string QuitButtonName = "QuitButton";

    /// <summary>Where a page's content begins, in canvas units from the bottom: under the header and its tabs.</summary>
    public const float PageTop = 1720f;

    private static readonly List<(string Name, string Heading, float Height, Action<GameObject> Fill)> ExtraSections = new();

    private static readonly List<(string Name, string TabKey, string TabCaption, Action<GameObject> Build)> ExtraPages = new();

    /// <summary>While set and answering true, the back key belongs to something shown over the gallery (an open
    /// popup) and does not leave the gallery.</summary>
    public static Func<bool>? BackKeyTaken { get; set; }

    /// <summary>Adds a section named <paramref name="name"/> of <paramref name="height"/> canvas units to the second
    /// page ("Popups and feedback"), below those added before; <paramref name="fill"/> builds its content in the
    /// section panel (1000 wide, y up from its bottom, its heading already placed at the top). The page's tab appears
    /// once a section is added. Before the scene builds, from the game's start-up.</summary>
    public static void AddSection(string name, string heading, float height, Action<GameObject> fill)
    {
        ArgumentNullException.ThrowIfNull(fill);
        ExtraSections.Add((name, heading, height, fill));
    }

    /// <summary>Adds a page of its own to the gallery, after those added before: its tab (named
    /// <paramref name="name"/> + "Tab", captioned by the text <paramref name="tabKey"/> of table "ui") stands beside the
    /// gallery's own, and <paramref name="build"/> fills the page (a full-canvas rectangle named <paramref name="name"/>
    /// + "Page", laid out in canvas units, its content below <see cref="PageTop"/>) the first time its tab is pressed.
    /// Before the scene builds, from the game's start-up.</summary>
    public static void AddPage(string name, string tabKey, string tabCaption, Action<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        ExtraPages.Add((name, tabKey, tabCaption, build));
    }

    /// <summary>Forgets the added sections and pages and the back-key hook (tests).</summary>
    public static void ResetExtensions()
    {
        ExtraSections.Clear();
        ExtraPages.Clear();
        BackKeyTaken = null;
    }

    public static void Register() => SceneManager.Register(Name, _ => Build());

    public static GameObject Build()
    {
        var canvas = UiFactory.Canvas("GalleryCanvas");
        var root = canvas.GameObject;
        UiFactory.Fill(root, "Backdrop", UiTheme.Background).RaycastTarget = false;
        var glow = UiFactory.Rect(root, "TopGlow", Vector2.Zero);
        glow.AnchorMin = new Vector2(0, 1);
        glow.AnchorMax = new Vector2(1, 1);
        glow.Pivot = new Vector2(0.5f, 1);
        glow.SizeDelta = new Vector2(0, 190);
        var glowImage = glow.GameObject.AddComponent<Image>();
        glowImage.Color = UiTheme.Night;
        glowImage.RaycastTarget = false;

        var title = UiFactory.Label(root, "Title", "Widget Gallery", UiTheme.TitleSize, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        Localize(title, "Gallery_Title");
        Top(title.RectTransform, 40, 1820, 700, 90);
        var subtitle = UiFactory.Label(root, "Subtitle", "Shared widgets, motion and generated art", UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        Localize(subtitle, "Gallery_Subtitle");
        Top(subtitle.RectTransform, 40, 1760, 800, 50);
        var back = UiFactory.Button(root, QuitButtonName, BackCaption, ButtonStyle.Secondary, new Vector2(310, 72), "arrow_left");
        Top(back.RectTransform, 620, 1826, 310, 72);
        back.Clicked += Application.Quit;
        var backLabel = back.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        backLabel.FontSize = UiTheme.SmallSize;
        backLabel.GameObject.AddComponent<LookupText>().Set("ui", BackCaptionKey, BackCaption);
        root.AddComponent<BackKeyQuits>();
        var settings = UiFactory.Icon(root, "SettingsIcon", "gear", 64);
        settings.Color = UiTheme.TextDim;
        Top(settings.RectTransform, 976, 1822, 64, 64);
        var language = UiFactory.Button(root, "LanguageButton", string.Empty, ButtonStyle.Secondary, new Vector2(110, 72));
        Top(language.RectTransform, 940, 1826, 110, 72);
        language.Clicked += () => TextLookup.SelectNextLanguage();
        var languageLabel = language.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        languageLabel.FontSize = UiTheme.SmallSize;
        languageLabel.RectTransform.Stretch(6, 6, 4, 10);
        languageLabel.GameObject.AddComponent<LookupText>().Set("ui", LanguageCaptionKey, string.Empty);
        root.AddComponent<LanguageButtonShown>().Set(language.GameObject, settings.GameObject);

        if (SceneManager.IsRegistered(EffectsSceneName))
        {
            var effects = UiFactory.Button(root, "EffectsButton", "Effects", ButtonStyle.Accent, new Vector2(200, 72));
            LocalizeButton(effects, "Gallery_Effects");
            Top(effects.RectTransform, 410, 1826, 200, 72);
            effects.Clicked += () => SceneManager.LoadScene(EffectsSceneName);
            effects.GameObject.FindChild("Label")!.GetComponent<Label>()!.FontSize = UiTheme.SmallSize;
        }

        var widgets = Page(root, "WidgetsPage");
        BuildButtons(widgets);
        BuildSymbols(widgets);
        BuildControls(widgets);
        BuildText(widgets);
        BuildInputAndProgress(widgets);
        BuildList(widgets);
        BuildStage(widgets);
        var pages = new List<(string Name, string TabKey, string TabCaption, GameObject Page, Action<GameObject>? Build)>
        {
            ("Widgets", WidgetsTabKey, "Widgets", widgets, null),
        };
        if (ExtraSections.Count > 0)
        {
            var popups = Page(root, "PopupsPage");
            var top = 1700f;
            foreach (var (name, heading, height, fill) in ExtraSections)
            {
                var panel = Section(popups, name, heading, top, height);
                fill(panel.GameObject);
                top -= height + 20;
            }

            pages.Add(("Popups", PopupsTabKey, "Popups", popups, null));
        }

        foreach (var (name, tabKey, tabCaption, build) in ExtraPages)
        {
            pages.Add((name, tabKey, tabCaption, Page(root, name + "Page"), build));
        }

        if (pages.Count > 1)
        {
            subtitle.GameObject.SetActive(false);
            BuildTabs(root, pages);
        }

        return root;
    }

    /// <summary>A full-canvas page that the tabs show one at a time.</summary>
    private static GameObject Page(GameObject root, string name)
    {
        var page = UiFactory.Rect(root, name, Vector2.Zero).Stretch();
        return page.GameObject;
    }

    /// <summary>The page tabs under the title, where the subtitle sits without a second page, side by side across the
    /// canvas; a tab shows its page (built the first time) and hides the others.</summary>
    private static void BuildTabs(GameObject root, List<(string Name, string TabKey, string TabCaption, GameObject Page, Action<GameObject>? Build)> pages)
    {
        // The header's first row moves up to leave a row for the tabs above the sections.
        foreach (var (name, x, top, width, height) in new[]
        {
            ("Title", 40f, 1890f, 560f, 80f), (QuitButtonName, 620f, 1886f, 310f, 72f), ("SettingsIcon", 976f, 1882f, 64f, 64f),
            ("LanguageButton", 940f, 1886f, 110f, 72f), ("EffectsButton", 410f, 1886f, 200f, 72f),
        })
        {
            if (root.FindChild(name)?.GetComponent<RectTransform>() is { } rt)
            {
                Top(rt, x, top, width, height);
            }
        }

        const float gap = 12f;
        var tabWidth = (1000f - (gap * (pages.Count - 1))) / pages.Count;
        var tabs = new List<Button>();
        var built = new bool[pages.Count];
        for (var i = 0; i < pages.Count; i++)
        {
            var (name, tabKey, tabCaption, page, _) = pages[i];
            var tab = UiFactory.Button(root, name + "Tab", tabCaption, i == 0 ? ButtonStyle.Primary : ButtonStyle.Secondary, new Vector2(tabWidth, 72));
            Top(tab.RectTransform, 40 + (i * (tabWidth + gap)), 1800, tabWidth, 72);
            var label = tab.GameObject.FindChild("Label")!.GetComponent<Label>()!;
            // A caption longer than its tab takes a second line rather than a smaller size.
            label.FontSize = UiTheme.SmallSize;
            label.WordWrap = true;
            label.LineSpacing = 0.9f;
            label.GameObject.AddComponent<LookupText>().Set("ui", tabKey, label.Text);
            tabs.Add(tab);
            page.SetActive(i == 0);
            var index = i;
            tab.Clicked += () => Show(index);
        }

        void Show(int shown)
        {
            for (var i = 0; i < pages.Count; i++)
            {
                var on = i == shown;
                if (on && !built[i] && pages[i].Build is { } build)
                {
                    build(pages[i].Page);
                }

                built[i] |= on;
                pages[i].Page.SetActive(on);
                tabs[i].BaseColor = UiFactory.StyleColor(on ? ButtonStyle.Primary : ButtonStyle.Secondary);
                if (tabs[i].TargetGraphic != null)
                {
                    tabs[i].TargetGraphic!.Color = tabs[i].BaseColor;
                }
            }
        }
    }

    /// <summary>Places <paramref name="rt"/> by its top-left corner at (<paramref name="x"/>, <paramref name="top"/>) in canvas units (y up).</summary>
    private static void Top(RectTransform rt, float x, float top, float width, float height) =>
        rt.Place(Vector2.Zero, new Vector2(x, top), new Vector2(width, height), new Vector2(0, 1));

    private static RectTransform Section(GameObject root, string name, string heading, float top, float height, float x = 40, float width = 1000)
    {
        var panel = UiFactory.Panel(root, name, new Vector2(width, height));
        Top(panel, x, top, width, height);
        var label = UiFactory.Label(panel.GameObject, "Heading", heading, UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleLeft, bold: true);
        Top(label.RectTransform, 28, height - 14, width - 56, 40);
        Localize(label, "Gallery_Section_" + name);
        return panel;
    }

    /// <summary>Lets <paramref name="label"/> show the text <paramref name="key"/> of table "ui" in the selected
    /// language once the game has installed its text lookup; its authored text stays as the fallback.</summary>
    public static void Localize(Label label, string key) => label.GameObject.AddComponent<LookupText>().Set("ui", key, label.Text);

    /// <summary><see cref="Localize"/> for the caption of <paramref name="button"/>.</summary>
    public static void LocalizeButton(Button button, string key) => Localize(button.GameObject.FindChild("Label")!.GetComponent<Label>()!, key);

    private static void BuildButtons(GameObject root)
    {
        var panel = Section(root, "Buttons", "BUTTONS", 1700, 180);
        var row = UiFactory.Rect(panel.GameObject, "Row", new Vector2(944, 100));
        Top(row, 28, 130, 944, 100);
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 20;
        h.ChildAlignment = TextAnchor.MiddleLeft;
        var play = UiFactory.Button(row.GameObject, "Play", "Play", ButtonStyle.Primary, new Vector2(220, 100), "spark");
        var count = 0;
        var status = UiFactory.Label(panel.GameObject, "Clicks", "", UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleRight);
        Top(status.RectTransform, 600, 166, 372, 40);
        play.Clicked += () => status.Text = "Play pressed " + (++count).ToString(CultureInfo.InvariantCulture) + "×";
        LocalizeButton(play, "Gallery_Play");
        LocalizeButton(UiFactory.Button(row.GameObject, "Shop", "Shop", ButtonStyle.Accent, new Vector2(220, 100), "coin"), "Gallery_Shop");
        LocalizeButton(UiFactory.Button(row.GameObject, "Cancel", "Cancel", ButtonStyle.Secondary, new Vector2(220, 100)), "Gallery_Cancel");
        var locked = UiFactory.Button(row.GameObject, "Locked", "Locked", ButtonStyle.Danger, new Vector2(220, 100));
        LocalizeButton(locked, "Gallery_Locked");
        locked.Interactable = false;
    }

    private static void BuildSymbols(GameObject root)
    {
        var panel = Section(root, "Symbols", "SYMBOL TYPES", 1500, 220);
        var grid = UiFactory.Rect(panel.GameObject, "Grid", new Vector2(944, 160));
        Top(grid, 28, 168, 944, 160);
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 150);
        g.Spacing = new Vector2(5, 0);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = SymbolTypes.Length;
        g.ChildAlignment = TextAnchor.UpperCenter;
        foreach (var type in SymbolTypes)
        {
            var cell = UiFactory.Rect(grid.GameObject, type, new Vector2(100, 150));
            var icon = UiFactory.Icon(cell.GameObject, "Icon", UiTheme.SymbolIcon(type), 88);
            icon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(88, 88), new Vector2(0.5f, 1));
            var caption = UiFactory.Label(cell.GameObject, "Name", type == "PierceAtk" ? "Pierce" : type, 22, UiTheme.Text);
            caption.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(104, 34), new Vector2(0.5f, 0));
            caption.AutoSize = true;
            caption.MinFontSize = 16;
            caption.MaxFontSize = 24;
        }
    }

    private static void BuildControls(GameObject root)
    {
        var panel = Section(root, "Controls", "TOGGLES AND SLIDERS", 1260, 230);
        var p = panel.GameObject;
        var sound = UiFactory.Label(p, "SoundLabel", "Sound", UiTheme.CaptionSize, UiTheme.Text, TextAnchor.MiddleLeft);
        Localize(sound, "Gallery_Sound");
        Top(sound.RectTransform, 28, 176, 160, 64);
        var soundSwitch = UiFactory.Switch(p, "SoundSwitch", true);
        Top(soundSwitch.RectTransform, 200, 176, 120, 64);
        var haptics = UiFactory.Label(p, "HapticsLabel", "Haptics", UiTheme.CaptionSize, UiTheme.Text, TextAnchor.MiddleLeft);
        Localize(haptics, "Gallery_Haptics");
        Top(haptics.RectTransform, 28, 96, 160, 64);
        var hapticsSwitch = UiFactory.Switch(p, "HapticsSwitch", false);
        Top(hapticsSwitch.RectTransform, 200, 96, 120, 64);
        var check = UiFactory.Checkbox(p, "AutoBattle", "Auto battle", true);
        Top(check.RectTransform, 360, 176, 260, 64);
        var check2 = UiFactory.Checkbox(p, "FastMode", "Fast mode", false);
        Top(check2.RectTransform, 360, 96, 260, 64);

        var whole = UiFactory.Slider(p, "SpeedSlider", 1, 5, 3, wholeNumbers: true, width: 250);
        Top(whole.RectTransform, 640, 168, 250, 56);
        var wholeValue = UiFactory.Label(p, "SpeedValue", "×3", UiTheme.CaptionSize, UiTheme.Accent, TextAnchor.MiddleRight, bold: true);
        Top(wholeValue.RectTransform, 890, 168, 82, 56);
        whole.ValueChanged += v => wholeValue.Text = "×" + v.ToString("0", CultureInfo.InvariantCulture);
        var volume = UiFactory.Slider(p, "VolumeSlider", 0, 1, 0.65f, wholeNumbers: false, width: 250);
        Top(volume.RectTransform, 640, 88, 250, 56);
        var volumeValue = UiFactory.Label(p, "VolumeValue", "65%", UiTheme.CaptionSize, UiTheme.Accent, TextAnchor.MiddleRight, bold: true);
        Top(volumeValue.RectTransform, 890, 88, 82, 56);
        volume.ValueChanged += v => volumeValue.Text = (v * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
    }

    private static void BuildText(GameObject root)
    {
        var panel = Section(root, "RichText", "RICH TEXT", 1010, 170);
        var label = UiFactory.Label(panel.GameObject, "Sample",
            "Deal <b><color=#EF5A5F>120</color></b> damage and gain <#FFB648FF>2 scrap</color>.<br>" +
            "<b>Stun</b> lasts <color=#F5D547>1 turn</color>; <color=#37C58A>heal</color> restores <b>15%</b> HP.",
            UiTheme.CaptionSize, UiTheme.Text, TextAnchor.UpperLeft);
        Top(label.RectTransform, 28, 116, 944, 96);
        Localize(label, "Gallery_RichText");
    }

    private static void BuildInputAndProgress(GameObject root)
    {
        var panel = Section(root, "Input", "TEXT FIELD AND PROGRESS", 820, 380, 40, 480);
        var p = panel.GameObject;
        var field = UiFactory.TextField(p, "NameField", "Nickname (letters and digits)", new Vector2(424, 84));
        Top(field.RectTransform, 28, 322, 424, 84);
        field.CharacterLimit = 12;
        field.Validator = (_, _, c) => char.IsLetterOrDigit(c) ? c : '\0';
        var code = UiFactory.TextField(p, "CodeField", "", new Vector2(424, 84));
        Top(code.RectTransform, 28, 224, 424, 84);
        code.SetTextWithoutNotify("TOVASK2026");

        var bar = UiFactory.ProgressBar(p, "ExpBar", new Vector2(300, 40));
        Top(bar.RectTransform.ParentRect!, 28, 128, 300, 40);
        bar.FillAmount = 0.7f;
        var barLabel = UiFactory.Label(p, "ExpLabel", "EXP 70%", UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        Localize(barLabel, "Gallery_Exp");
        Top(barLabel.RectTransform, 28, 84, 300, 36);
        var hp = UiFactory.ProgressBar(p, "HpBar", new Vector2(300, 28), UiTheme.Danger);
        Top(hp.RectTransform.ParentRect!, 28, 44, 300, 28);
        Tweens.Float(1f, 0.25f, 2.5f, v => hp.FillAmount = v).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);

        var ringBack = UiFactory.Icon(p, "RingBack", "radial_ring", 110);
        ringBack.Color = UiTheme.Night;
        Top(ringBack.RectTransform, 350, 128, 100, 100);
        var ring = UiFactory.Icon(ringBack.GameObject, "Ring", "radial_ring", 110);
        ring.RectTransform.Stretch();
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.Color = UiTheme.Accent;
        // Its loop runs through every fill step, and an uncapped frame reaches other steps in each loop: all are cut now.
        ring.CutFillStepsAhead();
        Tweens.Float(0f, 1f, 3f, v => ring.FillAmount = v).SetLoops(-1).SetEase(Ease.Linear).From(0.62f);
        ring.FillAmount = 0.62f;
    }

    private static void BuildList(GameObject root)
    {
        var panel = Section(root, "List", "10,000 ROWS", 820, 380, 540, 500);
        var sr = UiFactory.ScrollView(panel.GameObject, "Scroll", new Vector2(444, 310));
        Top(sr.GetComponent<RectTransform>()!, 28, 330, 444, 310);
        var list = sr.GameObject.AddComponent<VirtualList>();
        list.ScrollRect = sr;
        list.Spacing = 8;
        list.PaddingStart = 4;
        list.PaddingEnd = 4;
        list.ItemExtent = i => i % 5 == 0 ? 92 : 64;
        list.CreateCell = () =>
        {
            var cell = new GameObject("Row");
            cell.AddComponent<RectTransform>();
            var bg = cell.AddComponent<Image>();
            bg.SetSprite(UiTheme.PanelSprite);
            bg.Type = ImageType.Sliced;
            bg.BorderScale = 0.4f;
            bg.Color = UiTheme.PanelHigh;
            var icon = UiFactory.Icon(cell, "Icon", UiTheme.SymbolIcon("Atk"), 44);
            icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(44, 44), new Vector2(0, 0.5f));
            var text = UiFactory.Label(cell, "Text", "", UiTheme.SmallSize, UiTheme.Text, TextAnchor.MiddleLeft);
            text.RectTransform.Stretch(72, 16, 0, 0);
            return cell;
        };
        list.BindCell = (cell, index) =>
        {
            var type = SymbolTypes[index % SymbolTypes.Length];
            cell.FindChild("Icon")!.GetComponent<Image>()!.SetSprite(UiTheme.SymbolIcon(type));
            var header = index % 5 == 0;
            cell.GetComponent<Image>()!.Color = header ? UiTheme.Line : UiTheme.PanelHigh;
            cell.FindChild("Text")!.GetComponent<Label>()!.Text = header
                ? "<b>Group " + (index / 5 + 1).ToString(CultureInfo.InvariantCulture) + "</b>"
                : "Row " + (index + 1).ToString("N0", CultureInfo.InvariantCulture) + "  <color=#A9B1C9>" + type + "</color>";
        };
        list.SetCount(10_000);
    }

    private static void BuildStage(GameObject root)
    {
        var panel = Section(root, "Stage", "MOTION: SKELETONS, TWEENS, PARTICLES", 420, 380);
        var p = panel.GameObject;
        var floor = UiFactory.Rect(p, "Floor", new Vector2(944, 70));
        Top(floor, 28, 110, 944, 70);
        var floorImage = floor.GameObject.AddComponent<Image>();
        floorImage.SetSprite(UiTheme.PanelSprite);
        floorImage.Type = ImageType.Sliced;
        floorImage.BorderScale = 0.5f;
        floorImage.Color = UiTheme.Night;

        (string Skin, string Animation, bool Loop, float X)[] figures =
        {
            ("knight", "Idle", true, 140),
            ("mage", "Skill", true, 370),
            ("rogue", "Attack_2", true, 600),
            ("goblin", "Hit", true, 840),
        };
        foreach (var f in figures)
        {
            var holder = UiFactory.Rect(p, "Figure_" + f.Skin, new Vector2(180, 240));
            holder.Place(new Vector2(0, 0), new Vector2(f.X, 74), new Vector2(180, 240), new Vector2(0.5f, 0));
            var skel = holder.GameObject.AddComponent<SkeletonAnimation>();
            if (!skel.Load("figure", f.Skin))
            {
                continue;
            }

            skel.Scale = 1.0f;
            skel.Skeleton!.FlipX = f.Skin == "goblin";
            skel.AnimationState!.SetAnimation(0, f.Animation, f.Loop);
            skel.Update(0);
            var name = UiFactory.Label(p, "Name_" + f.Skin, char.ToUpperInvariant(f.Skin[0]) + f.Skin[1..] + " · " + f.Animation.Replace("_2", "", StringComparison.Ordinal),
                UiTheme.SmallSize, UiTheme.TextDim);
            name.RectTransform.Place(Vector2.Zero, new Vector2(f.X, 30), new Vector2(220, 36), new Vector2(0.5f, 0.5f));
        }

        // A particle burst over the goblin, repeating.
        var clip = UiFactory.Rect(p, "EffectClip", Vector2.Zero).Stretch(6, 6, 6, 6);
        clip.GameObject.AddComponent<RectMask>();
        var burst = UiFactory.Rect(clip.GameObject, "Burst", new Vector2(10, 10));
        burst.Place(Vector2.Zero, new Vector2(834, 194), new Vector2(10, 10));
        var ps = burst.GameObject.AddComponent<ParticleSystem>();
        var e = ps.Emitter;
        e.Loop = true;
        e.Duration = 1.0f;
        e.Bursts.Add(new ParticleBurst(0f, 28));
        e.SpeedMin = 200;
        e.SpeedMax = 400;
        e.LifetimeMin = 0.8f;
        e.LifetimeMax = 1.0f;
        e.SizeMin = 26;
        e.SizeMax = 44;
        e.EndSize = 0.45f;
        e.Gravity = new Vector2(0, -260);
        e.StartColor = Color.FromHex("#FFE08A");
        e.EndColor = UiTheme.Accent.WithAlpha(0.15f);
        ps.SpriteName = "spark";
        ps.Play();

        // A tween sequence: a coin hops between the heroes, with a callback per leg.
        var coin = UiFactory.Icon(p, "Coin", "coin", 56);
        coin.RectTransform.Place(Vector2.Zero, new Vector2(255, 284), new Vector2(56, 56));
        var legLabel = UiFactory.Label(p, "SequenceLabel", "Sequence: leg 1", UiTheme.SmallSize, UiTheme.Accent, TextAnchor.MiddleRight, bold: true);
        Top(legLabel.RectTransform, 560, 366, 412, 40);
        var rt = coin.RectTransform;
        var seq = Tweens.Sequence();
        float[] stops = { 485, 720, 255 };
        var legTexts = new[] { "Sequence: leg 1", "Sequence: leg 2", "Sequence: leg 3" };
        for (int i = 0; i < stops.Length; i++)
        {
            int leg = i + 2;
            seq.Append(Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, new Vector2(stops[i], 284), 0.6f).SetEase(Ease.InOutCubic))
                .Join(Tweens.To(() => rt.LocalScale, v => rt.LocalScale = v, new Vector2(1.35f, 1.35f), 0.3f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo))
                .AppendCallback(() => legLabel.Text = legTexts[leg > 3 ? 0 : leg - 1])
                .AppendInterval(0.15f);
        }
        seq.SetLoops(-1).SetTarget(coin);
    }

    /// <summary>Quits on the back key while the gallery is shown.</summary>
    /// <summary>Shows the language button in place of the settings icon while the text source offers more than one language.</summary>
    private sealed class LanguageButtonShown : Behaviour
    {
        private GameObject? _button;
        private GameObject? _icon;

        public void Set(GameObject button, GameObject icon)
        {
            _button = button;
            _icon = icon;
            Apply();
        }

        protected override void OnEnable()
        {
            TextLookup.Changed += Apply;
            Apply();
        }

        protected override void OnDisable() => TextLookup.Changed -= Apply;

        private void Apply()
        {
            var offered = TextLookup.Source?.LanguageCodes.Count > 1;
            _button?.SetActive(offered);
            _icon?.SetActive(!offered);
        }
    }

    private sealed class BackKeyQuits : Behaviour
    {
        protected override void Update()
        {
            if (Input.GameInput.BackPressed && BackKeyTaken?.Invoke() != true)
            {
                Application.Quit();
            }
        }
    }
}
