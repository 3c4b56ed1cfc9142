/*
 * Animates a start-up view from one running clock of unscaled time. Start records the images and
 * their resting positions once, and Update computes each offset, alpha and scale afresh from the
 * clock, so errors do not build up between frames. Images added or moved after Start are not
 * picked up.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The idle motion of a start-up view, on real time: every "Spark" image under the object drifts upward and
/// twinkles, every "Bob" image bobs, the title breathes, and the tip line cycles through <see cref="TipKeys"/> with a fade between them.
/// Main thread, per frame while enabled.
/// </summary>
public sealed class StartupMotion : Behaviour
{
    public const float TipSeconds = 3.2f;
    private const float FadeSeconds = 0.35f;

    private readonly List<(Image Image, Vector2 Home, float Phase)> _sparks = new();
    private readonly List<(RectTransform Rect, Vector2 Home, float Phase)> _bobs = new();
    private Label? _tipLabel;
    private float _time;

    public LookupText? Tip { get; set; }

    public IReadOnlyList<string> TipKeys { get; set; } = Array.Empty<string>();

    public Label? Title { get; set; }

    protected override void Start()
    {
        var i = 0;
        foreach (var spark in GameObject.GetComponentsInChildren<Image>(includeInactive: true).Where(s => s.GameObject.Name == "Spark"))
        {
            // The phase step of 0.73 keeps neighbouring sparks out of step.
            _sparks.Add((spark, spark.RectTransform.AnchoredPosition, i++ * 0.73f));
        }

        foreach (var image in GameObject.GetComponentsInChildren<Image>(includeInactive: true).Where(s => s.GameObject.Name == "Bob"))
        {
            _bobs.Add((image.RectTransform, image.RectTransform.AnchoredPosition, _bobs.Count * 1.3f));
        }

        _tipLabel = Tip?.GameObject.GetComponent<Label>();
    }

    protected override void Update()
    {
        _time += (float)GameTime.UnscaledDeltaTime;
        foreach (var (image, home, phase) in _sparks)
        {
            // Climbs 22 units a second and wraps at 240, about every 10.9 seconds. The second
            // spark starts 0.73 * 300 = 219 units up.
            var rise = ((_time * 22f) + (phase * 300f)) % 240f;
            image.RectTransform.AnchoredPosition = home + new Vector2(MathF.Sin((_time * 0.8f) + phase) * 14f, rise);
            image.Alpha = 0.15f + (0.4f * (0.5f + (0.5f * MathF.Sin((_time * 2.1f) + (phase * 3f)))));
        }

        foreach (var (rect, home, phase) in _bobs)
        {
            rect.AnchoredPosition = home + new Vector2(0, MathF.Sin((_time * 2f) + phase) * 12f);
        }

        if (Title != null)
        {
            // Swings between 0.975 and 1.025, replacing any other scale on the title.
            var s = 1f + (0.025f * MathF.Sin(_time * 2.4f));
            Title.RectTransform.LocalScale = new Vector2(s, s);
        }

        if (Tip != null && TipKeys.Count > 0)
        {
            // At 7 seconds, 7 / 3.2 truncates to 2, the third key.
            var index = (int)(_time / TipSeconds) % TipKeys.Count;
            if (Tip.Key != TipKeys[index])
            {
                Tip.Set("ui", TipKeys[index], string.Empty);
            }

            var into = _time % TipSeconds;
            // Alpha is near 0 at both ends of a tip's time, which hides the change of text. At 3.1
            // seconds in, 0.1 / 0.35 gives about 0.29.
            var alpha = Math.Min(Math.Min(into / FadeSeconds, (TipSeconds - into) / FadeSeconds), 1f);
            if (_tipLabel != null)
            {
                _tipLabel.Alpha = Math.Clamp(alpha, 0f, 1f);
            }
        }
    }
}
