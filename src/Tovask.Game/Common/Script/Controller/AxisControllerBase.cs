using System.Globalization;
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Input;
using tovask.Engine.Rendering;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// Turns one-finger touch input into a virtual stick and four-way swipes. While a finger drags, its movement
/// accumulates into an axis vector (capped in length) and adjusted axis values are reported; when the finger lifts
/// after a short touch, the swipe's direction is reported. The pointer of the engine is the touchscreen's one finger.
/// A scene singleton; main thread: input is read in the per-frame update, the axis computed there or after it.
/// </summary>
public class AxisControllerBase : Singleton<AxisControllerBase>
{
    /// <summary>The id of the pointer's touch.</summary>
    public const int PointerFingerId = 0;

    /// <summary>The id of a mouse-driven touch.</summary>
    public const int MouseFingerId = 99999;

    public float SwipeCheckTime = 0.2f;
    public float AxisSensitivity = 1f;
    public float MaxinumAxisDistance = 1f;
    public float MinimumSwipeDistance = 0.025f;
    public Vector2 rangeMin = new(0.2f, 0.2f);
    public Vector2 rangeMax = new(1f, 1f);
    public ITouchCamera? TouchCamera;
    public bool useLateUpdate;

    public string debugStr = string.Empty;
    public float scaleFactor = 1f;
    public TouchInfo touchInfo = new();
    public Vector2 axisDir = Vector2.Zero;

    /// <summary>Raised with the axis vector after each move computation.</summary>
    public event Action<Vector2>? OnAxisMove;

    /// <summary>Raised with a swipe direction: (1, 0), (−1, 0), (0, 1) or (0, −1).</summary>
    public event Action<Vector2>? OnSwipe;

    public float AxisX { get; set; }

    public float AxisY { get; set; }

    /// <summary>|val| below min reads 0, above max reads 1, linear between; the sign of val is kept.</summary>
    public static float RangeAdjust(float val, float min, float max)
    {
        var a = MathF.Abs(val);
        float result;
        if (a < min)
        {
            result = 0f;
        }
        else if (a > max)
        {
            result = 1f;
        }
        else
        {
            result = (a - min) / (max - min);
        }

        return val < 0 ? -result : result;
    }

    public static int GetSign(float val) => val < 0 ? -1 : 1;

    /// <summary>The point in screen pixels; the point itself without a camera.</summary>
    public Vector3 WorldToScreenPosint(Vector3 worldPos) => TouchCamera?.WorldToScreenPoint(worldPos) ?? worldPos;

    /// <summary>The point in viewport units; the point itself without a camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPos) => TouchCamera?.WorldToViewportPoint(worldPos) ?? worldPos;

    protected override void InitializeSingleton()
    {
        base.InitializeSingleton();
        if (ReferenceEquals(Instance, this))
        {
            _Init();
        }
    }

    protected virtual void _Init()
    {
        touchInfo = new TouchInfo();
        axisDir = Vector2.Zero;
        scaleFactor = MathF.Min(MathF.Min(CanvasSize.Width / 1136f, CanvasSize.Height / 640f), 1f);
    }

    protected override void LateUpdate()
    {
        if (useLateUpdate)
        {
            _ComputeInput();
        }
    }

    protected override void Update()
    {
        _CheckInput();
        if (!useLateUpdate)
        {
            _ComputeInput();
        }
    }

    /// <summary>Starts tracking the first beginning touch that is accepted, or follows the tracked one.</summary>
    protected virtual void _CheckInput()
    {
        var touch = PointerTouch();
        if (touch == null)
        {
            return;
        }

        if (!touchInfo.visited)
        {
            if (touch.Value.phase == TouchPhase.Began && AvailableTouch(touch.Value.position))
            {
                touchInfo.Set(touch.Value);
            }
        }
        else if (touch.Value.fingerId == touchInfo.fingerId)
        {
            touchInfo.Set(touch.Value);
        }
    }

    /// <summary>The mouse-driven variant of the input check (for editors and tools).</summary>
    protected void _CheckMouseInput()
    {
        var position = CanvasSpace.FromScreen(GameInput.PointerPosition);
        if (touchInfo.visited)
        {
            touchInfo.DebugSet(GameInput.IsPointerDown() ? TouchPhase.Moved : TouchPhase.Ended, position);
        }
        else if (GameInput.WasPointerPressed() && AvailableTouch(position))
        {
            touchInfo.DebugSet(TouchPhase.Began, position);
        }
    }

    protected virtual void _ComputeInput()
    {
        if (!touchInfo.visited)
        {
            return;
        }

        if (touchInfo.phase != TouchPhase.Ended && touchInfo.phase != TouchPhase.Canceled)
        {
            axisDir += touchInfo.deltaPos * GameTime.DeltaTime * AxisSensitivity * scaleFactor;
            if (axisDir.Length() > MaxinumAxisDistance)
            {
                axisDir = Vector2.Normalize(axisDir) * MaxinumAxisDistance;
            }

            AxisX = RangeAdjust(axisDir.X / MaxinumAxisDistance, rangeMin.X, rangeMax.X);
            AxisY = RangeAdjust(axisDir.Y / MaxinumAxisDistance, rangeMin.Y, rangeMax.Y);
            CheckMove();
        }
        else
        {
            CheckSwipe();
            axisDir = Vector2.Zero;
            AxisX = 0;
            AxisY = 0;
            touchInfo.Reset();
        }
    }

    /// <summary>Whether a touch may begin at <paramref name="touchPosition"/>; every position in the base.</summary>
    protected virtual bool AvailableTouch(Vector2 touchPosition) => true;

    protected virtual void CheckMove()
    {
        OnAxisMove?.Invoke(axisDir);
        debugStr = "Move AxisValue : " + Format(axisDir);
    }

    private static string Format(Vector2 v) => v.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>The engine pointer as the touchscreen's one touch, in screen pixels with y up; none while idle.</summary>
    private static Touch? PointerTouch()
    {
        var position = CanvasSpace.FromScreen(GameInput.PointerPosition);
        var delta = new Vector2(GameInput.PointerDelta.X, -GameInput.PointerDelta.Y);
        // A tap that was over within one frame reads as an ended touch: it moved nothing, and a began touch would
        // never see its end.
        if (GameInput.WasPointerPressed() && GameInput.IsPointerDown())
        {
            return new Touch(PointerFingerId, TouchPhase.Began, position, Vector2.Zero);
        }

        if (GameInput.IsPointerDown())
        {
            return new Touch(PointerFingerId, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, position, delta);
        }

        return GameInput.WasPointerReleased() ? new Touch(PointerFingerId, TouchPhase.Ended, position, delta) : null;
    }

    private void CheckSwipe()
    {
        if (touchInfo.endTime - touchInfo.startTime >= SwipeCheckTime)
        {
            return;
        }

        var dir = AnalyzeSwipe();
        if (dir == Vector2.Zero)
        {
            return;
        }

        OnSwipe?.Invoke(dir);
        debugStr = "Swipe Input Dir swipeDir : " + Format(dir);
    }

    private Vector2 AnalyzeSwipe()
    {
        var start = ToWorld(touchInfo.startPos);
        var end = ToWorld(touchInfo.endPos);
        if (Vector3.Distance(start, end) < MinimumSwipeDistance)
        {
            return Vector2.Zero;
        }

        var d = touchInfo.endPos - touchInfo.startPos;
        float right = d.X, left = -d.X, up = d.Y, down = -d.Y;
        if (right > left && right > down && right > up && right > 0)
        {
            return new Vector2(1, 0);
        }

        if (left > down && left > up && left > 0)
        {
            return new Vector2(-1, 0);
        }

        if (down > up && down > 0)
        {
            return new Vector2(0, -1);
        }

        return up > 0 ? new Vector2(0, 1) : Vector2.Zero;
    }

    private Vector3 ToWorld(Vector2 screen)
    {
        var point = new Vector3(screen, 2f);
        return TouchCamera?.ScreenToWorldPoint(point) ?? point;
    }

    /// <summary>One report of a touch: its id, phase, position and movement since its last report.</summary>
    public readonly record struct Touch(int fingerId, TouchPhase phase, Vector2 position, Vector2 deltaPosition);

    /// <summary>The tracked touch.</summary>
    public class TouchInfo : Nullable
    {
        public int fingerId = -1;
        public TouchPhase phase = TouchPhase.Canceled;
        public Vector2 startPos;
        public Vector2 endPos;
        public Vector2 deltaPos;
        public float startTime;
        public float endTime;
        public bool visited;

        public TouchInfo()
        {
        }

        public TouchInfo(Vector2 position)
        {
            startPos = position;
            endPos = position;
            fingerId = 0;
            phase = TouchPhase.Began;
            visited = true;
        }

        public TouchInfo(Touch touch)
        {
            Set(touch);
        }

        public bool Active => phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

        public void Set(Touch touch)
        {
            visited = true;
            phase = touch.phase;
            if (touch.phase == TouchPhase.Began)
            {
                startPos = touch.position;
                startTime = GameTime.Time;
                deltaPos = Vector2.Zero;
            }
            else
            {
                deltaPos = touch.deltaPosition;
            }

            endPos = touch.position;
            endTime = GameTime.Time;
            fingerId = touch.fingerId;
        }

        public void DebugSet(TouchPhase touchPhase, Vector2 mousePosition)
        {
            visited = true;
            phase = touchPhase;
            if (touchPhase == TouchPhase.Began)
            {
                startPos = mousePosition;
                startTime = GameTime.Time;
                deltaPos = Vector2.Zero;
            }
            else
            {
                deltaPos = mousePosition - endPos;
            }

            endPos = mousePosition;
            endTime = GameTime.Time;
            fingerId = MouseFingerId;
        }

        public void Reset()
        {
            visited = false;
            fingerId = -1;
            phase = TouchPhase.Ended;
            startPos = endPos = deltaPos = Vector2.Zero;
            startTime = endTime = 0;
        }
    }
}
