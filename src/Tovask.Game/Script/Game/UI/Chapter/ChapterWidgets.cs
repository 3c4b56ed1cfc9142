/*
 * Holds three independent chapter widgets that draw what their caller passes in. Two of them
 * switch labels, picture and overlay between the normal and the conquest look, which is chosen
 * wherever the battle mode is Risk. The third stores a level and its maximum in ShowUI and draws
 * them in _DrawContents, so a redraw needs no new arguments.
 */
using System.Globalization;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>Colours the chapter's title labels by battle mode and shows the conquest badge in conquest. Main thread.</summary>
public class ChapterModeVisualUI : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public List<Label?> titleTexts = new();
    public GameObject? badgeConquest;
    public Color normalColor = UiTheme.Parchment;
    public Color conquestColor = new(254 / 255f, 146 / 255f, 146 / 255f, 1f);
#pragma warning restore IDE1006

    /// <summary>
    /// Both looks are set explicitly, so one object can go from conquest back to normal; null
    /// entries in the label list are skipped.
    /// </summary>
    public void Apply(ChapterBattleMode battleMode)
    {
        var risk = battleMode == ChapterBattleMode.Risk;
        foreach (var label in titleTexts)
        {
            if (label != null)
            {
                label.Color = risk ? conquestColor : normalColor;
            }
        }

        badgeConquest?.SetActive(risk);
    }
}

/// <summary>The chapter's picture by its background key ("_Conquest" appended in conquest) and the conquest overlay.
/// Main thread.</summary>
public class ChapterThumbnailUI : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableTexture? chapterTexture;
    public GameObject? conquestOverlay;
#pragma warning restore IDE1006

    /// <summary>
    /// A background "bg_1" gives "bg_1" in normal mode and "bg_1_Conquest" in conquest. Without
    /// chapter data or a background the key is empty, with no suffix added.
    /// </summary>
    public static string ThumbnailKey(ChapterData? chapterData, ChapterBattleMode battleMode) =>
        chapterData == null || string.IsNullOrEmpty(chapterData.bg) ? string.Empty : chapterData.bg + (battleMode == ChapterBattleMode.Risk ? "_Conquest" : string.Empty);

    public void ShowUI(ChapterData? chapterData, ChapterBattleMode battleMode)
    {
        if (chapterTexture != null)
        {
            chapterTexture.spriteKey = ThumbnailKey(chapterData, battleMode);
        }

        conquestOverlay?.SetActive(battleMode == ChapterBattleMode.Risk);
    }
}

/// <summary>The conquest level of a chapter: a bar from 0 to the highest level and the "level n" text. Main thread.</summary>
public class ConquestInfoUI : UIBase
{
    public const string LEVEL_COUNT_KEY = "Conquest_LevelCount";

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Slider? levelProgress;
    public Label? levelText;
    public Label? totalText;
#pragma warning restore IDE1006

    private int _level;
    private int _maxLevel;

    protected override bool FollowsLanguage => true;

    public void ShowUI(int level, int maxLevel)
    {
        // The values are stored before the base ShowUI because _DrawContents reads them from the
        // fields. Negative input becomes 0, and a maximum of 0 hides the widget, as there is no
        // level to show.
        _level = Math.Max(0, level);
        _maxLevel = Math.Max(0, maxLevel);
        if (_maxLevel < 1)
        {
            HideUI();
            return;
        }

        ShowUI();
    }

    protected override void _DrawContents()
    {
        // The maximum is held at 1 or more so the bar has a real range and Clamp valid bounds.
        // Level 12 of 10 is drawn as 10, in the bar and in the text alike.
        var max = Math.Max(1, _maxLevel);
        var level = Math.Clamp(_level, 0, max);
        if (levelProgress != null)
        {
            levelProgress.WholeNumbers = true;
            levelProgress.MinValue = 0;
            levelProgress.MaxValue = max;
            // The value goes in after the range it belongs to, and without notifying, so a redraw
            // does not look like the player moving the slider.
            levelProgress.SetValueWithoutNotify(level);
        }

        if (levelText != null)
        {
            levelText.Text = LocalizationManager.GetLocFormat("ui", LEVEL_COUNT_KEY, level);
        }

        if (totalText != null)
        {
            totalText.Text = max.ToString(CultureInfo.InvariantCulture);
        }
    }
}
