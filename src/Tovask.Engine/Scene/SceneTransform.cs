using System.Numerics;

namespace tovask.Engine.Scene;

/// <summary>
/// Position and scale of a scene object in the world, relative to the nearest ancestor that has one (the world origin
/// without). Battle units, their anchors and formation points use it. Main thread.
/// </summary>
public sealed class SceneTransform : Component
{
    private Vector3 _localScale = Vector3.One;

    /// <summary>The object's transform, added when it has none yet.</summary>
    public static SceneTransform Of(GameObject gameObject) => gameObject.GetOrAddComponent<SceneTransform>();

    public Vector3 LocalPosition { get; set; }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>The nearest ancestor's transform, or null at the top.</summary>
    public SceneTransform? ParentTransform
    {
        get
        {
            for (var parent = GameObject.Parent; parent != null; parent = parent.Parent)
            {
                var transform = parent.GetComponent<SceneTransform>();
                if (transform != null)
                {
                    return transform;
                }
            }

            return null;
        }
    }

    /// <summary>Scale in the world: the product of this and every ancestor's local scale.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var parent = ParentTransform;
            return parent == null ? _localScale : parent.LossyScale * _localScale;
        }
    }

    /// <summary>World position; setting it keeps the parent and changes the local position.</summary>
    public Vector3 Position
    {
        get
        {
            var parent = ParentTransform;
            return parent == null ? LocalPosition : parent.Position + parent.LossyScale * LocalPosition;
        }

        set
        {
            var parent = ParentTransform;
            if (parent == null)
            {
                LocalPosition = value;
                return;
            }

            var scale = parent.LossyScale;
            LocalPosition = new Vector3(
                SafeDivide(value.X - parent.Position.X, scale.X),
                SafeDivide(value.Y - parent.Position.Y, scale.Y),
                SafeDivide(value.Z - parent.Position.Z, scale.Z));
        }
    }

    /// <summary>Moves the object under <paramref name="parent"/>, keeping its world position when asked.</summary>
    public void SetParent(GameObject? parent, bool worldPositionStays = true)
    {
        var world = Position;
        GameObject.SetParent(parent);
        if (worldPositionStays)
        {
            Position = world;
        }
    }

    public void Translate(Vector3 translation) => Position += translation;

    private static float SafeDivide(float value, float scale) => scale == 0f ? 0f : value / scale;
}
