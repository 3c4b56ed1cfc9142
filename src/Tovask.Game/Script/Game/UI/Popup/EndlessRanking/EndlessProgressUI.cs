/*
 * Works in two modes told apart by _isBound: bound to view data, or showing a status text. The
 * ShowUI overloads and SetStatusText only store what to show and switch the mode; _DrawContents
 * turns it into the two labels and the bar. FormatNumber, which puts a number into a localized
 * text, also serves EndlessRankBadgeUI.
 */
using System.Globalization;
using tovask.Engine;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The floor a player reached in the endless mode and the progress inside the next stage, as a label, a percentage and
/// a bar; "..." while the standing loads and "!" after a failure. Main thread.
/// </summary>
public class EndlessProgressUI : UIBase
{
    public const string FloorTable = "ui";
    public const string FloorKey = "Endless_Floor";

#pragma warning disable IDE1006, CA1051 // set by the widget's look
    public Label? floorText;
    public Label? rateText;
    public Image? progressFill;
#pragma warning restore IDE1006, CA1051

    private EndlessProgressViewData _viewData;
    /// <summary>
    /// False until view data is first given, so a draw before that shows the empty status text and
    /// an empty bar.
    /// </summary>
    private bool _isBound;
    private string _statusText = string.Empty;

    public EndlessProgressViewData ViewData => _viewData;

    protected override bool FollowsLanguage => true;

    /// <summary>
    /// Values the resolver rejects, such as a progress of 101, are logged there and arrive here as
    /// not taking part.
    /// </summary>
    public void ShowUI(bool isParticipating, int lastClearStageId, int stageProgress) => ShowUI(EndlessProgressResolver.Resolve(isParticipating, lastClearStageId, stageProgress));

    public void ShowUI(EndlessProgressViewData viewData)
    {
        _viewData = viewData;
        _isBound = true;
        ShowUI();
    }

    public void ShowUI(RankingEndlessUILoadState state)
    {
        // Every state but Loading gives "!", Ready included, so a loaded standing has to come
        // through the overloads that take data.
        SetStatusText(state == RankingEndlessUILoadState.Loading ? "..." : "!");
        ShowUI();
    }

    public void SetStatusText(string text)
    {
        _isBound = false;
        _statusText = text ?? string.Empty;
        SetDirty();
    }

    /// <summary>The floor in the player's language ("ui"/"Endless_Floor"), or the bare number when that text is missing or broken.</summary>
    public static string FormatFloor(int floor) => FormatNumber(FloorKey, floor, "[EndlessProgressUI]");

    internal static string FormatNumber(string key, object value, string tag)
    {
        var plain = Convert.ToString(value, CultureInfo.CurrentCulture) ?? string.Empty;
        var format = LocalizationManager.GetLoc(FloorTable, key, false);
        // A text equal to its own key is treated as missing, so the bare number is shown instead
        // of the key.
        if (string.IsNullOrEmpty(format) || format == key)
        {
            return plain;
        }

        try
        {
            // A text that asks for a second value, such as "{1}", throws here; it is logged and
            // the number is shown plain.
            return string.Format(CultureInfo.CurrentCulture, format, value);
        }
        catch (FormatException)
        {
            Log.Error(tag + " Invalid localization format: " + FloorTable + "/" + key + ".");
            return plain;
        }
    }

    protected override void _DrawContents()
    {
        if (!_isBound)
        {
            SetTexts(_statusText, _statusText, 0f);
            return;
        }

        // View data of floor 12 and progress 40 gives the floor text for 12, "40%" and a bar
        // filled to 0.4. The percentage is printed even for a player not taking part, while the
        // floor becomes "-" and the bar 0.
        SetTexts(
            _viewData.IsParticipating ? FormatFloor(_viewData.Floor) : "-",
            string.Format(CultureInfo.InvariantCulture, "{0}%", _viewData.StageProgress),
            _viewData.IsParticipating ? _viewData.ProgressRatio : 0f);
    }

    private void SetTexts(string floor, string rate, float fill)
    {
        if (floorText != null)
        {
            floorText.Text = floor;
        }

        if (rateText != null)
        {
            rateText.Text = rate;
        }

        if (progressFill != null)
        {
            progressFill.FillAmount = fill;
        }
    }
}
