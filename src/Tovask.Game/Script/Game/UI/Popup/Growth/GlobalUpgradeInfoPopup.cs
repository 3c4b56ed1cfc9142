using System.Globalization;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>One tier of the master level list: its levels, the factor its hit points, attack and defense share (none
/// when they differ) and whether the player's master level is in it.</summary>
public readonly record struct MasterLevelTierViewData(int StartLevel, int EndLevel, decimal? CommonFactor, bool IsCurrent);

/// <summary>The small level badge of an account-wide growth (master level or the lab's overall level) on the growth
/// screens; a tap opens the global upgrade popup. Main thread.</summary>
public class GlobalUpgradeSlotUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GlobalUpgradeMode mode;
    public Label? levelText;
#pragma warning restore IDE1006

    public static int MasterLevel => GameContext.Repository?.masterLevelService?.Level ?? 0;

    public static int LaboratoryLevel => GameContext.Repository?.laboContainer?.GetOverallTurningLevel() ?? 1;

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (!GameContext.HasInstance || GameContext.Repository == null || levelText == null)
        {
            return;
        }

        levelText.Text = (mode == GlobalUpgradeMode.Laboratory ? LaboratoryLevel : MasterLevel).ToString(CultureInfo.InvariantCulture);
    }

    public void OnClick()
    {
        if (UIManager.HasInstance)
        {
            UIManager.Instance?.SpawnUIPopup(UIPopupTypes.GlobalUpgradeInfoPopup, new GlobalUpgradeInfoPopupData(mode), true, true);
        }
    }
}

/// <summary>
/// The account-wide growths: in master mode the master level tiers of the master level stat table with the player's
/// tier centred once per opening; in laboratory mode the lab's stat totals. Main thread.
/// </summary>
public class GlobalUpgradeInfoPopup : UIPopup
{
    public const string MasterTitleKey = "MasterLevel_Title";
    public const string LaboratoryTitleKey = "LaboratoryLevel_Title";
    public const string LevelFormatKey = "GlobalUpgrade_LevelFormat";
    public const int LaboratoryGroupId = 1;

    /// <summary>The panel's height and its list's in master mode (the tier list scrolls in it) and in laboratory mode
    /// (the three stat totals, no more).</summary>
    public const float MasterPanelHeight = 1300;
    public const float MasterListHeight = 960;
    public const float LaboratoryPanelHeight = 648;
    public const float LaboratoryListHeight = 304;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableImage? icon;
    public Label? titleText;
    public Label? levelText;
    public MasterLevelScrollAdapter? masterScroll;
    public ScrollRect? laboratoryScroll;
    public List<StatusLabel?> laboratoryStatLabels = new();
    public RectTransform? panelRect;
    public RectTransform? listBackRect;
#pragma warning restore IDE1006

    private bool _masterScrollPositioned;

    public GlobalUpgradeMode Mode => popupData is GlobalUpgradeInfoPopupData { Mode: GlobalUpgradeMode.Laboratory } ? GlobalUpgradeMode.Laboratory : GlobalUpgradeMode.Master;

    public override void ShowUI()
    {
        _masterScrollPositioned = false;
        base.ShowUI();
    }

    protected override bool FollowsLanguage => true;

    protected override void _DrawContents()
    {
        base._DrawContents();
        var master = Mode == GlobalUpgradeMode.Master;
        icon?.SetAtlasSprite(UISpriteAtlas.IconAtlas, master ? "Icon_Master" : "Icon_Lab");
        if (titleText != null)
        {
            titleText.Text = LocalizationManager.GetLoc("ui", master ? MasterTitleKey : LaboratoryTitleKey);
        }

        panelRect?.SetSizeWithCurrentAnchors(1, master ? MasterPanelHeight : LaboratoryPanelHeight);
        listBackRect?.SetSizeWithCurrentAnchors(1, master ? MasterListHeight : LaboratoryListHeight);
        masterScroll?.GameObject.SetActive(master);
        laboratoryScroll?.GameObject.SetActive(!master);
        if (!GameContext.HasInstance || GameContext.Repository is not { } repository)
        {
            return;
        }

        if (master)
        {
            var level = repository.masterLevelService?.Level ?? 0;
            SetLevel(level);
            var tiers = BuildMasterTiers(TableBootstrap.IsCreated ? TableBootstrap.MasterLevelStat : null, level);
            var current = tiers.FindIndex(t => t.IsCurrent);
            if (masterScroll != null && masterScroll.SetItems(tiers) && !_masterScrollPositioned)
            {
                _masterScrollPositioned = true;
                masterScroll.PositionAtCurrent(current);
            }

            return;
        }

        SetLevel(repository.laboContainer?.GetOverallTurningLevel() ?? 1);
        var lab = repository.laboContainer?.GetOrCreate(LaboratoryGroupId);
        foreach (var label in laboratoryStatLabels)
        {
            label?.ShowUI(lab, StatusItem.None);
        }

        if (laboratoryScroll != null)
        {
            laboratoryScroll.VerticalNormalizedPosition = 1f;
        }
    }

    private void SetLevel(int level)
    {
        if (levelText != null)
        {
            levelText.Text = LocalizationManager.GetLocFormat("ui", LevelFormatKey, level);
        }
    }

    /// <summary>The tiers of the table's required levels: each from its level to the level before the next; the last one
    /// is its own level only. A tier is current when the master level lies in it.</summary>
    public static List<MasterLevelTierViewData> BuildMasterTiers(MasterLevelStatTable? table, int masterLevel)
    {
        var result = new List<MasterLevelTierViewData>();
        if (table == null)
        {
            return result;
        }

        var levels = table.RequiredLevels.OrderBy(l => l).ToList();
        for (var i = 0; i < levels.Count; i++)
        {
            var start = levels[i];
            var end = i + 1 < levels.Count ? levels[i + 1] - 1 : start;
            var stats = table.GetStats(start);
            var hp = stats.GetFactor(StatusItem.hp);
            var atk = stats.GetFactor(StatusItem.atk);
            var def = stats.GetFactor(StatusItem.def);
            decimal? common = hp == atk && atk == def ? hp : null;
            result.Add(new MasterLevelTierViewData(start, end, common, start <= masterLevel && masterLevel <= end));
        }

        return result;
    }
}

/// <summary>
/// The master level list: one row per tier in a vertical scroll view, rows made from the template when first needed
/// and reused (surplus rows hidden); a list of the same length is rebound in place, so the scroll position stays.
/// Main thread.
/// </summary>
public class MasterLevelScrollAdapter : Behaviour
{
    public static readonly IList<MasterLevelTierViewData> EmptyItems = Array.Empty<MasterLevelTierViewData>();

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public ScrollRect? scrollRect;
    public Func<GameObject, MasterLevelListElementUI>? RowFactory { get; set; }
#pragma warning restore IDE1006

    private readonly List<MasterLevelTierViewData> _data = new();
    private readonly List<MasterLevelListElementUI> _rows = new();

    public IReadOnlyList<MasterLevelTierViewData> Items => _data;

    public IReadOnlyList<MasterLevelListElementUI> Rows => _rows;

    public bool EnsureInitialized()
    {
        if (!GameObject.ActiveInHierarchy || !Enabled)
        {
            Log.Warn("[MasterLevelScrollAdapter] the list cannot be initialised while it is inactive");
            return false;
        }

        if (scrollRect?.Content == null || RowFactory == null)
        {
            Log.Error("[MasterLevelScrollAdapter] the row template is missing");
            return false;
        }

        return true;
    }

    public bool SetItems(IList<MasterLevelTierViewData>? items)
    {
        items ??= EmptyItems;
        if (!EnsureInitialized())
        {
            return false;
        }

        _data.Clear();
        _data.AddRange(items);
        var content = scrollRect!.Content!.GameObject;
        for (var i = 0; i < _data.Count; i++)
        {
            if (i >= _rows.Count)
            {
                var row = RowFactory!(content);
                row.GameObject.Name = "MasterLevelRow_" + i.ToString(CultureInfo.InvariantCulture);
                _rows.Add(row);
            }

            var tier = _data[i];
            _rows[i].ShowUI(tier.StartLevel, tier.EndLevel, tier.CommonFactor, tier.IsCurrent);
        }

        for (var i = _data.Count; i < _rows.Count; i++)
        {
            _rows[i].GameObject.SetActive(false);
        }

        return true;
    }

    /// <summary>Scrolls the list to its top for an index below 2, else centres the row of that index.</summary>
    public void PositionAtCurrent(int currentIndex)
    {
        if (scrollRect == null || _data.Count == 0)
        {
            return;
        }

        if (currentIndex < 2)
        {
            scrollRect.VerticalNormalizedPosition = 1f;
            return;
        }

        var index = Math.Min(currentIndex, _data.Count - 1);
        scrollRect.VerticalNormalizedPosition = _data.Count <= 1 ? 1f : 1f - ((float)index / (_data.Count - 1));
    }
}

/// <summary>One tier row: its levels ("10<br>~ 19", or one number), "+5%" of the shared factor, lit for the player's
/// tier and dimmed for the others. Main thread.</summary>
public class MasterLevelListElementUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameObject? onRoot;
    public GameObject? dimRoot;
    public Label? levelText;
    public Label? valueText;
#pragma warning restore IDE1006

    private int _startLevel;
    private int _endLevel;
    private decimal? _commonFactor;
    private bool _isCurrent;

    public void ShowUI(int startLevel, int endLevel, decimal? commonFactor, bool isCurrent)
    {
        _startLevel = startLevel;
        _endLevel = endLevel;
        _commonFactor = commonFactor;
        _isCurrent = isCurrent;
        ShowUI();
    }

    public static string LevelText(int startLevel, int endLevel) => startLevel == endLevel
        ? startLevel.ToString(CultureInfo.InvariantCulture)
        : string.Format(CultureInfo.InvariantCulture, "{0}<br>~ {1}", startLevel, endLevel);

    public static string ValueText(decimal? commonFactor) =>
        commonFactor is { } factor ? string.Format(CultureInfo.InvariantCulture, "+{0:0.##}%", factor) : string.Empty;

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (levelText != null)
        {
            levelText.Text = LevelText(_startLevel, _endLevel);
        }

        if (valueText != null)
        {
            valueText.Text = ValueText(_commonFactor);
        }

        onRoot?.SetActive(_isCurrent);
        dimRoot?.SetActive(!_isCurrent);
    }
}
