using System.Numerics;
using tovask.Engine.Scene;

namespace tovask.Effect;

/// <summary>
/// One play of a visual effect: which effect (its type key, also the asset key of its object template), where it goes,
/// how it is drawn, whether it loops, which clock it runs on, an optional icon key and a callback run when the play
/// ends. A value: the handle keeps its own copy for as long as it serves the play. Main thread.
/// </summary>
public struct EffectRequest
{
    public string effectType;
    public int skinIndex;
    public int animationIndex;
    public bool loop;
    public string sortingLayer;
    public int sortingOrder;
    public bool unscaledTime;
    /// <summary>The object the effect is placed under; none keeps the handle where it is.</summary>
    public GameObject? parent;
    /// <summary>Position relative to the parent (the anchored position when the parent is a UI rectangle).</summary>
    public Vector3 localPosition;
    public Vector3 localScale;
    public Quaternion localRotation;
    /// <summary>A sprite key shown by an icon behaviour of the template; empty for none.</summary>
    public string icon;
    /// <summary>Invoked once when the handle that serves this play is despawned.</summary>
    public Action? callBack;

    public EffectRequest(string effectType, int skinIndex = 0, int animationIndex = 0, bool loop = false, string sortingLayer = "",
        int sortingOrder = 0, bool unscaledTime = false, GameObject? parent = null, Vector3? localPos = null, Vector3? localScale = null,
        Quaternion? localRot = null, string? icon = null, Action? callBack = null)
    {
        this.effectType = effectType;
        this.skinIndex = skinIndex;
        this.animationIndex = animationIndex;
        this.loop = loop;
        this.sortingLayer = sortingLayer ?? string.Empty;
        this.sortingOrder = sortingOrder;
        this.unscaledTime = unscaledTime;
        this.parent = parent;
        localPosition = localPos ?? Vector3.Zero;
        this.localScale = localScale ?? Vector3.One;
        localRotation = localRot ?? Quaternion.Identity;
        this.icon = icon ?? string.Empty;
        this.callBack = callBack;
    }

    private static readonly EffectRequest Empty = new(string.Empty);

    /// <summary>The empty request callers start from (a copy); not valid until its type is set.</summary>
    public static EffectRequest Default => Empty;

    /// <summary>True exactly when the effect type is neither none nor empty.</summary>
    public readonly bool IsValid => !string.IsNullOrEmpty(effectType);

    /// <summary>Replaces the scale of this value only.</summary>
    public void SetScale(Vector3 scale) => localScale = scale;
}
