using tovask.Engine.Scene;

namespace tovask;

/// <summary>The look of the full burst toast: the burst toast, wider and in orange. Main thread.</summary>
public static class UI_Toast_Burst_Full
{
    public static GameObject Build() => UI_Toast_Burst.Build(BattleScreen.FullBurstToastEffect, full: true);
}
