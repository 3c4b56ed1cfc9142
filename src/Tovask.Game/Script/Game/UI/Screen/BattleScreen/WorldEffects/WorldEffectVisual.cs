using System.Numerics;
using tovask.Effect;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme.Art;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// One layer of a world-placed effect: a sprite that grows from <see cref="startSize"/> to <see cref="endSize"/> world
/// units and fades out between the <see cref="start"/> and <see cref="end"/> fractions of the play, optionally drawn
/// <see cref="count"/> times around the centre, moving out to <see cref="spread"/> world units and turning by
/// <see cref="spin"/> degrees.
/// </summary>
public sealed class WorldEffectLayer
{
#pragma warning disable IDE1006 // Field names as the effect templates name them.
    public string sprite = "soft_dot";
    public Color color = Color.White;
    public float startSize = 0.3f;
    public float endSize = 1f;
    public float start;
    public float end = 1f;
    public int count = 1;
    public float spread;
    public float spin;
    public Vector2 offset;
    public Vector2 drift;
#pragma warning restore IDE1006

    internal SpriteRegion? Region;
}

/// <summary>
/// The renderer of a world-placed effect (action, hit and death effects on the battlefield): its layers are drawn by
/// the battlefield view at the effect's world position over the units, animated by the play's time; a non-looping
/// play completes after <see cref="duration"/> seconds. Every enabled effect is listed in <see cref="Active"/> for the
/// view. Main thread.
/// </summary>
public sealed class WorldEffectVisual : Behaviour, IEffectRenderer
{
    private static readonly List<WorldEffectVisual> ActiveList = new();

#pragma warning disable IDE1006 // Field names as the effect templates name them.
    public readonly List<WorldEffectLayer> layers = new();
    public float duration = 0.5f;
#pragma warning restore IDE1006

    private float _time;
    private bool _playing;
    private bool _loop;
    private bool _paused;
    private bool _unscaled;
    private Action? _onComplete;

    /// <summary>The effects being shown, for the battlefield view to draw.</summary>
    public static IReadOnlyList<WorldEffectVisual> Active => ActiveList;

    public GameObject Root => GameObject;

    public bool IsPlaying => _playing;

    /// <summary>How far the play is, from 0 to 1.</summary>
    public float Progress => duration <= 0f ? 1f : Math.Clamp(_time / duration, 0f, 1f);

    protected override void OnEnable() => ActiveList.Add(this);

    protected override void OnDisable() => ActiveList.Remove(this);

    protected override void OnDestroy() => ActiveList.Remove(this);

    public void SetSorting(string layer, int order)
    {
        // World effects are drawn over the units in the order they were shown.
    }

    public void SetPaused(bool paused) => _paused = paused;

    public void SetUnscaledTime(bool unscaled) => _unscaled = unscaled;

    public void SetSkin(int skinIndex)
    {
        // World effects have no skins.
    }

    public void Play(int animationIndex, bool loop, Action? onComplete)
    {
        _time = 0f;
        _playing = true;
        _loop = loop;
        _onComplete = loop ? null : onComplete;
    }

    public void StopAndClear()
    {
        _playing = false;
        _onComplete = null;
    }

    protected override void Update()
    {
        if (!_playing || _paused)
        {
            return;
        }

        _time += _unscaled ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime;
        if (_time < duration)
        {
            return;
        }

        if (_loop)
        {
            _time = duration > 0f ? _time % duration : 0f;
            return;
        }

        _playing = false;
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }

    /// <summary>Draws the layers at the effect's world position; <paramref name="toCanvas"/> maps world points and
    /// <paramref name="unitsToCanvas"/> world sizes.</summary>
    public void Draw(UIDrawContext context, Func<Vector3, Vector2> toCanvas, float unitsToCanvas)
    {
        if (!_playing)
        {
            return;
        }

        var centre = SceneTransform.Of(GameObject).Position;
        var p = Progress;
        foreach (var layer in layers)
        {
            var span = Math.Max(0.0001f, layer.end - layer.start);
            var t = (p - layer.start) / span;
            if (t < 0f || t > 1f)
            {
                continue;
            }

            layer.Region ??= ArtLibrary.FindSprite(layer.sprite);
            if (layer.Region == null)
            {
                continue;
            }

            var grow = 1f - ((1f - t) * (1f - t));
            var size = (layer.startSize + ((layer.endSize - layer.startSize) * grow)) * unitsToCanvas;
            var alpha = layer.color.A * Math.Min(1f, t / 0.12f) * (1f - (t * t));
            var tint = layer.color.WithAlpha(alpha);
            var count = Math.Max(1, layer.count);
            for (var i = 0; i < count; i++)
            {
                var angle = ((360f * i / count) + (layer.spin * t)) * (MathF.PI / 180f);
                var local = layer.offset + (layer.drift * t) + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (layer.spread * grow));
                var at = toCanvas(centre + new Vector3(local, 0f));
                context.DrawSprite(layer.Region, new Rect(at.X - (size / 2f), at.Y - (size / 2f), size, size), tint, null, layer.spin * t);
            }
        }
    }
}
