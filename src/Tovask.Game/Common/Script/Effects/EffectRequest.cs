using System.Numerics;
using tovask.Engine.Scene;

namespace tovask.Effect;

/// <summary>One effect to play through the effect manager. A plain record, built and handed over on the main thread.</summary>
public sealed class EffectRequest
{
    public EffectRequest(string effectType, int skinIndex, int animationIndex, bool loop, string sortingLayer,
        int sortingOrder, bool unscaledTime, GameObject? parent, Vector3? localPosition = null, Vector3? localScale = null,
        Quaternion? localRotation = null, string? icon = null, Action? onComplete = null)
    {
        this.effectType = effectType;
        this.skinIndex = skinIndex;
        this.animationIndex = animationIndex;
        this.loop = loop;
        this.sortingLayer = sortingLayer;
        this.sortingOrder = sortingOrder;
        this.unscaledTime = unscaledTime;
        this.parent = parent;
        this.localPosition = localPosition ?? Vector3.Zero;
        this.localScale = localScale ?? Vector3.One;
        this.localRotation = localRotation;
        this.icon = icon;
        this.onComplete = onComplete;
    }

    /// <summary>The effect's key.</summary>
    public string effectType { get; }

    public int skinIndex { get; }

    public int animationIndex { get; }

    public bool loop { get; }

    public string sortingLayer { get; }

    public int sortingOrder { get; }

    public bool unscaledTime { get; }

    /// <summary>The object the effect is placed under; none for a world position.</summary>
    public GameObject? parent { get; }

    public Vector3 localPosition { get; }

    public Vector3 localScale { get; }

    public Quaternion? localRotation { get; }

    /// <summary>An icon key shown by the effect.</summary>
    public string? icon { get; }

    public Action? onComplete { get; }
}
