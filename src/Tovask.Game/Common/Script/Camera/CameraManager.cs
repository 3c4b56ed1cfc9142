using System.Numerics;
using tovask.Effect;
using tovask.Engine;
using tovask.Engine.Events;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using EngineCamera = tovask.Engine.Rendering.Camera;

namespace tovask;

/// <summary>
/// Carries out the camera requests of the bus on the scene's view camera: shakes move the view (impulses sum up and
/// play on together), and the post-processing pulses (bloom flash, chromatic aberration, vignette) rise and fall as
/// full-view tints. Each pulse rises to its target over its share of the duration and returns to its default over the
/// rest; a new pulse of the same kind starts from where the last one stood. A scene singleton; main thread.
/// </summary>
public sealed class CameraManager : Singleton<CameraManager>
{
    /// <summary>Canvas units the view moves per unit of shake velocity.</summary>
    public const float ShakeUnitsPerVelocity = 28f;

    private const float ShakeAttack = 0.04f;
    private const float ShakeDecay = 0.18f;

    private readonly List<Impulse> _impulses = new();
    private readonly List<IDisposable> _subscriptions = new();
    private readonly PulseChannel _bloom = new();
    private readonly PulseChannel _chromatic = new();
    private readonly PulseChannel _vignette = new();
    private float _shakeSustain = 0.2f;

    /// <summary>The camera whose view the effects move and tint.</summary>
    public EngineCamera? ViewCamera { get; set; }

    /// <summary>The current bloom, chromatic aberration and vignette intensities.</summary>
    public (float Bloom, float Chromatic, float Vignette) PulseIntensities => (_bloom.Value, _chromatic.Value, _vignette.Value);

    /// <summary>The sustain time of the latest shake.</summary>
    public float ShakeSustain => _shakeSustain;

    /// <summary>The velocities of the shakes still running.</summary>
    public IEnumerable<Vector3> RunningShakes => _impulses.Select(i => i.Velocity);

    /// <summary>Attaches a view camera to the canvas so that its drawing follows the effects.</summary>
    public static CameraManager Install(GameObject host, Canvas view)
    {
        var camera = host.GetOrAddComponent<EngineCamera>();
        camera.RenderType = Engine.Rendering.CameraRenderType.Overlay;
        view.WorldCamera = camera;
        var manager = host.GetOrAddComponent<CameraManager>();
        manager.ViewCamera = camera;
        return manager;
    }

    protected override void OnEnable()
    {
        _subscriptions.Add(EventBus.Subscribe<CameraEvents.Shake>(OnBusEvent));
        _subscriptions.Add(EventBus.Subscribe<CameraEvents.PostProcessEffect>(OnBusEvent));
    }

    protected override void OnDisable()
    {
        foreach (var s in _subscriptions)
        {
            s.Dispose();
        }

        _subscriptions.Clear();
    }

    public void OnBusEvent(CameraEvents.Shake e)
    {
        if (ViewCamera == null)
        {
            return;
        }

        _shakeSustain = e.duration;
        var velocity = e.direction ?? new Vector3(e.intensity, e.intensity, e.intensity);
        _impulses.Add(new Impulse(velocity, EffectRandom.Value * 100f));
    }

    public void OnBusEvent(CameraEvents.PostProcessEffect e)
    {
        switch (e.type)
        {
            case CameraEvents.PostProcessEffect.EffectType.Flash:
                _bloom.Pulse(Math.Max(0f, e.intensity), 0.2f * e.duration, 0.8f * e.duration);
                break;
            case CameraEvents.PostProcessEffect.EffectType.ChromaticPulse:
                _chromatic.Pulse(Math.Clamp(e.intensity, 0f, 1f), 0.1f * e.duration, 0.9f * e.duration);
                break;
            case CameraEvents.PostProcessEffect.EffectType.VignettePulse:
                _vignette.Pulse(Math.Clamp(e.intensity, 0f, 1f), 0.3f * e.duration, 0.7f * e.duration);
                break;
        }
    }

    protected override void LateUpdate()
    {
        var dt = GameTime.UnscaledDeltaTime;
        var offset = Vector2.Zero;
        for (var i = _impulses.Count - 1; i >= 0; i--)
        {
            var impulse = _impulses[i];
            impulse.Time += dt;
            var t = impulse.Time;
            var total = ShakeAttack + _shakeSustain + ShakeDecay;
            if (t >= total)
            {
                _impulses.RemoveAt(i);
                continue;
            }

            _impulses[i] = impulse;
            var envelope = t < ShakeAttack ? t / ShakeAttack
                : t < ShakeAttack + _shakeSustain ? 1f
                : 1f - (t - ShakeAttack - _shakeSustain) / ShakeDecay;
            var phase = impulse.Phase + t * 60f;
            offset += new Vector2(impulse.Velocity.X * MathF.Sin(phase * 1.7f), impulse.Velocity.Y * MathF.Cos(phase * 2.3f))
                * envelope * ShakeUnitsPerVelocity;
        }

        if (ViewCamera != null && !ViewCamera.IsDestroyed)
        {
            ViewCamera.Offset = offset;
            ViewCamera.Tint = PulseTint(_bloom.Value, _chromatic.Value, _vignette.Value);
        }
    }

    protected override void OnDestroy()
    {
        _bloom.Kill();
        _chromatic.Kill();
        _vignette.Kill();
        base.OnDestroy();
    }

    /// <summary>The full-view tint of the three pulse intensities: a white flash for bloom, a magenta fringe for
    /// chromatic aberration, a dark veil for the vignette, layered.</summary>
    public static Color PulseTint(float bloom, float chromatic, float vignette)
    {
        Span<float> alpha = [Math.Clamp(bloom / 30f, 0f, 0.6f), Math.Clamp(chromatic * 0.15f, 0f, 0.15f), Math.Clamp(vignette * 0.5f, 0f, 0.5f)];
        Span<Color> colour = [Color.White, new Color(1f, 0.25f, 0.6f), Color.Black];
        float sum = 0f, keep = 1f, r = 0f, g = 0f, b = 0f;
        for (var i = 0; i < 3; i++)
        {
            sum += alpha[i];
            keep *= 1f - alpha[i];
            r += colour[i].R * alpha[i];
            g += colour[i].G * alpha[i];
            b += colour[i].B * alpha[i];
        }

        return sum <= 0f ? Color.Clear : new Color(r / sum, g / sum, b / sum, 1f - keep);
    }

    /// <summary>One pulsed intensity, whose default is 0, and the pulse stage now running on it.</summary>
    private sealed class PulseChannel
    {
        private Tween? _running;

        public float Value { get; private set; }

        /// <summary>Kills the running stage where it stands, rises to <paramref name="target"/>, then returns to 0.</summary>
        public void Pulse(float target, float rise, float fall)
        {
            _running?.Kill();
            _running = Tweens.To(() => Value, v => Value = v, target, Math.Max(0f, rise))
                .OnComplete(() => _running = Tweens.To(() => Value, v => Value = v, 0f, Math.Max(0f, fall)));
        }

        public void Kill() => _running?.Kill();
    }

    private record struct Impulse(Vector3 Velocity, float Phase)
    {
        public float Time { get; set; }
    }
}
