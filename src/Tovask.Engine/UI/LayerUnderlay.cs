using tovask.Engine.Scene;

namespace tovask.Engine.UI;

/// <summary>
/// Marks an object inside a <see cref="CachedLayer"/> that is drawn under the layer's copy every frame instead of into
/// it: a popup's frame (its shadow, rounded background and rim) around contents kept over an opaque fill of the panel's
/// colour. The kept part then starts at an opaque flat fill that covers all of it, so the copy holds still whatever
/// shows through the frame's soft edges; what of an underlay the copy paints over (a call wholly under it, a
/// nine-slice's middle) is left out while the copy is shown. An underlay drawn after the kept part has begun must not
/// touch its pixels (checked every frame; else the layer is drawn as usual). Main thread.
/// </summary>
public sealed class LayerUnderlay : Behaviour
{
}
