namespace tovask;

/// <summary>
/// The battlefield variant of the floating text, shown over a unit: its world-space spawner places it where the
/// battlefield draws that point. It behaves as the interface variant. Main thread.
/// </summary>
public class ZMFloatingText : ZMUIFloatingText
{
}
