using System.Numerics;
using tovask.Effect;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The scene object of a battle unit on the battlefield. This smallest form holds the unit's uuid and the effects
/// attached to it, at most one per effect key. Main thread only; lives with the battle scene.
/// </summary>
public class StageObject : Behaviour, IActionOwner
{
    private readonly Dictionary<string, GameObject> _attachedEffects = new(StringComparer.Ordinal);

    /// <summary>The unit's unique id text.</summary>
    public virtual string? uuid { get; set; }

    /// <summary>The keys of the effects attached to this unit, in the order they were attached.</summary>
    public IReadOnlyCollection<string> AttachedEffectKeys => _attachedEffects.Keys;

    /// <summary>
    /// Attaches an effect unless one of that key already is (then its handle is answered and nothing new plays);
    /// plays it through the effect manager under this unit, at <paramref name="offset"/> and with <paramref name="scale"/>.
    /// </summary>
    public GameObject? AttatchEffect(string effectType, int skin, int animation, TargetingInfo.TargetHeightPos targetHeightPos,
        Vector3 offset, Vector3 scale, Action? endCallback)
    {
        if (_attachedEffects.TryGetValue(effectType, out var attached) && !attached.IsDestroyed)
            return attached;
        var request = new EffectRequest(effectType, skin, animation, false, string.Empty, 0, false, GameObject, offset, scale,
            onComplete: endCallback);
        var handle = EffectManager.Instance?.Play(request);
        if (handle != null)
            _attachedEffects[effectType] = handle;
        return handle;
    }

    /// <summary>Removes the attached effect of that key; the empty key removes every attached effect.</summary>
    public void ReleaseEffect(string effectType)
    {
        var keys = string.IsNullOrEmpty(effectType) ? _attachedEffects.Keys.ToList() : new List<string> { effectType };
        foreach (var key in keys)
        {
            if (!_attachedEffects.Remove(key, out var handle))
                continue;
            if (!handle.IsDestroyed)
                GameObject.Destroy(handle);
        }
    }
}
