using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The badge that tells an elite or a boss enemy: a coloured plate with its icon and word ("ui" "EnemyType_Elite",
/// "EnemyType_Boss"); hidden for a normal enemy. Main thread; lives with its view.
/// </summary>
public class EnemyTypeMark : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Image? plate;
    public Image? icon;
    public Label? label;
#pragma warning restore IDE1006

    public EnemyType Shown { get; private set; }

    protected override bool FollowsLanguage => true;

    public void Show(EnemyType enemyType)
    {
        Shown = enemyType;
        if (enemyType == EnemyType.Normal)
        {
            GameObject.SetActive(false);
            return;
        }

        ShowUI();
    }

    protected override void _DrawContents()
    {
        var boss = Shown == EnemyType.Boss;
        if (plate != null)
        {
            // The dark shades of danger and drain, so the white caption keeps its contrast on the plate.
            plate.Color = boss ? UiTheme.C("atkDark", "#B93840") : UiTheme.C("drainDark", "#7B2FC9");
        }

        icon?.SetSprite(boss ? "icon_crown" : "icon_elite");
        if (label != null)
        {
            label.Text = LocalizationManager.GetLoc("ui", boss ? "EnemyType_Boss" : "EnemyType_Elite");
        }
    }
}
