using tovask.Engine.Theme;
using tovask.Engine.UI;

namespace tovask.Tests.Flow.Battle;

/// <summary>
/// The battle screen as its look builds it, on a screen canvas of its own, with its battlefield bound and the units'
/// panels shown: what the battle screen's tests over a headless battlefield stand on. Main thread.
/// </summary>
internal static class BattleScreenOnCanvas
{
    public static BattleScreen Show()
    {
        var canvas = UiFactory.Canvas("ScreenCanvas").GameObject;
        var root = BattleScreenLook.Build();
        root.SetParent(canvas);
        root.SetActive(true);
        var screen = root.GetComponent<BattleScreen>()!;
        screen.battlefield!.Bind();
        screen.characterBattleUIContainer!.ShowUI();
        return screen;
    }
}
