namespace tovask
{
    /// <summary>An intent that aims at a chosen battle unit. Main thread.</summary>
    public interface IActionIntentTarget
    {
        StageObject? Target { get; }
    }
}
