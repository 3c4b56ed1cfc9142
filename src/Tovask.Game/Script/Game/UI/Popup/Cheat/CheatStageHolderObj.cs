using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>A cell of the stage cheat: the stage's number; a tap moves the run. Main thread.</summary>
public class CheatStageHolderObj : ZMGridIHolderObj
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? stageLabel;
#pragma warning restore IDE1006

    public override void Refresh()
    {
        if (stageLabel != null)
        {
            stageLabel.Text = data is CheatStageEntry entry ? entry.Stage.stageNumber : string.Empty;
        }

        // A cell past the last stage shows nothing.
        if (GetComponent<Image>() is { } back)
        {
            back.Enabled = data is CheatStageEntry;
        }
    }

    public void OnClick()
    {
        if (data is CheatStageEntry entry)
        {
            CheatStagePopup.MoveTo(entry.Stage);
        }
    }
}
