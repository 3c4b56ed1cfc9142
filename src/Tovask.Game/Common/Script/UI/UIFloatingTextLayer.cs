using System.Numerics;
using tovask.Engine;
using tovask.Engine.Events;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// Shows the floating texts of one channel on a UI layer: each text appears at its position (in the layer's local
/// space, measured from the layer's centre), rises along its direction and fades out over its lifetime. Main thread.
/// </summary>
public sealed class UIFloatingTextLayer : Behaviour
{
    private readonly List<Floating> _live = new();
    private IDisposable? _subscription;

    public int Channel { get; set; }

    /// <summary>Canvas units a text rises over its lifetime.</summary>
    public float Rise { get; set; } = 70f;

    public float FontSize { get; set; } = UiTheme.BodySize;

    /// <summary>Maps an event's spawn position into the layer's space; none takes it as the layer's own position.</summary>
    public Func<Vector3, Vector2>? MapPosition { get; set; }

    /// <summary>The texts shown now.</summary>
    public IEnumerable<string> Texts => _live.Select(f => f.Label.Text);

    protected override void OnEnable() => _subscription = EventBus.Subscribe<ZMFloatingTextSpawnEvent>(OnBusEvent);

    protected override void OnDisable()
    {
        _subscription?.Dispose();
        _subscription = null;
    }

    public void OnBusEvent(ZMFloatingTextSpawnEvent e)
    {
        if (e.channel != Channel)
        {
            return;
        }

        var label = UiFactory.Label(GameObject, "FloatingText", e.value, FontSize, e.colorGradient ?? UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        label.Shadow = new Color(0, 0, 0, 0.7f);
        label.Outline = new Color(0.04f, 0.04f, 0.07f, 0.95f);
        label.RaycastTarget = false;
        var position = MapPosition?.Invoke(e.spawnPosition) ?? new Vector2(e.spawnPosition.X, e.spawnPosition.Y);
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), position, new Vector2(260, 70));
        var direction = new Vector2(e.direction.X, e.direction.Y);
        _live.Add(new Floating(label, label.RectTransform.AnchoredPosition, direction == Vector2.Zero ? Vector2.UnitY : Vector2.Normalize(direction),
            e.forceLifetime ? Math.Max(0.1f, e.lifetime) : 1.2f, e.useUnscaledTime, label.Color));
    }

    protected override void Update()
    {
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var f = _live[i];
            f.Age += f.Unscaled ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime;
            var t = Math.Clamp(f.Age / f.Lifetime, 0f, 1f);
            if (t >= 1f || f.Label.IsDestroyed)
            {
                GameObject.Destroy(f.Label.GameObject);
                _live.RemoveAt(i);
                continue;
            }

            var eased = 1f - (1f - t) * (1f - t);
            f.Label.RectTransform.AnchoredPosition = f.Start + f.Direction * Rise * eased;
            f.Label.Color = f.Colour.WithAlpha(f.Colour.A * (t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f));
            _live[i] = f;
        }
    }

    private record struct Floating(Label Label, Vector2 Start, Vector2 Direction, float Lifetime, bool Unscaled, Color Colour)
    {
        public float Age { get; set; }
    }
}
