using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Effect;

/// <summary>
/// The application-wide player of effects. This smallest form places one object per played effect, named by the
/// effect's key, under the request's parent (on the request's sorting layer and order when it names one), and answers
/// it as the effect's handle; pooling, renderers and motion belong to the presentation layer. Main thread only; lives for the whole application.
/// </summary>
public class EffectManager : PersistentSingleton<EffectManager>
{
    /// <summary>Plays the effect that <paramref name="request"/> describes and answers its handle, or none for an empty key.</summary>
    public virtual GameObject? Play(EffectRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (string.IsNullOrEmpty(request.effectType))
        {
            return null;
        }

        var effect = new GameObject(request.effectType, request.parent ?? GameObject);
        if (!string.IsNullOrEmpty(request.sortingLayer))
        {
            var sorting = effect.AddComponent<SortingGroup>();
            sorting.SortingLayerName = request.sortingLayer;
            sorting.SortingOrder = request.sortingOrder;
        }

        return effect;
    }
}
