using System.Numerics;
using tovask.Engine;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// A short label (a damage number, a healed amount, a scrap total) that pops up at a point, drifts, scales and fades
/// along its curves for its lifetime and then switches its object off, so that its spawner's pool reuses it. The
/// spawners configure and start it (<see cref="SetProperties"/>); nothing else makes one. The canvas is flat, so the
/// moving part is never turned: the alignment settings are kept for the spawners but draw upright. Main thread; a
/// component on the pooled text object.
/// </summary>
public class ZMFloatingTextBase : Behaviour
{
#pragma warning disable CA1051 // the text object's parts are set by its template
    public RectTransform? MovingPart;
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
    private bool _inited;

    public ZMFloatingTextAlignmentMode AlignmentMode { get; private set; }

    /// <summary>How far through its lifetime the text is, 0 to 1.</summary>
    public float RemappedTime => _remappedTime;

    public bool UsesUnscaledTime => _useUnscaledTime;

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

    /// <summary>Configures and starts one showing; the first frame already shows its start state.</summary>
    public virtual void SetProperties(string value, float lifetime, Vector3 direction, bool animateMovement, ZMFloatingTextAlignmentMode alignmentMode,
        bool animateX, AnimationCurve? animateXCurve, float remapXZero, float remapXOne,
        bool animateY, AnimationCurve? animateYCurve, float remapYZero, float remapYOne,
        bool animateOpacity, AnimationCurve? animateOpacityCurve, float remapOpacityZero, float remapOpacityOne,
        bool animateScale, AnimationCurve? animateScaleCurve, float remapScaleZero, float remapScaleOne,
        bool animateColor, Gradient? animateColorGradient, Color? colorGradient = null)
    {
        SetText(value);
        SetColor(colorGradient ?? _initialTextColor);
        _lifetime = lifetime;
        Direction = direction;
        _animateMovement = animateMovement;
        AlignmentMode = alignmentMode;
        (_animateX, _animateXCurve, _remapXZero, _remapXOne) = (animateX, animateXCurve, remapXZero, remapXOne);
        (_animateY, _animateYCurve, _remapYZero, _remapYOne) = (animateY, animateYCurve, remapYZero, remapYOne);
        (_animateOpacity, _animateOpacityCurve, _remapOpacityZero, _remapOpacityOne) = (animateOpacity, animateOpacityCurve, remapOpacityZero, remapOpacityOne);
        (_animateScale, _animateScaleCurve, _remapScaleZero, _remapScaleOne) = (animateScale, animateScaleCurve, remapScaleZero, remapScaleOne);
        (_animateColor, _animateColorGradient) = (animateColor, animateColorGradient);
        ResetPosition();
        UpdateFloatingText();
    }

    public virtual void ResetPosition()
    {
        if (MovingPart != null && _animateMovement)
        {
            SetMovingPartLocalPosition(Vector3.Zero);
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
            mainText.Color = mainText.Color.WithAlpha(opacity);
        }

        if (subText != null)
        {
            subText.Color = subText.Color.WithAlpha(opacity);
        }
    }

    public virtual void SetMovingPartLocalPosition(Vector3 position)
    {
        if (MovingPart != null)
        {
            MovingPart.AnchoredPosition = new Vector2(position.X, position.Y);
        }
    }

    /// <summary>Ends the showing: the object switches off and its pool takes it back.</summary>
    public virtual void TurnOff() => GameObject.SetActive(false);

    protected override void OnEnable()
    {
        base.OnEnable();
        _startedAt = GetTime();
        if (!_inited)
        {
            if (mainText != null)
            {
                _initialTextColor = mainText.Color;
            }

            _inited = true;
        }
    }

    protected override void Update() => UpdateFloatingText();

    protected virtual void HandleMovement()
    {
        if (!_animateMovement || MovingPart == null)
        {
            return;
        }

        var x = _animateX && _animateXCurve != null ? Remap(_animateXCurve.Evaluate(_remappedTime), 0f, 1f, _remapXZero, _remapXOne) : 0f;
        var y = _animateY && _animateYCurve != null ? Remap(_animateYCurve.Evaluate(_remappedTime), 0f, 1f, _remapYZero, _remapYOne) : 0f;

        // The drift follows the text's direction: its up axis is the direction, its right axis a quarter turn clockwise.
        var up = new Vector2(Direction.X, Direction.Y);
        up = up.LengthSquared() < 1e-10f ? Vector2.UnitY : Vector2.Normalize(up);
        var right = new Vector2(up.Y, -up.X);
        var drift = (right * x) + (up * y);
        SetMovingPartLocalPosition(new Vector3(drift, 0f));
    }

    protected virtual void HandleColor()
    {
        if (_animateColor && _animateColorGradient != null)
        {
            SetColor(_animateColorGradient.Evaluate(_remappedTime));
        }
    }

    protected virtual void HandleOpacity()
    {
        if (_animateOpacity && _animateOpacityCurve != null)
        {
            SetOpacity(Remap(_animateOpacityCurve.Evaluate(_remappedTime), 0f, 1f, _remapOpacityZero, _remapOpacityOne));
        }
    }

    protected virtual void HandleScale()
    {
        if (_animateScale && _animateScaleCurve != null && MovingPart != null)
        {
            var s = Remap(_animateScaleCurve.Evaluate(_remappedTime), 0f, 1f, _remapScaleZero, _remapScaleOne);
            MovingPart.LocalScale = new Vector2(s, s);
        }
    }
}
