using System.Numerics;
using tovask.Engine;
using tovask.Engine.Motion;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// A short label (a damage number, a healed amount, a scrap total) that pops up at a point, drifts, scales and fades
/// along its curves for its lifetime and then switches its object off, so that its spawner's pool reuses it. The
/// spawners configure and start it (<see cref="SetProperties"/>); nothing else makes one. Main thread; a component on
/// the pooled text object.
/// The canvas is flat and seen straight on: the text object's turn (its up axis along <see cref="Direction"/>) turns
/// the axes the moving part drifts along, and the drift is seen projected onto the canvas (a move along z is a move
/// towards the viewer). The canvas draws every label upright, so the moving part's and the billboard's turns are kept
/// as their up axes (<see cref="MovingPartUp"/>, <see cref="BillboardUp"/>) without turning what is drawn.
/// </summary>
public class ZMFloatingTextBase : Behaviour
{
    private const float ZeroSquared = 1e-10f;

#pragma warning disable CA1051 // the text object's parts are set by its template
    /// <summary>The part that moves, scales and turns.</summary>
    public RectTransform? MovingPart;

    /// <summary>The part turned to face the camera.</summary>
    public RectTransform? Billboard;
    public Label? mainText;
    public Label? subText;
    public Vector3 Direction = Vector3.UnitY;
#pragma warning restore CA1051

    private float _lifetime;
    private bool _animateMovement;
    private bool _animateX;
    private AnimationCurve? _animateXCurve;
    private float _remapXZero;
    private float _remapXOne;
    private bool _animateY;
    private AnimationCurve? _animateYCurve;
    private float _remapYZero;
    private float _remapYOne;
    private bool _animateZ;
    private AnimationCurve? _animateZCurve;
    private float _remapZZero;
    private float _remapZOne;
    private ZMFloatingTextAlignmentMode _alignmentMode;
    private Vector3 _fixedAlignment = Vector3.UnitY;
    private bool _alwaysFaceCamera;
    private Camera? _targetCamera;
    private bool _animateOpacity;
    private AnimationCurve? _animateOpacityCurve;
    private float _remapOpacityZero;
    private float _remapOpacityOne;
    private bool _animateScale;
    private AnimationCurve? _animateScaleCurve;
    private float _remapScaleZero;
    private float _remapScaleOne;
    private bool _animateColor;
    private Gradient? _animateColorGradient;
    private bool _useUnscaledTime;
    private float _startedAt;
    private float _elapsedTime;
    private float _remappedTime;
    private Color _initialTextColor = Color.White;
    private Color _initialColorGradient = Color.White;
    private bool _inited;
    private Vector3 _newPosition;
    private Vector3 _movementDirection;
    private Vector3 _movingPartPositionLastFrame;
    private Quaternion _targetCameraRotation = Quaternion.Identity;
    private Vector3 _newScale = Vector3.One;
    private Color _newColor = Color.White;

    // The turns of the text object, its moving part and its billboard (see the class notes).
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _movingPartUp = Vector3.UnitY;
    private Vector3 _billboardUp = Vector3.UnitY;
    private Vector3 _billboardForward = Vector3.UnitZ;

    public ZMFloatingTextAlignmentMode AlignmentMode => _alignmentMode;

    /// <summary>How far through its lifetime the text is, 0 to 1.</summary>
    public float RemappedTime => _remappedTime;

    public bool UsesUnscaledTime => _useUnscaledTime;

    /// <summary>The text object's up axis: the direction its moving part rises along.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, _rotation);

    /// <summary>The moving part's up axis, as the alignment turns it.</summary>
    public Vector3 MovingPartUp => _movingPartUp;

    /// <summary>The billboard's up axis, as facing the camera turns it.</summary>
    public Vector3 BillboardUp => _billboardUp;

    /// <summary>The billboard's forward axis: the camera's looking direction while it faces the camera.</summary>
    public Vector3 BillboardForward => _billboardForward;

    /// <summary>The moving part's local position last set, in the text object's turned axes.</summary>
    public Vector3 MovingPartLocalPosition => _newPosition;

    /// <summary>Where the moving part is on the canvas, with its depth towards the viewer as z.</summary>
    public Vector3 MovingPartWorldPosition =>
        MovingPart == null ? Vector3.Zero : new Vector3(MovingPart.Position, Vector3.Transform(_newPosition, _rotation).Z);

    /// <summary>The linear map of <paramref name="x"/> from [a, b] to [c, d], not clamped.</summary>
    public static float Remap(float x, float a, float b, float c, float d) => b == a ? c : c + ((x - a) * (d - c) / (b - a));

    public virtual float GetTime() => _useUnscaledTime ? (float)GameTime.RealtimeSinceStartup : GameTime.Time;

    public virtual float GetDeltaTime() => _useUnscaledTime ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime;

    public virtual void SetUseUnscaledTime(bool status, bool resetStartedAt)
    {
        _useUnscaledTime = status;
        if (resetStartedAt)
        {
            _startedAt = GetTime();
        }
    }

    /// <summary>Restarts the clock; the first time, captures the main text's colour and gradient as the initial ones.</summary>
    public virtual void Initialization()
    {
        _startedAt = GetTime();
        if (!_inited)
        {
            if (mainText != null)
            {
                _initialTextColor = mainText.Color;
                _initialColorGradient = mainText.Color;
            }

            _inited = true;
        }
    }

    /// <summary>One frame of the showing: past its lifetime the text switches off; a lifetime of 0 or less stays as it is.</summary>
    public virtual void UpdateFloatingText()
    {
        if (_lifetime <= 0f)
        {
            return;
        }

        _elapsedTime = GetTime() - _startedAt;
        _remappedTime = Remap(_elapsedTime, 0f, _lifetime, 0f, 1f);
        if (_elapsedTime > _lifetime)
        {
            TurnOff();
            return;
        }

        HandleMovement();
        HandleColor();
        HandleOpacity();
        HandleScale();
        HandleAlignment();
        HandleBillboard();
    }

    public virtual void HandleMovement()
    {
        if (!_animateMovement || MovingPart == null)
        {
            return;
        }

        if (Direction.LengthSquared() >= ZeroSquared)
        {
            _rotation = TurnUpTo(Direction);
        }

        var x = _animateX && _animateXCurve != null ? Remap(_animateXCurve.Evaluate(_remappedTime), 0f, 1f, _remapXZero, _remapXOne) : 0f;
        var y = _animateY && _animateYCurve != null ? Remap(_animateYCurve.Evaluate(_remappedTime), 0f, 1f, _remapYZero, _remapYOne) : 0f;
        var z = _animateZ && _animateZCurve != null ? Remap(_animateZCurve.Evaluate(_remappedTime), 0f, 1f, _remapZZero, _remapZOne) : 0f;
        SetMovingPartLocalPosition(new Vector3(x, y, z));

        // The point the movement direction is measured from moves in steps of more than half a unit.
        var at = MovingPartWorldPosition;
        if (Vector3.Distance(at, _movingPartPositionLastFrame) > 0.5f)
        {
            _movingPartPositionLastFrame = at;
        }
    }

    public virtual void HandleColor()
    {
        if (_animateColor && _animateColorGradient != null)
        {
            _newColor = _animateColorGradient.Evaluate(_remappedTime);
            SetColor(_newColor);
        }
    }

    public virtual void HandleOpacity()
    {
        if (_animateOpacity && _animateOpacityCurve != null)
        {
            SetOpacity(Remap(_animateOpacityCurve.Evaluate(_remappedTime), 0f, 1f, _remapOpacityZero, _remapOpacityOne));
        }
    }

    public virtual void HandleScale()
    {
        if (_animateScale && _animateScaleCurve != null && MovingPart != null)
        {
            var s = Remap(_animateScaleCurve.Evaluate(_remappedTime), 0f, 1f, _remapScaleZero, _remapScaleOne);
            _newScale = new Vector3(s, s, s);
            MovingPart.LocalScale = new Vector2(s, s);
        }
    }

    public virtual void HandleAlignment()
    {
        if (MovingPart == null)
        {
            return;
        }

        switch (_alignmentMode)
        {
            case ZMFloatingTextAlignmentMode.Fixed:
                _movingPartUp = AsUpAxis(_fixedAlignment, _movingPartUp);
                break;
            case ZMFloatingTextAlignmentMode.MatchInitialDirection:
                _movingPartUp = Up;
                break;
            case ZMFloatingTextAlignmentMode.MatchMovementDirection:
                _movementDirection = MovingPartWorldPosition - _movingPartPositionLastFrame;
                if (_movementDirection.LengthSquared() >= ZeroSquared)
                {
                    _movingPartUp = _movementDirection.Length() > 1e-5f ? Vector3.Normalize(_movementDirection) : Vector3.Zero;
                }

                break;
        }
    }

    public virtual void HandleBillboard()
    {
        if (!_alwaysFaceCamera || _targetCamera == null || Billboard == null || MovingPart == null)
        {
            return;
        }

        // The canvas's cameras look straight at it and never turn.
        _targetCameraRotation = Quaternion.Identity;
        var forward = Vector3.Transform(Vector3.UnitZ, _targetCameraRotation);
        var up = Vector3.Transform(_movingPartUp, _targetCameraRotation);

        // Looking along the camera's forward axis, the billboard's up is the moving part's up made square to it.
        var square = up - (Vector3.Dot(up, forward) * forward);
        _billboardForward = forward;
        _billboardUp = square.LengthSquared() >= ZeroSquared ? Vector3.Normalize(square) : Vector3.UnitY;
    }

    /// <summary>Configures and starts one showing; the first frame already shows its start state.</summary>
    public virtual void SetProperties(string value, float lifetime, Vector3 direction, bool animateMovement,
        ZMFloatingTextAlignmentMode alignmentMode, Vector3 fixedAlignment, bool alwaysFaceCamera, Camera? targetCamera,
        bool animateX, AnimationCurve? animateXCurve, float remapXZero, float remapXOne,
        bool animateY, AnimationCurve? animateYCurve, float remapYZero, float remapYOne,
        bool animateZ, AnimationCurve? animateZCurve, float remapZZero, float remapZOne,
        bool animateOpacity, AnimationCurve? animateOpacityCurve, float remapOpacityZero, float remapOpacityOne,
        bool animateScale, AnimationCurve? animateScaleCurve, float remapScaleZero, float remapScaleOne,
        bool animateColor, Gradient? animateColorGradient, Color? colorGradient = null)
    {
        SetText(value);
        SetColor(_initialTextColor);
        SetColorGradient(colorGradient ?? _initialColorGradient);
        _lifetime = lifetime;
        Direction = direction;
        _animateMovement = animateMovement;
        _alignmentMode = alignmentMode;
        _fixedAlignment = fixedAlignment;
        _alwaysFaceCamera = alwaysFaceCamera;
        _targetCamera = targetCamera;
        (_animateX, _animateXCurve, _remapXZero, _remapXOne) = (animateX, animateXCurve, remapXZero, remapXOne);
        (_animateY, _animateYCurve, _remapYZero, _remapYOne) = (animateY, animateYCurve, remapYZero, remapYOne);
        (_animateZ, _animateZCurve, _remapZZero, _remapZOne) = (animateZ, animateZCurve, remapZZero, remapZOne);
        (_animateOpacity, _animateOpacityCurve, _remapOpacityZero, _remapOpacityOne) = (animateOpacity, animateOpacityCurve, remapOpacityZero, remapOpacityOne);
        (_animateScale, _animateScaleCurve, _remapScaleZero, _remapScaleOne) = (animateScale, animateScaleCurve, remapScaleZero, remapScaleOne);
        (_animateColor, _animateColorGradient) = (animateColor, animateColorGradient);
        ResetPosition();
        UpdateFloatingText();
    }

    public virtual void ResetPosition()
    {
        if (MovingPart == null)
        {
            return;
        }

        if (_animateMovement)
        {
            SetMovingPartLocalPosition(Vector3.Zero);
        }

        _movingPartPositionLastFrame = MovingPartWorldPosition - Direction;
    }

    public virtual void SetText(string value)
    {
        if (mainText != null)
        {
            mainText.Text = value ?? string.Empty;
        }

        if (subText != null)
        {
            subText.Text = string.Empty;
        }

        AlignIcon();
    }

    public virtual void SetSubText(string value)
    {
        if (subText != null)
        {
            subText.Text = value ?? string.Empty;
        }
    }

    public virtual void SetColor(Color color)
    {
        if (mainText != null)
        {
            mainText.Color = color;
        }

        SetIconColor(color);
    }

    /// <summary>The main text's gradient; a label of the canvas is drawn in one colour, so its gradient is that colour.</summary>
    public virtual void SetColorGradient(Color gradient)
    {
        if (mainText != null)
        {
            mainText.Color = gradient;
        }
    }

    public virtual void SetSubColor(Color color)
    {
        if (subText != null)
        {
            subText.Color = color;
        }
    }

    public virtual void SetOpacity(float opacity)
    {
        if (mainText != null)
        {
            _newColor = mainText.Color.WithAlpha(opacity);
            mainText.Color = _newColor;
        }

        if (subText != null)
        {
            subText.Color = subText.Color.WithAlpha(opacity);
        }

        SetIconOpacity(opacity);
    }

    /// <summary>Puts the moving part at <paramref name="position"/> in the text object's turned axes, seen on the canvas.</summary>
    public virtual void SetMovingPartLocalPosition(Vector3 position)
    {
        _newPosition = position;
        if (MovingPart != null)
        {
            var turned = Vector3.Transform(position, _rotation);
            MovingPart.AnchoredPosition = new Vector2(turned.X, turned.Y);
        }
    }

    public virtual void AlignIcon()
    {
    }

    public virtual void SetIconColor(Color color)
    {
    }

    public virtual void SetIconOpacity(float opacity)
    {
    }

    /// <summary>Gives <paramref name="icon"/> the colour's hue and keeps its opacity.</summary>
    protected static void TintIcon(Image? icon, Color color)
    {
        if (icon != null)
        {
            icon.Color = new Color(color.R, color.G, color.B, icon.Color.A);
        }
    }

    /// <summary>Sets <paramref name="icon"/>'s opacity and keeps its hue.</summary>
    protected static void FadeIcon(Image? icon, float opacity)
    {
        if (icon != null)
        {
            icon.Color = icon.Color.WithAlpha(opacity);
        }
    }

    /// <summary>Ends the showing: the object switches off and its pool takes it back.</summary>
    public virtual void TurnOff() => GameObject.SetActive(false);

    protected override void OnEnable()
    {
        base.OnEnable();
        Initialization();
    }

    protected override void Update() => UpdateFloatingText();

    /// <summary>The turn that brings the up axis onto <paramref name="up"/> by the shortest way (straight down turns
    /// half a turn in the canvas's plane).</summary>
    private static Quaternion TurnUpTo(Vector3 up)
    {
        var to = Vector3.Normalize(up);
        var dot = Vector3.Dot(Vector3.UnitY, to);
        if (dot > 1f - 1e-6f)
        {
            return Quaternion.Identity;
        }

        if (dot < -1f + 1e-6f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        }

        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    private static Vector3 AsUpAxis(Vector3 axis, Vector3 current) => axis.LengthSquared() >= ZeroSquared ? Vector3.Normalize(axis) : current;
}
