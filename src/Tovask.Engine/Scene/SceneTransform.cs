using System.Numerics;

namespace tovask.Engine.Scene;

/// <summary>
/// Position and scale of a scene object in the world, relative to the nearest ancestor that has one (the world origin
/// without). Battle units, their anchors and formation points use it. World values are cached until any transform or
/// the tree changes. Main thread.
/// </summary>
public sealed class SceneTransform : Component
{
    // Any change of any transform moves this on, so cached world values (which depend on the ancestors) are dropped.
    private static int _changeStamp;

    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private int _cachedChange = -1;
    private int _cachedHierarchy = -1;
    private bool _hasParent;
    private bool _hasScale;
    private bool _hasPosition;
    private SceneTransform? _parent;
    private Vector3 _lossyScale;
    private Vector3 _position;

    /// <summary>The object's transform, added when it has none yet.</summary>
    public static SceneTransform Of(GameObject gameObject) => gameObject.GetOrAddComponent<SceneTransform>();

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition != value)
            {
                _localPosition = value;
                _changeStamp++;
            }
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale != value)
            {
                _localScale = value;
                _changeStamp++;
            }
        }
    }

    /// <summary>The nearest ancestor's transform, or null at the top.</summary>
    public SceneTransform? ParentTransform
    {
        get
        {
            Validate();
            if (!_hasParent)
            {
                _parent = null;
                for (var parent = GameObject.Parent; parent != null; parent = parent.Parent)
                {
                    var transform = parent.GetComponent<SceneTransform>();
                    if (transform != null)
                    {
                        _parent = transform;
                        break;
                    }
                }

                _hasParent = true;
            }

            return _parent;
        }
    }

    /// <summary>Scale in the world: the product of this and every ancestor's local scale (cached until a transform or
    /// the tree changes).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Validate();
            if (!_hasScale)
            {
                var parent = ParentTransform;
                _lossyScale = parent == null ? _localScale : parent.LossyScale * _localScale;
                _hasScale = true;
            }

            return _lossyScale;
        }
    }

    /// <summary>World position (cached until a transform or the tree changes); setting it keeps the parent and changes
    /// the local position.</summary>
    public Vector3 Position
    {
        get
        {
            Validate();
            if (!_hasPosition)
            {
                var parent = ParentTransform;
                _position = parent == null ? LocalPosition : parent.Position + parent.LossyScale * LocalPosition;
                _hasPosition = true;
            }

            return _position;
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
            var origin = parent.Position;
            LocalPosition = new Vector3(
                SafeDivide(value.X - origin.X, scale.X),
                SafeDivide(value.Y - origin.Y, scale.Y),
                SafeDivide(value.Z - origin.Z, scale.Z));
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

    private void Validate()
    {
        if (_cachedChange != _changeStamp || _cachedHierarchy != GameObject.HierarchyVersion)
        {
            _cachedChange = _changeStamp;
            _cachedHierarchy = GameObject.HierarchyVersion;
            _hasParent = false;
            _hasScale = false;
            _hasPosition = false;
        }
    }
}
