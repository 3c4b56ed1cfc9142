using System.Numerics;

namespace tovask.Engine.Scene;

/// <summary>
/// Position and scale of a scene object in the world, relative to the nearest ancestor that has one (the world origin
/// without). Battle units, their anchors and formation points use it. World values are cached until any transform or
/// the tree changes. Main thread.
/// </summary>
public sealed class SceneTransform : Component
{
    // Any change of any transform moves this on: while it and the tree stand still, every cached value is current
    // without looking at the ancestors.
    private static int _changeStamp;

    // Hands out a new world stamp whenever a transform's world values are dropped; a child compares its parent's
    // stamp with the one it computed from, so a change reaches the descendants of the changed transform only.
    private static int _worldStamps;

    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private int _checkedChange = -1;
    private int _cachedHierarchy = -1;
    private int _worldStamp;
    private int _parentStamp;
    private bool _localChanged = true;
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
                _localChanged = true;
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
                _localChanged = true;
                _changeStamp++;
            }
        }
    }

    /// <summary>The nearest ancestor's transform, or null at the top.</summary>
    public SceneTransform? ParentTransform
    {
        get
        {
            ValidateParent();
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

    /// <summary>Scale in the world: the product of this and every ancestor's local scale (cached until this transform,
    /// an ancestor or the tree changes).</summary>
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

    /// <summary>World position (cached until this transform, an ancestor or the tree changes); setting it keeps the
    /// parent and changes the local position.</summary>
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

    /// <summary>Changes whenever the world values may have changed (this transform, an ancestor or the tree); equal
    /// stamps mean equal world values.</summary>
    internal int WorldStamp
    {
        get
        {
            Validate();
            return _worldStamp;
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

    /// <summary>Drops the cached world values when this transform, an ancestor or the tree changed since they were
    /// computed; the walk up the ancestors is skipped while no transform and the tree changed at all.</summary>
    private void Validate()
    {
        if (_checkedChange == _changeStamp && _cachedHierarchy == GameObject.HierarchyVersion)
        {
            return;
        }

        var stale = _localChanged;
        if (_cachedHierarchy != GameObject.HierarchyVersion)
        {
            _cachedHierarchy = GameObject.HierarchyVersion;
            _hasParent = false;
            stale = true;
        }

        var parent = ParentTransform;
        if (parent != null)
        {
            parent.Validate();
            if (parent._worldStamp != _parentStamp)
            {
                _parentStamp = parent._worldStamp;
                stale = true;
            }
        }

        if (stale)
        {
            _localChanged = false;
            _hasScale = false;
            _hasPosition = false;
            _worldStamp = ++_worldStamps;
        }

        _checkedChange = _changeStamp;
    }

    /// <summary>The parent depends on the tree only.</summary>
    private void ValidateParent()
    {
        if (_cachedHierarchy != GameObject.HierarchyVersion)
        {
            _cachedHierarchy = GameObject.HierarchyVersion;
            _hasParent = false;
            // The world values follow the new parent at the next read.
            _localChanged = true;
            _checkedChange = -1;
        }
    }
}
