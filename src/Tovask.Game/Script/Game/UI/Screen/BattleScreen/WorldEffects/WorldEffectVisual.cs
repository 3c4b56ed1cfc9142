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
/// <see cref="spin"/> degrees. The looping auras use the rest: <see cref="stagger"/> runs the copies one after another
/// through the play (so a loop streams without a gap), <see cref="breathe"/> swells and settles instead of fading out,
/// <see cref="squash"/> flattens the circle the copies sit on and <see cref="aspect"/> the sprite itself (a ring on the
/// ground), <see cref="spreadFrom"/> starts the copies part of the way out, <see cref="behind"/> draws the layer
/// under the units, and <see cref="orbit"/> draws each copy under them while it is on the far (upper) half of its
/// flattened circle, so copies circling a unit pass behind it.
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
    public bool stagger;
    public bool breathe;
    public float squash = 1f;
    public float aspect = 1f;
    public float spreadFrom;
    public bool behind;
    public bool orbit;
#pragma warning restore IDE1006

    internal SpriteRegion? Region;
}

/// <summary>
/// The renderer of a world-placed effect (action, hit and death effects on the battlefield): its layers are drawn by
/// the battlefield view at the effect's world position over the units (layers marked behind under them), animated by
/// the play's time; a non-looping play completes after <see cref="duration"/> seconds, a looping one (a buff's aura)
/// repeats until it is stopped and fades in when it starts. Every enabled effect is listed in <see cref="Active"/> for
/// the view. Main thread.
/// </summary>
public sealed class WorldEffectVisual : Behaviour, IEffectRenderer
{
    private static readonly List<WorldEffectVisual> ActiveList = new();

#pragma warning disable IDE1006 // Field names as the effect templates name them.
    public readonly List<WorldEffectLayer> layers = new();
    public float duration = 0.5f;
#pragma warning restore IDE1006

    /// <summary>Seconds a looping play takes to fade in.</summary>
    private const float LoopFadeIn = 0.3f;

    private float _time;
    private float _age;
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
        _age = 0f;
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

        var step = _unscaled ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime;
        _time += step;
        if (_loop && _age < LoopFadeIn)
        {
            _age += step;
        }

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

    /// <summary>Draws the layers over the units at the effect's world position; <paramref name="toCanvas"/> maps world
    /// points and <paramref name="unitsToCanvas"/> world sizes.</summary>
    public void Draw(UIDrawContext context, Func<Vector3, Vector2> toCanvas, float unitsToCanvas) =>
        DrawLayers(context, toCanvas, unitsToCanvas, false);

    /// <summary>Draws the layers marked <see cref="WorldEffectLayer.behind"/>, for the view to draw before the units.</summary>
    public void DrawBehind(UIDrawContext context, Func<Vector3, Vector2> toCanvas, float unitsToCanvas) =>
        DrawLayers(context, toCanvas, unitsToCanvas, true);

    private void DrawLayers(UIDrawContext context, Func<Vector3, Vector2> toCanvas, float unitsToCanvas, bool behind)
    {
        if (!_playing)
        {
            return;
        }

        var centre = SceneTransform.Of(GameObject).Position;
        var p = Progress;
        var fadeIn = _loop ? Math.Min(1f, _age / LoopFadeIn) : 1f;
        foreach (var layer in layers)
        {
            if (layer.behind != behind && !layer.orbit)
            {
                continue;
            }

            layer.Region ??= ArtLibrary.FindSprite(layer.sprite);
            if (layer.Region == null)
            {
                continue;
            }

            var count = Math.Max(1, layer.count);
            for (var i = 0; i < count; i++)
            {
                var at = p;
                if (layer.stagger)
                {
                    at += (float)i / count;
                    at -= MathF.Floor(at);
                }

                DrawCopy(context, toCanvas, unitsToCanvas, centre, layer, i, count, at, fadeIn, behind);
            }
        }
    }

    private static void DrawCopy(UIDrawContext context, Func<Vector3, Vector2> toCanvas, float unitsToCanvas, Vector3 centre,
        WorldEffectLayer layer, int index, int count, float p, float fadeIn, bool behind)
    {
        var span = Math.Max(0.0001f, layer.end - layer.start);
        var t = (p - layer.start) / span;
        if (t < 0f || t > 1f)
        {
            return;
        }

        float grow;
        float alpha;
        if (layer.breathe)
        {
            // A swell and settle that ends where it began, so a loop never jumps.
            grow = 0.5f - (0.5f * MathF.Cos(t * MathF.Tau));
            alpha = layer.color.A * (0.7f + (0.3f * grow));
        }
        else
        {
            grow = 1f - ((1f - t) * (1f - t));
            alpha = layer.color.A * Math.Min(1f, t / 0.12f) * (1f - (t * t));
        }

        var angle = ((360f * index / count) + (layer.spin * t)) * (MathF.PI / 180f);
        if (layer.orbit && (MathF.Sin(angle) > 0f) != behind)
        {
            return;
        }

        var size = (layer.startSize + ((layer.endSize - layer.startSize) * grow)) * unitsToCanvas;
        var tint = layer.color.WithAlpha(alpha * fadeIn);
        var reach = layer.spread * (layer.spreadFrom + ((1f - layer.spreadFrom) * grow));
        var local = layer.offset + (layer.drift * t) + (new Vector2(MathF.Cos(angle), MathF.Sin(angle) * layer.squash) * reach);
        var at = toCanvas(centre + new Vector3(local, 0f));
        var height = size * layer.aspect;
        context.DrawSprite(layer.Region!, new Rect(at.X - (size / 2f), at.Y - (height / 2f), size, height), tint, null, layer.aspect == 1f ? layer.spin * t : 0f);
    }
}
