using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// One offered perk card: its card art and icon frame by grade, the icon, the name in its grade's colour, the
/// description, the recommendation badge and the grade's glow. Its status (none, unselected, selected) drives the
/// animator's integer "Status"; only a card in status none reacts to a tap. Main thread; lives with its popup.
/// </summary>
public class BattleChoiceCardItem : UIBase
{
    public const string StatusParameter = "Status";

    public enum SelectStatus
    {
        None = 0,
        Unselected = 1,
        Selected = 2,
    }

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Animator? cardAnimator;
    public Label? nameLabel;
    public Image? icon;
    public Image? frame;
    public Image? card;
    public GameObject? recommendBadge;
    public Dictionary<int, GameObject> _gradeVFXs = new();
    public Dictionary<int, GameObject> _iconVFXs = new();
    public Dictionary<int, Color> _nameColors = new();
    public Label? descLabel;
    public Button? selectButton;
    private BattleCardData? _cardData;
    private Action<BattleCardData>? _onSelected;
    private SelectStatus _Status;
#pragma warning restore IDE1006

    public BattleCardData? CardData => _cardData;

    public SelectStatus Status => _Status;

    /// <summary>The card's place in the offer (0 first); its entry is staggered by it.</summary>
    public int Index { get; private set; }

    protected override bool FollowsLanguage => true;

    public void ShowUI(BattleCardData? cardData, bool isRecommended, Action<BattleCardData>? onSelected, int index = 0)
    {
        _cardData = cardData;
        _onSelected = onSelected;
        Index = index;
        recommendBadge?.SetActive(isRecommended);
        ShowUI();
        SetStatus(SelectStatus.None);
        cardAnimator?.Play(nameof(SelectStatus.None), 0, 0f);
    }

    /// <summary>Lays out in the card's name and description labels the name and description of each of
    /// <paramref name="cards"/>, then gives the labels back their texts: an offer of any of them lays out nothing.</summary>
    internal void LayOutTextsAhead(IEnumerable<BattleCardData> cards)
    {
        var name = nameLabel?.Text;
        var description = descLabel?.Text;
        foreach (var card in cards)
        {
            LayOutAhead(nameLabel, card.name);
            LayOutAhead(descLabel, card.description);
        }

        LayOutAhead(nameLabel, name);
        LayOutAhead(descLabel, description);
    }

    private static void LayOutAhead(Label? label, string? text)
    {
        if (label != null && text != null)
        {
            label.Text = text;
            label.LayOutAhead();
        }
    }

    /// <summary>Forgets the card of the last show; the look itself is put back by the popup's <see cref="BuiltLook"/>.</summary>
    public void PrepareReopen()
    {
        _cardData = null;
        _onSelected = null;
        Index = 0;
        _Status = SelectStatus.None;
    }

    public override void HideUI()
    {
        _cardData = null;
        recommendBadge?.SetActive(false);
        base.HideUI();
    }

    protected override void _DrawContents()
    {
        if (_cardData is not { } data)
        {
            return;
        }

        foreach (var (grade, vfx) in _gradeVFXs)
        {
            vfx.SetActive(grade == data.grade);
        }

        foreach (var (grade, vfx) in _iconVFXs)
        {
            vfx.SetActive(grade == data.grade);
        }

        if (nameLabel != null)
        {
            nameLabel.Text = data.name;
            if (_nameColors.TryGetValue(data.grade, out var color))
            {
                nameLabel.Color = color;
            }
        }

        if (descLabel != null)
        {
            descLabel.Text = data.description;
        }

        icon?.SetSprite(data.icon);
        frame?.SetSprite(data.frame);
        card?.SetSprite(data.card);
    }

    public void SelectCard() => SetStatus(SelectStatus.Selected);

    public void UnselectCard() => SetStatus(SelectStatus.Unselected);

    private void SetStatus(SelectStatus status)
    {
        _Status = status;
        cardAnimator?.SetInteger(StatusParameter, (int)status);
    }

    /// <summary>The card's button: chooses it while nothing is chosen.</summary>
    public void OnClickCard()
    {
        if (_Status != SelectStatus.None || _cardData == null)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.supplySelect);
        _onSelected?.Invoke(_cardData);
    }
}
