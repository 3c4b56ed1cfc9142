/*
 * Computes what the next character level would change and draws it as rows, next to the rows for
 * potential steps. The static resolver reads the view model at its level and one above and returns
 * both values with a flag for whether a next level exists. A level row stores its target, asks the
 * resolver during drawing, and keeps the resulting change flag, which decides the arrow, the
 * second value and whether the level-up effect may play. A potential row works out its state by
 * comparing its step order with the character's current potential step. In both kinds of row the
 * inputs are stored before the base show call, because drawing reads them from the fields.
 */
using System.Globalization;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>A stat at the current level and the next.</summary>
public readonly record struct CharacterStatLevelUpPreview(decimal CurrentValue, decimal NextValue, bool HasNextLevel)
{
    /// <summary>
    /// A stat going from 100 to 110 counts as a change; 100 to 100 does not, and neither does a
    /// character at its maximum level.
    /// </summary>
    public bool HasChange => HasNextLevel && CurrentValue != NextValue;
}

/// <summary>The exclusive action gear as the character shows it and its level now and at the next character level.</summary>
public readonly record struct CharacterExclusiveGearLevelUpPreview(StageItemVM? DisplayGearVM, int CurrentLevel, int NextLevel, bool HasNextLevel)
{
    public bool HasChange => HasNextLevel && CurrentLevel != NextLevel;
}

/// <summary>What the next character level changes: a stat's value, or the level of the exclusive action gear.
/// Stateless; main thread.</summary>
public static class CharacterLevelUpPreviewResolver
{
    /// <summary>
    /// Fails when there is no character or no stat row for its present level; the preview is then
    /// the default value and must not be displayed.
    /// </summary>
    public static bool TryGetStatPreview(CharacterVM? vm, StatusItem targetStat, out CharacterStatLevelUpPreview preview)
    {
        preview = default;
        if (vm?.GetStat(vm.Level) is not { } row)
        {
            return false;
        }

        var current = row.Value.GetStatus(targetStat);
        // Starting from the current value means that a maximum level, or a missing row for the
        // next level, yields equal values and thus no visible change.
        var next = current;
        if (!vm.IsMaxLevel && vm.GetStat(vm.Level + 1) is { } nextRow)
        {
            next = nextRow.Value.GetStatus(targetStat);
        }

        preview = new CharacterStatLevelUpPreview(current, next, !vm.IsMaxLevel);
        return true;
    }

    /// <summary>
    /// Works for gear whose level follows the character under the exclusive gear policy. Other
    /// gear, or a gear without data, gives false.
    /// </summary>
    public static bool TryGetExclusiveGearPreview(CharacterVM? vm, StageItemVM? sourceGearVM, out CharacterExclusiveGearLevelUpPreview preview)
    {
        preview = default;
        if (vm == null || sourceGearVM?.Data == null || !CharacterExclusiveGearLevelPolicy.AppliesTo(sourceGearVM.Data))
        {
            return false;
        }

        // The gear on display at this level can differ from the source gear, so both levels below
        // are taken from the resolved one.
        var gear = CharacterPotentialUIResolver.GetCurrentDisplayGear(vm, sourceGearVM, vm.Level);
        if (gear == null)
        {
            return false;
        }

        var current = gear.Level;
        // Asks the policy for the gear's level at character level plus one. For a character at
        // level 9 that is the gear level at 10; at the maximum level the current gear level is
        // repeated.
        var next = vm.IsMaxLevel ? current : CharacterExclusiveGearLevelPolicy.ResolveLevel(vm, gear, vm.Level + 1);
        preview = new CharacterExclusiveGearLevelUpPreview(gear, current, next, !vm.IsMaxLevel);
        return true;
    }
}

/// <summary>One row of the level tab: a stat (icon, now, arrow, next) or the exclusive action gear (card, level now,
/// arrow, next level), with an effect replayed after a level-up that changed it. Main thread.</summary>
public class CharacterLevelUpElementUI : UIBase
{
    public enum ElementType
    {
        None = 0,
        Stat = 1,
        ExclusiveGear = 2,
    }

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameObject? statIconObject;
    public AddressableImage? statIcon;
    public GameObject? gearIconObject;
    public GearItemUI? gearItemUI;
    public Label? beforeText;
    public GameObject? arrowObject;
    public Label? afterText;
    public GameObject? levelUpEffect;
#pragma warning restore IDE1006

    private CharacterVM? _vm;
    private StatusItem _targetStat;
    private ElementType _elementType;
    private StageItemVM? _exclusiveGearVM;
    /// <summary>
    /// Written by each draw that has a character and read by the effect, so it describes the row as
    /// last drawn.
    /// </summary>
    private bool _hasValueChange;

    public bool HasValueChange => _hasValueChange;

    public ElementType Type => _elementType;

    /// <summary>
    /// Clears the gear left from an earlier use, since one row object can be switched between the
    /// two kinds.
    /// </summary>
    public void ShowStat(CharacterVM? vm, StatusItem targetStat)
    {
        _vm = vm;
        _targetStat = targetStat;
        _elementType = ElementType.Stat;
        _exclusiveGearVM = null;
        ShowUI();
    }

    public void ShowExclusiveGear(CharacterVM? vm, StageItemVM? exclusiveGearVM)
    {
        _vm = vm;
        _targetStat = StatusItem.None;
        _elementType = ElementType.ExclusiveGear;
        _exclusiveGearVM = exclusiveGearVM;
        ShowUI();
    }

    /// <summary>
    /// Does nothing unless the last draw found a difference between the shown level and the next,
    /// so a row that shows no arrow plays no effect.
    /// </summary>
    public void PlayLevelUpEffect()
    {
        if (_hasValueChange && levelUpEffect != null)
        {
            // Switching off and on again restarts an effect object that is still active from the
            // previous level-up; setting an active object active again would not toggle it.
            levelUpEffect.SetActive(false);
            levelUpEffect.SetActive(true);
        }
    }

    public void ResetEffect() => levelUpEffect?.SetActive(false);

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (_vm is not { } vm)
        {
            return;
        }

        statIconObject?.SetActive(_elementType == ElementType.Stat);
        gearIconObject?.SetActive(_elementType == ElementType.ExclusiveGear);
        // Reset before the switch so that a failed preview cannot keep the arrow and the second
        // value from an earlier draw.
        _hasValueChange = false;
        switch (_elementType)
        {
            case ElementType.Stat:
                // Needs both the stat's table row, for icon and number format, and a preview for
                // this character.
                if (StatusExtention.FindStatData(_targetStat) is { } row && CharacterLevelUpPreviewResolver.TryGetStatPreview(vm, _targetStat, out var stat))
                {
                    statIcon?.SetAtlasSprite(UISpriteAtlas.IconAtlas, row.icon);
                    SetText(beforeText, StatFormatter.GetFormattedValue(row, stat.CurrentValue, string.Empty));
                    _hasValueChange = stat.HasChange;
                    SetText(afterText, StatFormatter.GetFormattedValue(row, stat.NextValue, string.Empty));
                }

                break;
            case ElementType.ExclusiveGear:
                if (CharacterLevelUpPreviewResolver.TryGetExclusiveGearPreview(vm, _exclusiveGearVM, out var gear))
                {
                    gearItemUI?.ShowUI(gear.DisplayGearVM);
                    SetText(beforeText, string.Format(CultureInfo.InvariantCulture, "Lv.{0}", gear.CurrentLevel));
                    _hasValueChange = gear.HasChange;
                    SetText(afterText, string.Format(CultureInfo.InvariantCulture, "Lv.{0}", gear.NextLevel));
                }
                else
                {
                    // Without a preview the card is hidden and the first text emptied; the second
                    // text needs no clearing because it is hidden below along with the arrow.
                    gearItemUI?.GameObject.SetActive(false);
                    SetText(beforeText, string.Empty);
                }

                break;
        }

        // Comes after the switch because both branches settle the change flag there.
        SetChangePreviewVisible(_hasValueChange);
    }

    private void SetChangePreviewVisible(bool visible)
    {
        arrowObject?.SetActive(visible);
        afterText?.GameObject.SetActive(visible);
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}

/// <summary>One potential step of the potential tab: its gear or skill, its text, its stars, locked or next. Main thread.</summary>
public class CharacterPotentialElementUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GearItemUI? actionGearUI;
    public GearItemUI? supportGearUI;
    public CharacterSkillSlotUI? passiveSkillUI;
    public CharacterSkillSlotUI? burstSkillUI;
    public Label? descriptionText;
    public GameObject? lockObject;
    public GameObject? highlightObject;
    public CharacterGradeUI? gradeUI;
    public GameObject? levelUpEffect;
#pragma warning restore IDE1006

    private CharacterVM? _vm;
    private CharacterPotentialStepData? _stepData;

    /// <summary>
    /// The upgrade popup finds the row to animate by this number after an unlock; 0 stands for a
    /// row without step data.
    /// </summary>
    public int StepOrder => _stepData?.stepOrder ?? 0;

    public void ShowUI(CharacterVM? vm, CharacterPotentialStepData? stepData)
    {
        _vm = vm;
        _stepData = stepData;
        // A missing character or step hides the row. The fields are already overwritten, so a
        // later draw returns early instead of showing the previous step.
        if (vm == null || stepData == null)
        {
            GameObject.SetActive(false);
            return;
        }

        ShowUI();
    }

    public void PlayUnlockEffect()
    {
        if (levelUpEffect != null)
        {
            levelUpEffect.SetActive(false);
            levelUpEffect.SetActive(true);
        }
    }

    public void ResetEffect() => levelUpEffect?.SetActive(false);

    protected override bool FollowsLanguage => true;

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (_vm is not { } vm || _stepData is not { } step)
        {
            return;
        }

        var current = vm.PotentialStep;
        var order = step.stepOrder;
        var next = order == current + 1;
        // With current step 2, orders 1 and 2 are reached, 3 is next and highlighted, and 4 or
        // higher is locked. The next step is kept out of the locked state.
        var locked = current < order && !next;
        lockObject?.SetActive(locked);
        highlightObject?.SetActive(next);
        gradeUI?.ShowUI(order, 0);
        CharacterPotentialUIResolver.GetDisplayText(step, out var title, out var description);
        if (descriptionText != null)
        {
            descriptionText.Text = CharacterPotentialUIResolver.BuildDisplayText(title, description);
        }

        // All four widgets are hidden first because a step uses at most one of them and the row
        // may have shown another type before.
        actionGearUI?.GameObject.SetActive(false);
        supportGearUI?.GameObject.SetActive(false);
        passiveSkillUI?.GameObject.SetActive(false);
        burstSkillUI?.GameObject.SetActive(false);
        switch (step.potentialType)
        {
            case CharacterPotentialType.ActionGear:
            case CharacterPotentialType.SupportGear:
                var widget = step.potentialType == CharacterPotentialType.ActionGear ? actionGearUI : supportGearUI;
                // Both gear types share the lookup and differ in the widget. When no gear is
                // found, both cards stay hidden.
                if (CharacterPotentialUIResolver.GetDisplayGear(vm, step, -1) is { } gear)
                {
                    widget?.ShowUI(gear);
                }

                break;
            case CharacterPotentialType.Passive:
                // The flag passed is true for reached steps and also for the next one, as neither
                // counts as locked.
                passiveSkillUI?.ShowUI(title, description, !locked, false);
                break;
            case CharacterPotentialType.Burst:
                burstSkillUI?.ShowUI(title, description, !locked, false);
                break;
        }
    }
}
