/*
 * Shows which stage a battle is on and marks a stage whose enemy is elite or boss. Battle events
 * carry no data into the drawing: they only mark the label dirty, and the draw then reads the
 * battle and its stage afresh. The label passes the enemy type on to the mark, which keeps it in a
 * field and picks its icon and tooltip text from it. The tooltip opens and closes separately,
 * through the mark's two click handlers.
 */
using tovask.Audio;
using tovask.Engine.Events;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The stage number over the stage count ("5/10") and the elite or boss mark of the stage's enemy. Redrawn when a
/// stage gets ready or starts. Main thread.
/// </summary>
public class StageLabel : UIBase
{
#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public Label? stagelabel;
    public StageBossMark? stageBossMark;
#pragma warning restore IDE1006

    /// <summary>The battle drawn; the stage manager's when not set (the gallery sets its own).</summary>
    public Func<SlotBattleInfo?>? BattleSource { get; set; }

    protected override void Awake() => ShowUI();

    /// <summary>
    /// The base decides whether the state changes; when it returns false the bus is left alone, so
    /// the handler is added or removed only along with a change the base accepted.
    /// </summary>
    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        if (subscribe)
        {
            EventBus.Subscribe<BattleEvent>(OnBusEvent);
        }
        else
        {
            EventBus.Unsubscribe<BattleEvent>(OnBusEvent);
        }

        return true;
    }

    public void OnBusEvent(BattleEvent e)
    {
        if (e.EventType is BattleEventTypes.StageStart or BattleEventTypes.StageReady)
        {
            SetDirty();
        }
    }

    /// <summary>
    /// A set BattleSource wins even when it returns null; there is no fall back to the stage
    /// manager then.
    /// </summary>
    private SlotBattleInfo? Battle() => BattleSource != null ? BattleSource() : StageManager.HasInstance ? StageManager.Instance?.SlotBattle : null;

    protected override void _DrawContents()
    {
        var battle = Battle();
        var stage = battle?.stageData;
        // Without a battle or stage the last text and mark stay as they were.
        if (battle == null || stage == null)
        {
            return;
        }

        if (stagelabel != null)
        {
            stagelabel.Text = BattleHudTexts.StageText(battle.contentType, stage);
        }

        if (stageBossMark != null)
        {
            if (stage.enemyInfo.enemyType == EnemyType.Normal)
            {
                stageBossMark.HideUI();
            }
            else
            {
                stageBossMark.ShowUI(stage.enemyInfo.enemyType);
            }
        }
    }
}

/// <summary>The elite or boss mark of a stage's enemy, with a tooltip opened and closed by its buttons. Main thread.</summary>
public class StageBossMark : UIBase
{
    public const string BOSS_ICON = BattleHudIcons.BossMark;
    public const string ELITE_ICON = BattleHudIcons.EliteMark;

#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public Image? enemyMarkIcon;
    public GameObject? tooltipObj;
    public Label? tooltipText;
    public EnemyType enemyType;
#pragma warning restore IDE1006

    public const string BossTooltipKey = "BattleHud_BossTooltip";
    public const string EliteTooltipKey = "BattleHud_EliteTooltip";

    protected override bool FollowsLanguage => true;

    /// <summary>
    /// The type is stored before ShowUI() so that the draw finds the new one. A Normal type only
    /// hides the mark, and enemyType keeps its earlier value.
    /// </summary>
    public void ShowUI(EnemyType type)
    {
        if (type == EnemyType.Normal)
        {
            HideUI();
            return;
        }

        enemyType = type;
        ShowUI();
    }

    protected override void _DrawContents()
    {
        var sprite = enemyType switch
        {
            EnemyType.Elite => ELITE_ICON,
            EnemyType.Boss => BOSS_ICON,
            _ => null,
        };
        // A type other than Elite or Boss leaves the icon and tooltip text untouched.
        if (sprite == null)
        {
            return;
        }

        enemyMarkIcon?.SetSprite(BattleHudIcons.Resolve(sprite));
        if (tooltipText != null)
        {
            // Only Elite and Boss get this far, so anything but Boss is Elite here.
            tooltipText.Text = LocalizationManager.GetLoc("ui", enemyType == EnemyType.Boss ? BossTooltipKey : EliteTooltipKey);
        }
    }

    public void OnClickOpenTooltip()
    {
        // Testing ActiveSelf keeps a second press on an open tooltip from playing the sound again.
        if (tooltipObj != null && !tooltipObj.ActiveSelf)
        {
            AudioEvents.PlayUI.Trigger(UISounds.MainButton);
            tooltipObj.SetActive(true);
        }
    }

    public void OnClickCloseTooltip()
    {
        if (tooltipObj != null && tooltipObj.ActiveSelf)
        {
            AudioEvents.PlayUI.Trigger(UISounds.MainButton);
            tooltipObj.SetActive(false);
        }
    }
}
