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

    // Moves on whenever a driven transform starts waiting for its driver: descendants of driven transforms check
    // their ancestors again, everything else keeps its cache.
    private static int _drivenStamp;

    private ITransformDriver? _driver;
    private bool _drivePending;
    private bool _underDriven;
    private int _checkedDriven = -1;
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private int _checkedChange = -1;
    private int _cachedHierarchy = -1;
    private int _worldStamp;
    private int _parentStamp;
    private bool _localChanged = true;
    private bool _hasParent;
    private GameObject? _parentObject;
    private int _parentObjectComponents;
    private bool _parentIsDirect;
    private bool _hasScale;
    private bool _hasPosition;
    private SceneTransform? _parent;
    private Vector3 _lossyScale;
    private Vector3 _position;

    /// <summary>The object's transform, added when it has none yet.</summary>
    public static SceneTransform Of(GameObject gameObject) => gameObject.GetOrAddComponent<SceneTransform>();

    public Vector3 LocalPosition
    {
        get
        {
            SettleDrive();
            return _localPosition;
        }

        set
        {
            // A position set from outside replaces the one a driver has waiting.
            _drivePending = false;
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
                var direct = GameObject.Parent;
                for (var parent = direct; parent != null; parent = parent.Parent)
                {
                    var transform = parent.GetComponent<SceneTransform>();
                    if (transform != null)
                    {
                        _parent = transform;
                        break;
                    }
                }

                _hasParent = true;
                _parentObject = direct;
                _parentObjectComponents = direct?.ComponentsVersion ?? 0;
                _parentIsDirect = direct == null || ReferenceEquals(_parent?.GameObject, direct);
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
            LocalPosition = LocalFor(value, origin, scale);
        }
    }

    /// <summary>The local position that puts an object at <paramref name="world"/> under a parent at
    /// <paramref name="parentPosition"/> with <paramref name="parentScale"/> (the arithmetic of the position setter).</summary>
    internal static Vector3 LocalFor(Vector3 world, Vector3 parentPosition, Vector3 parentScale) => new(
        SafeDivide(world.X - parentPosition.X, parentScale.X),
        SafeDivide(world.Y - parentPosition.Y, parentScale.Y),
        SafeDivide(world.Z - parentPosition.Z, parentScale.Z));

    /// <summary>Moves on with every change of any transform's local values; while it and the tree stand still, every
    /// world value is as it was.</summary>
    internal static int ChangeStamp => _changeStamp;

    /// <summary>Whether this transform or an ancestor has a driver (as of the last world read; it depends on the tree
    /// only).</summary>
    internal bool IsUnderDriven => _underDriven;

    /// <summary>The local position as stored, without asking a driver.</summary>
    internal Vector3 StoredLocalPosition => _localPosition;

    /// <summary>True while the driver has a position waiting to be set.</summary>
    internal bool IsDrivePending => _drivePending;

    /// <summary>Gives the transform a driver (null: none); a position the old one had waiting is set first.</summary>
    internal void SetDriver(ITransformDriver? driver)
    {
        if (ReferenceEquals(_driver, driver))
        {
            return;
        }

        SettleDrive();
        _driver = driver;
        // Which transforms have a driven ancestor depends on it.
        GameObject.TouchHierarchy();
    }

    /// <summary>The driver has a new position waiting; it is set when this transform or a descendant is read.</summary>
    internal void MarkDrivePending()
    {
        if (_driver != null && !_drivePending)
        {
            _drivePending = true;
            _drivenStamp++;
        }
    }

    /// <summary>
    /// Sets the position the driver had waiting (called while it settles). Only this transform and its descendants can
    /// see the change, and they check their world values again anyway: every transform under a driven one does, once
    /// its driver had a position waiting (<see cref="MarkDrivePending"/>), and a read below it settles it first. So the
    /// change counter of all transforms stays where it is and the world values elsewhere stay kept.
    /// </summary>
    internal void SetDrivenLocalPosition(Vector3 value)
    {
        _drivePending = false;
        if (_localPosition != value)
        {
            _localPosition = value;
            _localChanged = true;
        }
    }

    /// <summary>Sets the position the driver has waiting, if any.</summary>
    internal void SettleDrive()
    {
        if (_drivePending)
        {
            _drivePending = false;
            _driver?.Settle();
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

    /// <summary>Sets a position a driver has waiting, then drops the cached world values when this transform, an
    /// ancestor or the tree changed since they were computed; the walk up the ancestors is skipped while no transform
    /// and the tree changed at all (and, below a driven transform, no driver has a position waiting).</summary>
    private void Validate()
    {
        SettleDrive();
        if (_checkedChange == _changeStamp && _cachedHierarchy == GameObject.HierarchyVersion && (!_underDriven || _checkedDriven == _drivenStamp))
        {
            return;
        }

        var stale = _localChanged;
        if (_cachedHierarchy != GameObject.HierarchyVersion)
        {
            _cachedHierarchy = GameObject.HierarchyVersion;
            if (!ParentStillResolved())
            {
                _hasParent = false;
                stale = true;
            }
        }

        var parent = ParentTransform;
        var underDriven = _driver != null;
        if (parent != null)
        {
            parent.Validate();
            underDriven |= parent._underDriven;
            if (parent._worldStamp != _parentStamp)
            {
                _parentStamp = parent._worldStamp;
                stale = true;
            }
        }

        _underDriven = underDriven;
        _checkedDriven = _drivenStamp;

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
            if (!ParentStillResolved())
            {
                _hasParent = false;
                // The world values follow the new parent at the next read.
                _localChanged = true;
            }

            _checkedChange = -1;
        }
    }

    /// <summary>Whether the parent found last is still the parent after a change of the tree: true when it sat on the
    /// direct parent object (or there was none) and that object, and its components, are the same.</summary>
    private bool ParentStillResolved()
    {
        if (!_hasParent || !_parentIsDirect)
        {
            return false;
        }

        var direct = GameObject.Parent;
        if (!ReferenceEquals(direct, _parentObject))
        {
            return false;
        }

        return direct == null || (direct.ComponentsVersion == _parentObjectComponents && _parent is { IsDestroyed: false });
    }
}
