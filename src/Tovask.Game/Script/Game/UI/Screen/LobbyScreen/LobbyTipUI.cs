/*
 * Loads numbered tip texts from the localization table and draws them twice: one in a single
 * label, and the whole set in a list that can be opened. Enabling the panel and a language change
 * both go through RefreshTips, which reloads the texts, settles which tip is current, writes the
 * label and hands the index to DrawTipElements. The list entries form a pool that only grows;
 * surplus entries are hidden and reused on a later refresh. Opening the list loads nothing: it
 * shows what the last refresh drew.
 */
using System.Globalization;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>One entry of the lobby's tip list. Main thread.</summary>
public class LobbyTipElementUI : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? contentsText;
#pragma warning restore IDE1006

    public void Show(string text)
    {
        if (contentsText != null)
        {
            contentsText.Text = text;
        }

        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>
/// The lobby's tip panel: one tip at a time ("loadingTip_1", "loadingTip_2", … of the "ui" table, up to the first
/// missing number), chosen at random when the panel is enabled and kept across a language switch, and a list of all
/// tips that opens and closes, the current tip last. List entries are made on demand by <see cref="ElementFactory"/>.
/// Main thread.
/// </summary>
public class LobbyTipUI : UIBase
{
    public const string LocalizationCollection = "ui";
    public const string LocalizationKeyPrefix = "loadingTip_";

    /// <summary>
    /// Number is the suffix of the localization key, so a tip can be found again once its text has
    /// changed language.
    /// </summary>
    public readonly record struct TipData(int Number, string Text);

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? currentTipText;
    public GameObject? expandScrollView;
    public ScrollRect? tipScrollRect;
    public RectTransform? tipContent;
    /// <summary>
    /// Serves as the first pool entry itself, so it is filled and hidden like the entries the
    /// factory makes.
    /// </summary>
    public LobbyTipElementUI? tipElementTemplate;
#pragma warning restore IDE1006

    private readonly List<TipData> _tips = new();
    private readonly List<LobbyTipElementUI> _elements = new();
    /// <summary>
    /// Zero while there is no tip; real numbers start at 1.
    /// </summary>
    private int _currentTipNumber;

    public Func<GameObject, LobbyTipElementUI>? ElementFactory { get; set; }

    public IReadOnlyList<TipData> Tips => _tips;

    public int CurrentTipNumber => _currentTipNumber;

    protected override void OnEnable()
    {
        base.OnEnable();
        CloseTipList();
        RefreshTips(true);
    }

    protected override void OnDisable()
    {
        CloseTipList();
        base.OnDisable();
    }

    public override bool SetSubscribe(bool subscribe)
    {
        // When the base returns false, the event registration stays as it is.
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        if (subscribe)
        {
            tovask.Engine.Events.EventBus.Subscribe<LocalizationEvent>(OnLocalization);
        }
        else
        {
            tovask.Engine.Events.EventBus.Unsubscribe<LocalizationEvent>(OnLocalization);
        }

        return true;
    }

    private void OnLocalization(LocalizationEvent e)
    {
        if (e.EventType == LocalizationEventTypes.ChangeLanguage)
        {
            RefreshTips(false);
        }
    }

    public void OpenTipList()
    {
        if (expandScrollView == null)
        {
            return;
        }

        LobbyFeedback.Click();
        expandScrollView.SetActive(true);
        if (tipContent != null)
        {
            // The entries must be laid out before the scroll position is set, because that
            // position is relative to the content's height.
            tovask.Engine.UI.Layout.LayoutRebuilder.ForceRebuildLayoutImmediate(tipContent);
        }

        if (tipScrollRect != null)
        {
            // Zero is the bottom end, where the current tip stands.
            tipScrollRect.VerticalNormalizedPosition = 0;
        }
    }

    public void CloseTipList() => expandScrollView?.SetActive(false);

    public void LoadTips()
    {
        // Cleared before the settings check, so missing settings leave an empty list and
        // RefreshTips blanks the panel.
        _tips.Clear();
        if (!LocalizationManager.HasSettings)
        {
            return;
        }

        // Keys 1, 2 and 4 give two tips: the loop stops at 3 and does not reach 4.
        for (var n = 1; ; n++)
        {
            var key = string.Format(CultureInfo.InvariantCulture, "{0}{1}", LocalizationKeyPrefix, n);
            if (LocalizationManager.GetEntry(LocalizationCollection, key) == null)
            {
                break;
            }

            _tips.Add(new TipData(n, LocalizationManager.GetLoc(LocalizationCollection, key)));
        }
    }

    public void RefreshTips(bool selectRandomTip)
    {
        LoadTips();
        if (_tips.Count == 0)
        {
            _currentTipNumber = 0;
            if (currentTipText != null)
            {
                currentTipText.Text = string.Empty;
            }

            HideAllElements();
            return;
        }

        // An index of -1 asks for a random pick. FindIndex also returns it when the kept number is
        // gone, as with tip 5 after a switch to a language with three tips.
        var index = selectRandomTip ? -1 : _tips.FindIndex(t => t.Number == _currentTipNumber);
        if (index < 0)
        {
            index = Random.Shared.Next(_tips.Count);
        }

        _currentTipNumber = _tips[index].Number;
        if (currentTipText != null)
        {
            currentTipText.Text = _tips[index].Text;
        }

        DrawTipElements(index);
    }

    private void DrawTipElements(int currentIndex)
    {
        EnsureElementPool(_tips.Count);
        // With four tips and currentIndex 1, slots 0 to 2 take tips 0, 2 and 3, slot 3 takes tip
        // 1, and entries from 4 on are hidden.
        var slot = 0;
        for (var i = 0; i < _tips.Count; i++)
        {
            if (i != currentIndex)
            {
                ShowAt(slot++, _tips[i].Text);
            }
        }

        ShowAt(slot++, _tips[currentIndex].Text);
        for (var i = slot; i < _elements.Count; i++)
        {
            _elements[i].Hide();
        }
    }

    private void ShowAt(int index, string text)
    {
        // The pool can be shorter than the tip list, for example without a factory; texts beyond
        // its end are not drawn.
        if (index >= _elements.Count)
        {
            return;
        }

        _elements[index].Show(text);
        _elements[index].GameObject.SetSiblingIndex(index);
    }

    private void EnsureElementPool(int count)
    {
        if (tipElementTemplate == null || tipContent == null)
        {
            return;
        }

        if (_elements.Count == 0)
        {
            _elements.Add(tipElementTemplate);
        }

        while (_elements.Count < count && ElementFactory != null)
        {
            var element = ElementFactory(tipContent.GameObject);
            // The count is read before the entry is added, so the first one made after the
            // template is Element_Tip_2.
            element.GameObject.Name = string.Format(CultureInfo.InvariantCulture, "Element_Tip_{0}", _elements.Count + 1);
            _elements.Add(element);
        }
    }

    private void HideAllElements()
    {
        // If the first refresh finds no tips, the pool is still empty; adding the template here
        // gets it hidden too, and EnsureElementPool will not add it twice.
        if (_elements.Count == 0 && tipElementTemplate != null)
        {
            _elements.Add(tipElementTemplate);
        }

        foreach (var element in _elements)
        {
            element.Hide();
        }
    }
}
