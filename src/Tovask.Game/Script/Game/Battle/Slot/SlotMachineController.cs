namespace tovask;

/// <summary>
/// The battle's slot machine, a scene singleton. This smallest form holds the reels in reel order, numbered from 0.
/// Main thread only; lives with the battle scene.
/// </summary>
public class SlotMachineController : Singleton<SlotMachineController>
{
    /// <summary>The reels in reel order.</summary>
    public readonly List<SlotReel> reels = new();
}
