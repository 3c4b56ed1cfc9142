using tovask.Engine.Scene;

namespace tovask.Engine.UI;

/// <summary>
/// Marks an object inside a <see cref="CachedLayer"/> that moves on its own (a breathing button, a nudging arrow): it
/// and its children are drawn over the layer's copy every frame instead of into it, so their motion does not make the
/// layer draw everything again. Main thread.
/// </summary>
public sealed class LayerOverlay : Behaviour
{
}
