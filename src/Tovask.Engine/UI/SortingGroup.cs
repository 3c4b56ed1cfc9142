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

    private string _sortingLayerName = SortingLayers.Default;
    private int _sortingOrder;

    /// <summary>The group's layer (a change is a change of the tree: the drawing order and the pointer's hits follow it).</summary>
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            if (!string.Equals(_sortingLayerName, value, StringComparison.Ordinal))
            {
                _sortingLayerName = value;
                GameObject.TouchHierarchy();
            }
        }
    }

    /// <summary>The group's order in its layer (a change is a change of the tree, as the layer's).</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder != value)
            {
                _sortingOrder = value;
                GameObject.TouchHierarchy();
            }
        }
    }

    /// <summary>What the order of a canvas's graphics reads besides the tree while groups exist: how many there are
    /// and the groups' alphas (a unit under a faded group is left out). The same key, the same order.</summary>
    internal static (int Groups, int Alphas) OrderInputs => _liveCount > 0 ? (_liveCount, CanvasGroup.AlphaVersion) : default;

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
