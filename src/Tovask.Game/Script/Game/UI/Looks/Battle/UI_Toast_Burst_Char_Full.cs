using tovask.Engine.Scene;

namespace tovask;

/// <summary>The look of the full character burst toast: the character burst toast, wider and in orange. Main thread.</summary>
public static class UI_Toast_Burst_Char_Full
{
    public static GameObject Build() => UI_Toast_Burst_Char.Build(BattleScreen.CharacterFullBurstToastEffect, full: true);
}
