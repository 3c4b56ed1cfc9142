using tovask.Engine.Skeleton;
using tovask.Engine.UI.Widgets;

namespace tovask.Tutorial;

/// <summary>
/// One text box of the tutorial: the speaking character's figure (one view per character type, the step's looping
/// animation on it), its name and the step's line. Draws only from the step it was shown with. Main thread.
/// </summary>
public class TutorialText : UIBase
{
#pragma warning disable IDE1006 // Field names as the layout sets them.
    public SkeletonAnimation?[] characterSpines = Array.Empty<SkeletonAnimation?>();
    public string[] characterSkins = Array.Empty<string>();
    public Label? nameLabel;
    public Label? textLabel;
    private GuideData? _guadeData;
#pragma warning restore IDE1006

    public GuideData? Data => _guadeData;

    public void ShowUI(GuideData? data)
    {
        _guadeData = data;
        ShowUI();
        Refresh();
    }

    public override void HideUI()
    {
        _guadeData = null;
        base.HideUI();
    }

    protected override void _DrawContents()
    {
        var data = _guadeData;
        if (data == null)
        {
            return;
        }

        for (var i = 0; i < characterSpines.Length; i++)
        {
            var view = characterSpines[i];
            if (view == null)
            {
                continue;
            }

            if (view.Skeleton == null && view.Load("figure", i < characterSkins.Length ? characterSkins[i] : null))
            {
                view.Enabled = true;
            }

            view.GameObject.SetActive(i == data.characterType);
            if (i == data.characterType && !string.IsNullOrEmpty(data.characterAnimation) && view.AnimationState != null)
            {
                view.AnimationState.SetAnimation(0, data.characterAnimation, true);
            }
        }

        if (nameLabel != null)
        {
            nameLabel.Text = data.characterName;
        }

        if (textLabel != null)
        {
            textLabel.Text = data.Text;
        }
    }
}
