using tovask.Engine.Scene;

namespace tovask.Effect;

/// <summary>
/// The application-wide player of effects. This smallest form places one object per played effect, named by the
/// effect's key, under the request's parent, and answers it as the effect's handle; pooling, renderers and motion
/// belong to the presentation layer. Main thread only; lives for the whole application.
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

        return new GameObject(request.effectType, request.parent ?? GameObject);
    }
}
