using System.Numerics;
using tovask.Engine.Scene;

namespace tovask.Effect;

/// <summary>
/// The random numbers of effects: uniform values and points inside the unit circle. A source of its own, so that
/// how effects scatter never moves the game's seeded random numbers (a paced and a fast run of one seed stay equal).
/// Main thread.
/// </summary>
public static class EffectRandom
{
    private static readonly Random Source = new();

    /// <summary>Uniform in [0, 1].</summary>
    public static float Value => (float)Source.NextDouble();

    /// <summary>Uniform in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    public static Vector2 InsideUnitCircle()
    {
        var angle = Value * MathF.PI * 2f;
        var radius = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }
}

/// <summary>Keeps an effect on a moving object, at <see cref="Offset"/> from it, until the object or the handle goes.</summary>
public sealed class FollowTargetBehaviour : Behaviour, IEffectBehaviour
{
    private EffectHandle? _handle;

    public bool IsFinished { get; private set; }

    public SceneTransform? Target { get; set; }

    public Vector3 Offset { get; set; }

    public void Begin(EffectHandle handle)
    {
        _handle = handle;
        IsFinished = false;
    }

    public void Tick(float dt)
    {
        if (_handle == null || _handle.IsDestroyed || Target == null || Target.IsDestroyed || Target.GameObject.IsDestroyed)
        {
            IsFinished = true;
            return;
        }

        SceneTransform.Of(_handle.GameObject).Position = Target.Position + Offset;
    }

    public void End()
    {
        Target = null;
        Offset = Vector3.Zero;
        _handle = null;
        IsFinished = true;
    }
}

/// <summary>Shows the request's icon sprite key in its image when a play begins, and finishes once the image shows
/// it (a play without an icon, or a template without an image, finishes at once).</summary>
public sealed class EffectIconBehaviour : Behaviour, IEffectBehaviour
{
    private bool _waiting;

    public bool IsFinished { get; private set; }

    /// <summary>The image of the template that shows the icon.</summary>
    public AddressableImage? IconImage { get; set; }

    public void Begin(EffectHandle handle)
    {
        IsFinished = false;
        _waiting = false;
        var icon = handle.Request.icon;
        if (string.IsNullOrEmpty(icon) || IconImage == null)
        {
            IsFinished = true;
            return;
        }

        IconImage.SetSprite(icon);
        _waiting = true;
        CheckShown();
    }

    public void Tick(float dt)
    {
        // The wait runs in the frame update, playing or not.
    }

    public void End()
    {
        // The image keeps its sprite until the next play sets another.
    }

    protected override void Update() => CheckShown();

    private void CheckShown()
    {
        if (_waiting && IconImage is { IsDestroyed: false } image && image.Image?.Sprite != null)
        {
            _waiting = false;
            IsFinished = true;
        }
    }
}
