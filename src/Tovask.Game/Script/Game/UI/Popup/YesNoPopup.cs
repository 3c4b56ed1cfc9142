using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The confirmation popup, serving two types with one data record (<see cref="YesNoPopupData"/>): the one-button
/// message (<see cref="UIPopupTypes.OkPopup"/>) and the yes/no question (<see cref="UIPopupTypes.YesNoPopup"/>).
/// The first choice (yes, no or back) runs its callback once; later clicks do nothing. Main thread; lives from its
/// spawn to its close.
/// </summary>
public class YesNoPopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? title;
    public Label? description;
    public Label? yesText;
    public Label? noText;
    private bool process;
#pragma warning restore IDE1006

    /// <summary>True once a choice has run its callback.</summary>
    public bool IsProcessed => process;

    protected override void _DrawContents()
    {
        if (popupData is not YesNoPopupData data)
        {
            return;
        }

        base._DrawContents();
        if (!string.IsNullOrEmpty(data.title))
        {
            SetText(title, data.title);
        }

        SetText(description, data.description ?? string.Empty);
        if (!string.IsNullOrEmpty(data.yesBtn))
        {
            SetText(yesText, data.yesBtn);
        }

        if (!string.IsNullOrEmpty(data.noBtn))
        {
            SetText(noText, data.noBtn);
        }
    }

    /// <summary>Writes a caller's text; the template's looked-up caption stops following the language for it.</summary>
    private static void SetText(Label? label, string text)
    {
        if (label == null)
        {
            return;
        }

        if (label.GetComponent<LookupText>() is { } lookup)
        {
            lookup.Enabled = false;
        }

        label.Text = text;
    }

    public void OnClickYes()
    {
        if (process)
        {
            return;
        }

        _StartCallBack(true);
        ClosePopup(true);
    }

    public void OnClickNo()
    {
        if (process)
        {
            return;
        }

        _StartCallBack(false);
        ClosePopup(false);
    }

    /// <summary>Back counts as no; the popup may close.</summary>
    public override Task<bool> OnBackRequestAsync()
    {
        _StartCallBack(false);
        return Task.FromResult(true);
    }

    private void _StartCallBack(bool yes)
    {
        if (process)
        {
            return;
        }

        process = true;
        var data = popupData is YesNoPopupData d ? d : default;
        (yes ? data.okAction : data.cancelAction)?.Invoke();
    }
}
