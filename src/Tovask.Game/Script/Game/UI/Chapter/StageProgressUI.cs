/*
 * Draws a chapter's strip of stage dots and scrolls it to the stage to play next.
 * StageProgressUI.ShowUI stores the chapter, mode and level; drawing then fetches the stages, tops
 * up the dot pool, gives each dot fresh data and requests a focus. The first uncleared stage is
 * the best one, and its dot is kept in _bestElement for the focus step to read. Scrolling waits
 * one frame, and _focus holds the one pending wait, so a redraw or a disable cancels the older
 * one.
 */
using System.Globalization;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>What one stage dot of the progress strip shows.</summary>
public sealed class StageProgressElementData
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public BattleStageData? stageData;
    public ChapterBattleMode battleMode;
    public int riskLevel;
    public bool isCleared;
    public bool isBest;
    public bool isLast;
#pragma warning restore IDE1006
}

/// <summary>One stage dot: its look by cleared and best state, the connector to the next dot and, on the best dot, the
/// button that opens the stage info popup. Main thread.</summary>
public class StageProgressElementUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameObject? progressBar;
    public GameObject? progressClear;
    public GameObject? dotUncleared;
    public GameObject? dotBest;
    public GameObject? dotClear;
    public Label? stageText;
    public GameObject? bestStage;
    public Button? infoButton;
    /// <summary>
    /// Used for the best dot too, although its stage is not cleared yet.
    /// </summary>
    public Color clearedTextColor = new(212 / 255f, 203 / 255f, 181 / 255f, 1f);
    public Color unclearedTextColor = new(103 / 255f, 98 / 255f, 98 / 255f, 1f);
#pragma warning restore IDE1006

    private StageProgressElementData? _data;

    public StageProgressElementData? Data => _data;

    /// <summary>
    /// Stores the data before the parameterless ShowUI, so that the drawing it leads to reads the
    /// new stage.
    /// </summary>
    public void ShowUI(StageProgressElementData? data)
    {
        _data = data;
        ShowUI();
    }

    protected override void _DrawContents()
    {
        // Without data or a stage the whole dot is hidden and its parts keep their last state.
        if (_data?.stageData is not { } stage)
        {
            GameObject.SetActive(false);
            return;
        }

        var cleared = _data.isCleared;
        var best = _data.isBest;
        // The connector leads to the next dot, so the last one has none. With three stages and
        // only the first cleared, dot 1 has a filled connector, dot 2 (best) an unfilled one and
        // dot 3 none.
        progressBar?.SetActive(!_data.isLast);
        progressClear?.SetActive(cleared && !best && !_data.isLast);
        // Exactly one of the three dot looks is on: best wins, otherwise the cleared flag decides.
        dotUncleared?.SetActive(!cleared && !best);
        dotBest?.SetActive(best);
        dotClear?.SetActive(cleared && !best);
        bestStage?.SetActive(best);
        if (infoButton != null)
        {
            infoButton.Interactable = best;
        }

        if (stageText != null)
        {
            stageText.Text = stage.index.ToString(CultureInfo.InvariantCulture);
            stageText.Color = cleared || best ? clearedTextColor : unclearedTextColor;
        }
    }

    /// <summary>The best dot opens the stage info popup for its stage.</summary>
    public void OnClickInfo()
    {
        if (_data is not { isBest: true, stageData: { } stage } || !UIManager.HasInstance)
        {
            return;
        }

        LobbyFeedback.Click();
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.StageInfoPopup, StageInfoPopupData.Create(stage, _data.battleMode, _data.riskLevel));
    }
}

/// <summary>
/// The row of a chapter's story stages under the chapter selector: cleared dots, the best (next) stage highlighted and
/// centred in its horizontal scroll view, in story mode by the chapter's progress and in conquest by the progress at
/// the shown level. Dots are made on demand by <see cref="ElementFactory"/> (the first is the layout's template), kept
/// and hidden when surplus. Main thread.
/// </summary>
public class StageProgressUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public ScrollRect? scrollRect;
    public RectTransform? content;
    public StageProgressElementUI? elementTemplate;
#pragma warning restore IDE1006

    /// <summary>
    /// Index i shows stage i. The list only grows, and the template stays at index 0.
    /// </summary>
    private readonly List<StageProgressElementUI> _elements = new();
    private ChapterInfo? _chapterInfo;
    private ChapterBattleMode _battleMode;
    private int _riskLevel;
    private StageProgressElementUI? _bestElement;
    /// <summary>
    /// The source of the pending focus wait, or null when none is pending.
    /// </summary>
    private CancellationTokenSource? _focus;

    /// <summary>Makes one more dot under the content; set by the layout.</summary>
    public Func<GameObject, StageProgressElementUI>? ElementFactory { get; set; }

    public IReadOnlyList<StageProgressElementUI> Elements => _elements;

    public StageProgressElementUI? BestElement => _bestElement;

    public void ShowUI(ChapterInfo? chapterInfo, ChapterBattleMode battleMode, int riskLevel)
    {
        _chapterInfo = chapterInfo;
        _battleMode = battleMode;
        // Outside conquest the level is forced to 0, so a level left over from conquest never
        // reaches the dots.
        _riskLevel = battleMode == ChapterBattleMode.Risk ? riskLevel : 0;
        ShowUI();
    }

    protected override void Awake()
    {
        base.Awake();
        // EnsureElementPool makes the same check on an empty list, so whichever runs first adds
        // the template, and it is added once.
        if (elementTemplate != null && _elements.Count == 0)
        {
            _elements.Add(elementTemplate);
        }
    }

    protected override void OnDisable()
    {
        StopFocus();
        base.OnDisable();
    }

    public void EnsureElementPool(int count)
    {
        if (elementTemplate == null || content == null)
        {
            return;
        }

        if (_elements.Count == 0)
        {
            _elements.Add(elementTemplate);
        }

        // The template counts as the first dot, so the first one made here is number 2. Without a
        // factory the pool stays as it is, and stages beyond it get no dot.
        while (_elements.Count < count && ElementFactory != null)
        {
            var element = ElementFactory(content.GameObject);
            element.GameObject.Name = string.Format(CultureInfo.InvariantCulture, "Element_StageProgress_{0}", _elements.Count + 1);
            _elements.Add(element);
        }
    }

    /// <summary>In conquest, the index up to which the shown level counts as cleared; 0 otherwise.</summary>
    public int ResolveRiskClearedStageIndex(IReadOnlyList<BattleStageData> stages)
    {
        if (_battleMode != ChapterBattleMode.Risk || stages.Count == 0 || _chapterInfo == null || _riskLevel <= 0)
        {
            return 0;
        }

        var largest = stages.Max(s => s.index);
        // With 10 as the largest index and a clear level of 2, level 2 gives 10. Level 3 asks the
        // chapter for its last cleared index; a 4 there marks stages 1 to 4 as cleared. The clamp
        // keeps the result between 0 and the largest index.
        return _chapterInfo.riskClearLevel >= _riskLevel ? largest : Math.Clamp(_chapterInfo.GetRiskLastClearStageIndex(_riskLevel), 0, largest);
    }

    protected override void _DrawContents()
    {
        // Reset first, so that a chapter without a best stage does not focus on the dot of an
        // earlier draw.
        _bestElement = null;
        if (_chapterInfo == null || content == null || elementTemplate == null)
        {
            foreach (var element in _elements)
            {
                element.GameObject.SetActive(false);
            }

            return;
        }

        var stages = ChapterProgressionService.GetStoryProgressionStages(_chapterInfo.id);
        EnsureElementPool(stages.Count);
        var riskCleared = ResolveRiskClearedStageIndex(stages);
        bool IsCleared(BattleStageData s) => _battleMode == ChapterBattleMode.Risk ? riskCleared >= s.index : ChapterProgressionService.IsNormalStageCleared(_chapterInfo, s);
        // Null when all stages are cleared; no stage then matches it below, and no dot is
        // highlighted.
        var best = stages.FirstOrDefault(s => !IsCleared(s));
        for (var i = 0; i < _elements.Count; i++)
        {
            var element = _elements[i];
            if (i >= stages.Count)
            {
                element.GameObject.SetActive(false);
                continue;
            }

            var stage = stages[i];
            element.ShowUI(new StageProgressElementData
            {
                stageData = stage,
                battleMode = _battleMode,
                riskLevel = _riskLevel,
                isCleared = IsCleared(stage),
                isBest = ReferenceEquals(stage, best),
                isLast = i == stages.Count - 1,
            });
            // Keeps the order under the content equal to the stage order.
            element.GameObject.SetSiblingIndex(i);
            if (ReferenceEquals(stage, best))
            {
                _bestElement = element;
            }
        }

        RequestFocus();
    }

    private void RequestFocus()
    {
        // Only the newest request may scroll, so an earlier wait is cancelled before a new source
        // is stored.
        StopFocus();
        var cts = new CancellationTokenSource();
        _focus = cts;
        FocusNextFrameAsync(cts).Forget();
    }

    private async Task FocusNextFrameAsync(CancellationTokenSource cts)
    {
        try
        {
            await GameTask.NextFrame(cts.Token);
        }
        catch (OperationCanceledException)
        {
            // StopFocus has already disposed of the source and cleared the field, so nothing is
            // left to do.
            return;
        }

        // A wait can end just as a newer request replaces it; it must then leave the newer source
        // alone.
        if (!ReferenceEquals(_focus, cts))
        {
            return;
        }

        // Cleared before the disposal, so StopFocus cannot later cancel a disposed source.
        _focus = null;
        cts.Dispose();
        if (content != null)
        {
            // The dots were just shown, hidden or reordered, so the layout is rebuilt before
            // positions are measured.
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        }

        FocusImmediate();
    }

    /// <summary>Centres the best dot (else the last visible one) in the viewport as far as the content allows.</summary>
    public void FocusImmediate()
    {
        if (scrollRect == null || content == null)
        {
            return;
        }

        var target = _bestElement ?? _elements.LastOrDefault(e => e.GameObject.ActiveSelf);
        if (target?.rectTransform is not { } targetRect)
        {
            return;
        }

        var viewport = scrollRect.ViewRect;
        // The width by which the content exceeds the viewport. At zero or less there is nothing to
        // scroll, and the division below would fail or change sign.
        var w = content.Size.X - viewport.Size.X;
        if (w <= 0)
        {
            scrollRect.HorizontalNormalizedPosition = 0;
            return;
        }

        var contentRect = content.WorldRect;
        var bounds = targetRect.WorldRect;
        // World distances are divided by the scale to get content units; a zero scale is replaced
        // by 1 to avoid dividing by zero.
        var scale = content.WorldScale.X == 0 ? 1 : content.WorldScale.X;
        var centre = ((bounds.X + (bounds.Width / 2)) - contentRect.X) / scale;
        // With content 1000 wide and a viewport of 400, a dot centred at 500 gives (500 - 200) /
        // 600 = 0.5. One at 100 gives a negative value, clamped to the left end.
        scrollRect.HorizontalNormalizedPosition = Math.Clamp((centre - (viewport.Size.X / 2)) / w, 0f, 1f);
    }

    private void StopFocus()
    {
        if (_focus != null)
        {
            _focus.Cancel();
            _focus.Dispose();
            _focus = null;
        }
    }
}
