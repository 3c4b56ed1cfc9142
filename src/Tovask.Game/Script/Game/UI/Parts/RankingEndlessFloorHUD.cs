using System.Globalization;
using tovask.Engine;
using tovask.Engine.Events;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// In the endless ranking mode, shows the floor number in place of the stage label ("Endless_Floor" of table "ui",
/// or the plain number when that text is missing or malformed); in any other mode shows the stage label. Refreshed
/// when enabled and when a stage gets ready; follows a language switch. Main thread.
/// </summary>
public class RankingEndlessFloorHUD : Behaviour
{
    public const string FloorTable = "ui";
    public const string FloorKey = "Endless_Floor";

#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public GameObject? container;
    public StageLabel? chapterStageLabel;
    public Label? floorText;
    public LocalizeTextEvent? floorLocalization;
    private int _floor;
#pragma warning restore IDE1006

    /// <summary>The battle drawn; the stage manager's when not set.</summary>
    public Func<SlotBattleInfo?>? BattleSource { get; set; }

    public int Floor => _floor;

    protected override void Awake() => floorLocalization?.SetUpdateText(false, false);

    protected override void OnEnable()
    {
        EventBus.Subscribe<BattleEvent>(OnBusEvent);
        EventBus.Subscribe<LocalizationEvent>(OnBusEvent);
        Refresh();
    }

    protected override void OnDisable()
    {
        EventBus.Unsubscribe<BattleEvent>(OnBusEvent);
        EventBus.Unsubscribe<LocalizationEvent>(OnBusEvent);
    }

    public void OnBusEvent(BattleEvent e)
    {
        if (e.EventType == BattleEventTypes.StageReady)
        {
            Refresh();
        }
    }

    public void OnBusEvent(LocalizationEvent e)
    {
        if (e.EventType == LocalizationEventTypes.ChangeLanguage)
        {
            ApplyFloorText();
        }
    }

    public void Refresh()
    {
        var battle = BattleSource != null ? BattleSource() : StageManager.HasInstance ? StageManager.Instance?.SlotBattle : null;
        var endless = battle != null && battle.contentType == BattleContentType.RankingEndless;
        chapterStageLabel?.GameObject.SetActive(!endless);
        container?.SetActive(endless);
        if (!endless)
        {
            _floor = 0;
            return;
        }

        var stageId = battle!.stageData?.id ?? 0;
        _floor = BattleContentTableRegistry.GetStageIndex(BattleContentType.RankingEndless, stageId);
        if (_floor > 0)
        {
            ApplyFloorText();
        }
        else
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[RankingEndlessFloorHUD] Stage index was not found: {0}.",
                battle.stageData == null ? string.Empty : stageId.ToString(CultureInfo.InvariantCulture)));
        }
    }

    public void ApplyFloorText()
    {
        if (floorText == null || _floor < 1)
        {
            return;
        }

        floorText.Text = FloorText(_floor);
    }

    /// <summary>The floor text of an endless stage (its index in the endless table); false, with an empty text, for a
    /// stage that table does not hold.</summary>
    public static bool TryGetFloorText(BattleStageData? stage, out string text)
    {
        var floor = stage == null ? 0 : BattleContentTableRegistry.GetStageIndex(BattleContentType.RankingEndless, stage.id);
        text = floor > 0 ? FloorText(floor) : string.Empty;
        return floor > 0;
    }

    /// <summary>The floor's text: the localized template filled with the floor, else the plain number.</summary>
    public static string FloorText(int floor)
    {
        var plain = floor.ToString(CultureInfo.InvariantCulture);
        var template = LocalizationManager.GetLoc(FloorTable, FloorKey, false);
        if (string.IsNullOrEmpty(template) || template == FloorKey)
        {
            return plain;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, template, floor);
        }
        catch (FormatException)
        {
            Log.Error("[RankingEndlessFloorHUD] Invalid localization format: ui/Endless_Floor.");
            return plain;
        }
    }
}
