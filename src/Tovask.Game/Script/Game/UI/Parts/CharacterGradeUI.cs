/*
 * Draws a character's potential steps as a row of stars, and a skill slot with its lock and
 * tooltip. The widgets share one pattern: a ShowUI overload with arguments stores the state, then
 * calls the plain ShowUI, and the _DrawContents override turns that state into visuals. The row
 * passes each star its filled and highlighted flags, and the star owns the endless tween behind
 * its pulse. The skill slot stands apart from the stars and changes its tooltip on clicks.
 */
using tovask.Audio;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>A row of stars: how many potential steps a character has unlocked, the next one pulsing when asked.
/// Main thread.</summary>
public class CharacterGradeUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    /// <summary>
    /// The star at index i stands for step i + 1. A null entry is skipped when drawing but still
    /// counts towards the highest step.
    /// </summary>
    public List<CharacterGradeStarUI?> stars = new();
#pragma warning restore IDE1006

    private int _potentialStep;
    /// <summary>
    /// Counted from 1, with 0 for no highlight.
    /// </summary>
    private int _highlightStep;

    public int PotentialStep => _potentialStep;

    public int HighlightStep => _highlightStep;

    public void ShowUI(int potentialStep) => ShowUI(potentialStep, 0);

    public void ShowUI(int potentialStep, int highlightStep)
    {
        // With five stars, 7 becomes 5 and -1 becomes 0. This must come first, since the highlight
        // is checked against the clamped step.
        _potentialStep = Math.Clamp(potentialStep, 0, stars.Count);
        // Only a step still locked and within the row can pulse. With five stars and step 2, a
        // highlight of 3 is kept, while 2 or 6 becomes 0.
        _highlightStep = highlightStep > _potentialStep && highlightStep <= stars.Count ? highlightStep : 0;
        ShowUI();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        for (var i = 0; i < stars.Count; i++)
        {
            stars[i]?.ShowUI(i < _potentialStep, _highlightStep == i + 1);
        }
    }
}

/// <summary>One star of a grade row: empty, filled, or filled and pulsing on unscaled time. Main thread.</summary>
public class CharacterGradeStarUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Image? inactiveIcon;
    public Image? activeIcon;
    public CanvasGroup? activeCanvasGroup;
    /// <summary>
    /// The faint end of the pulse, which starts from an alpha of 1.
    /// </summary>
    public float highlightAlpha = 0.35f;
    public float highlightDuration = 0.45f;
#pragma warning restore IDE1006

    private bool _unlocked;
    private bool _highlight;
    private Tween? _highlightTween;

    public bool IsUnlocked => _unlocked;

    public bool IsPulsing => _highlightTween is { IsActive: true };

    public void ShowUI(bool unlocked, bool highlight)
    {
        _unlocked = unlocked;
        _highlight = highlight;
        ShowUI();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (inactiveIcon != null)
        {
            inactiveIcon.Enabled = true;
        }

        // The highlight wins over the unlocked flag: the filled icon shows even for a locked star.
        if (_highlight)
        {
            activeIcon?.GameObject.SetActive(true);
            // A redraw during a pulse keeps the running tween, as a second one would fight over
            // the same alpha. Without a canvas group the star stays filled and steady.
            if (activeCanvasGroup == null || IsPulsing)
            {
                return;
            }

            // The tween's delegates hold this local, so they keep to one group even if the field
            // is assigned anew.
            var group = activeCanvasGroup;
            group.Alpha = 1f;
            var tween = Tweens.To(() => group.Alpha, a => group.Alpha = a, highlightAlpha, highlightDuration);
            tween.Loops = -1;
            tween.LoopType = LoopType.Yoyo;
            tween.IsUnscaled = true;
            _highlightTween = tween;
            return;
        }

        StopPulse();
        activeIcon?.GameObject.SetActive(_unlocked);
    }

    /// <summary>
    /// Restores full alpha after the kill, or the star would stay as faint as the pulse left it.
    /// </summary>
    private void StopPulse()
    {
        _highlightTween?.Kill();
        _highlightTween = null;
        if (activeCanvasGroup != null)
        {
            activeCanvasGroup.Alpha = 1f;
        }
    }

    protected override void OnDisable()
    {
        // The tween loops without end, so it must be stopped here; a later highlighted draw starts
        // a new one.
        StopPulse();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        StopPulse();
        base.OnDestroy();
    }
}

/// <summary>A passive or burst skill with its lock marker and an optional tooltip of its text. Main thread.</summary>
public class CharacterSkillSlotUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? label;
    public GameObject? lockObject;
    public GameObject? tooltipObject;
    public Label? tooltipText;
    public bool allowTooltip = true;
#pragma warning restore IDE1006

    private string _skillName = string.Empty;
    private string _skillDescription = string.Empty;
    private bool _unlocked;
    private bool _tooltipEnabled;

    public void ShowUI(string skillName, string skillDescription, bool unlocked, bool tooltipEnabled)
    {
        _skillName = skillName ?? string.Empty;
        _skillDescription = skillDescription ?? string.Empty;
        _unlocked = unlocked;
        _tooltipEnabled = tooltipEnabled;
        ShowUI();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        lockObject?.SetActive(!_unlocked);
        if (tooltipText != null)
        {
            tooltipText.Text = CharacterPotentialUIResolver.BuildDisplayText(_skillName, _skillDescription);
        }

        // Each draw closes the tooltip, so new skill data never appears in one left open.
        tooltipObject?.SetActive(false);
    }

    public void OnClickSlot()
    {
        // Both the slot's own setting and the caller's flag must allow the tooltip; otherwise the
        // click is silent too.
        if (!allowTooltip || !_tooltipEnabled || tooltipObject == null)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        tooltipObject.SetActive(!tooltipObject.ActiveSelf);
    }

    /// <summary>
    /// Ignores both tooltip flags, so an open tooltip can still be closed after they change.
    /// </summary>
    public void OnClickCloseTooltip()
    {
        if (tooltipObject == null)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        tooltipObject.SetActive(false);
    }
}
