/*
 * Draws the play cost and ready colour of the start button and runs its click as a chain of checks
 * that ends in one start request. ShowUI(context) stores the context that the drawing and the
 * click both read; the click repeats the checks itself, so the colour is only a hint and does not
 * block it. A saved run is tried first, then the lock, the formation and the cost, and only then
 * StartBattle, whose callback enters the battle scene or shows the error.
 */
using System.Globalization;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The start button of a story or ranking run: shows the play cost, lights up only when the run can start, and starts
/// it (or resumes the saved ranking run) and enters the battle. A chapter that costs nothing starts without a resource
/// check. One start at a time. Main thread.
/// </summary>
public class BattleStartBtn : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Image? frameImage;
    public AddressableImage? resourceIcon;
    public Label? costText;
    public GameObject? costRoot;
    public Color activeColor = new(1f, 1f, 1f, 1f);
    public Color inactiveColor = new(0.5f, 0.5f, 0.5f, 1f);
#pragma warning restore IDE1006

    /// <summary>
    /// Null until ShowUI passes a context; until then a click does nothing, a draw stops early and
    /// the formation check fails with a message.
    /// </summary>
    private BattleReadyContext? _context;
    /// <summary>
    /// The result of the last draw, not of the last click: only _DrawContents writes it.
    /// </summary>
    private bool _isFormationValid;
    /// <summary>
    /// Set before StartBattle and cleared first in its callback, so a click in between returns at
    /// once and the frame is drawn inactive.
    /// </summary>
    private bool _isStartingBattle;
    private Button? _button;

    public bool IsStartingBattle => _isStartingBattle;

    public bool IsFormationValid => _isFormationValid;

    protected override void Awake()
    {
        base.Awake();
        _button = GetComponent<Button>();
        if (_button != null)
        {
            _button.Clicked += OnClickStart;
        }
    }

    public void ShowUI(BattleReadyContext? context)
    {
        _context = context;
        ShowUI();
    }

    /// <summary>True when the context accepts the formation; otherwise its message as a toast.</summary>
    public bool ValidateStartFormation()
    {
        if (CheckStartFormationConstraint(out var message))
        {
            return true;
        }

        ShowNotice(message);
        return false;
    }

    public bool CheckStartFormationConstraint(out string message)
    {
        if (_context == null)
        {
            message = "편성 정보를 확인할 수 없습니다.";
            return false;
        }

        return _context.ValidateStartFormation(out message);
    }

    /// <summary>Whether the cost can be paid: nothing to pay always can.</summary>
    public static bool CanPay(ConsumeData? spend) => spend is not { consumeVal: > 0 } || ResourceService.CheckSpend(spend);

    public void OnClickStart()
    {
        if (_context == null || _isStartingBattle)
        {
            return;
        }

        // Comes before the lock, formation and cost checks, so a resumable run enters the battle
        // without them and without a new StartBattle call.
        if (_context.TryHandleExistingBattle(0, out var canResume, out var message))
        {
            if (canResume)
            {
                BattleSceneEntry.Load();
            }
            else
            {
                ShowNotice(message);
            }

            return;
        }

        var presentation = _context.Presentation;
        if (presentation.IsLocked)
        {
            ShowNotice(LocalizationManager.GetLoc("ui", "development"));
            return;
        }

        if (!ValidateStartFormation())
        {
            SetDirty();
            return;
        }

        if (!CanPay(presentation.SpendResource))
        {
            ShowNotice(LocalizationManager.GetLocFormat("ui", "alert_shortage_general", presentation.SpendResource?.name ?? string.Empty));
            SetDirty();
            return;
        }

        LobbyFeedback.Click();
        _isStartingBattle = true;
        SetDirty();
        // The flag is already set here, so a callback that runs before StartBattle returns still
        // leaves it cleared.
        _context.StartBattle(0, (success, error) =>
        {
            _isStartingBattle = false;
            if (success)
            {
                BattleSceneEntry.Load();
            }
            else if (!string.IsNullOrEmpty(error))
            {
                ShowNotice(error);
            }

            // The answer can arrive after the button is destroyed; only the redraw needs the
            // button, so only that is skipped.
            if (!IsDestroyed)
            {
                SetDirty();
            }
        });
    }

    public static void ShowNotice(string text) => LobbyFeedback.Toast(text);

    protected override void _DrawContents()
    {
        if (_context == null)
        {
            return;
        }

        var presentation = _context.Presentation;
        var spend = presentation.SpendResource;
        // The same test as in CanPay: a cost of 5 shows the root, while a null cost or a cost of 0
        // hides it and is always payable.
        costRoot?.SetActive(spend is { consumeVal: > 0 });
        if (spend != null)
        {
            resourceIcon?.SetAtlasSprite(spend.atlas, spend.icon);
            if (costText != null)
            {
                costText.Text = spend.consumeVal.ToString(CultureInfo.InvariantCulture);
            }
        }

        _isFormationValid = CheckStartFormationConstraint(out _);
        var ready = CanPay(spend) && _isFormationValid && !presentation.IsLocked && !_isStartingBattle;
        if (frameImage != null)
        {
            frameImage.Color = ready ? activeColor : inactiveColor;
        }
    }
}
