using tovask.Engine.Rendering;
using tovask.Engine.Scene;

namespace tovask.Engine.UI;

/// <summary>
/// Draws its object and children as one unit sorted within the canvas by <see cref="SortingLayerName"/> (see
/// <see cref="SortingLayers"/>), then by <see cref="SortingOrder"/> (lower first), then by hierarchy order. The rest of
/// the canvas is the unit ("Default", 0), drawn before groups of the same layer and order. A group keeps the alpha and
/// masks of the objects above it; the pointer hits groups in the same order. A disabled group draws in place. Main
/// thread; read in the draw phase.
/// </summary>
public sealed class SortingGroup : Component
{
    private static int _liveCount;

    public SortingGroup()
    {
        _liveCount++;
    }

    /// <summary>Groups not yet destroyed; none lets canvases draw in plain hierarchy order.</summary>
    internal static int LiveCount => _liveCount;

    public string SortingLayerName { get; set; } = SortingLayers.Default;

    public int SortingOrder { get; set; }

    /// <summary>The layer's place relative to "Default".</summary>
    public int SortingLayerValue => SortingLayers.ValueOf(SortingLayerName);

    internal override void RunDestroy()
    {
        if (!IsDestroyed)
        {
            _liveCount--;
        }

        base.RunDestroy();
    }
}
