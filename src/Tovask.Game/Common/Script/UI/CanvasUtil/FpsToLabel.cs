using System.Globalization;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// A frame-rate readout on its object's label, on real time: every <see cref="sampleDuration"/> seconds it shows the
/// mean of the frames' own rates (so an uneven frame pacing reads as the rates it had, not as frames over time) and
/// the frame time that rate gives. Main thread.
/// </summary>
public sealed class FpsToLabel : Behaviour
{
#pragma warning disable IDE1006 // Field names as the component's documentation names them.
    public float sampleDuration = 0.5f;

    private Label? _label;
    private float _accum;
    private int _frames;
    private float _timeLeft;
    private float _fps;
#pragma warning restore IDE1006

    /// <summary>The rate of the last sample.</summary>
    public float Fps => _fps;

    protected override void Awake()
    {
        _label = GameObject.GetComponent<Label>();
        _timeLeft = sampleDuration;
    }

    protected override void Update() => Sample(GameTime.UnscaledDeltaTime);

    /// <summary>Counts one frame of <paramref name="deltaTime"/> seconds.</summary>
    internal void Sample(float deltaTime)
    {
        _timeLeft -= deltaTime;
        _frames++;
        _accum += 1f / MathF.Max(deltaTime, 0.000001f);
        if (_timeLeft > 0f)
        {
            return;
        }

        _fps = _accum / Math.Max(_frames, 1);
        if (_label != null)
        {
            _label.Text = string.Format(CultureInfo.InvariantCulture, "<b>{0:0.0} FPS</b>\n{1:0.0} ms", _fps, 1000f / _fps);
        }

        _accum = 0f;
        _frames = 0;
        _timeLeft = sampleDuration;
    }
}
