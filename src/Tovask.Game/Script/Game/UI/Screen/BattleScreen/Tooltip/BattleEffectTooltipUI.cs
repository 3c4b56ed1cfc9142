using tovask.Audio;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The shared tooltip of the effect icons: the item's title, description and, when it has one, its sub-information.
/// Showing another item replaces the shown one; the close button and the background close it. Every open and close
/// plays the button sound. Main thread.
/// </summary>
public class BattleEffectTooltipUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public Label? titleText;
    public Label? descriptionText;
    public Label? subInfoText;
    private ITooltipDisplayable? _currentDisplayable;

    /// <summary>Fits the look to the texts just written (the panel as tall as its lines).</summary>
    public Action? fitPanel;
#pragma warning restore IDE1006

    public ITooltipDisplayable? currentDisplayable => _currentDisplayable;

    public void ShowUI(ITooltipDisplayable? displayable)
    {
        AudioEvents.PlaySfx.Trigger(UISounds.MainButton);
        _currentDisplayable = displayable;
        if (displayable != null)
        {
            base.ShowUI();
        }
        else
        {
            HideUI();
        }
    }

    public override void HideUI()
    {
        AudioEvents.PlaySfx.Trigger(UISounds.MainButton);
        _currentDisplayable = null;
        ClearTexts();
        base.HideUI();
    }

    public void ClearTexts()
    {
        foreach (var label in new[] { titleText, descriptionText, subInfoText })
        {
            if (label != null)
            {
                label.Text = string.Empty;
            }
        }
    }

    public void OnClickClose() => HideUI();

    public void OnClickBackground() => HideUI();

    protected override void _DrawContents()
    {
        if (_currentDisplayable == null)
        {
            HideUI();
            return;
        }

        if (titleText != null)
        {
            titleText.Text = _currentDisplayable.GetTitle() ?? string.Empty;
        }

        if (descriptionText != null)
        {
            descriptionText.Text = _currentDisplayable.GetDescription() ?? string.Empty;
        }

        if (subInfoText != null)
        {
            var sub = _currentDisplayable.GetSubInfo() ?? string.Empty;
            subInfoText.Text = sub;
            subInfoText.GameObject.SetActive(sub.Length > 0);
        }

        fitPanel?.Invoke();
    }

    protected override bool ClosesOnBack => true;
}
