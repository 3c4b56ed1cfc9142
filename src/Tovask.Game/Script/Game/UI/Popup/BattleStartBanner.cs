using System.Numerics;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The motion of the battle start banner, posed by its animator's states at a time: the band opens, the two sides
/// slide in from the screen's edges, the title and the "VS" badge slam in, the boss banner flashes and shakes, and
/// everything folds away at the end. Each pose is a pure function of the time, so a banner shown again plays the
/// same. Main thread.
/// </summary>
public sealed class BattleStartBanner : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public RectTransform? band;
    public Image? bandImage;
    public Image? flash;
    public Label? title;
    public Label? stage;
    public RectTransform? versus;
    public readonly List<Image> edges = new();

    /// <summary>The player's parts, then the enemy's parts (each moved together).</summary>
    public readonly List<List<RectTransform>> sides = new();
#pragma warning restore IDE1006

    private readonly List<List<Vector2>> _homes = new();
    private Vector2 _versusHome;
    private bool _boss;
    private bool _captured;

    private void Capture()
    {
        if (_captured)
        {
            return;
        }

        _captured = true;
        foreach (var side in sides)
        {
            _homes.Add(side.Select(p => p.AnchoredPosition).ToList());
        }

        _versusHome = versus?.AnchoredPosition ?? Vector2.Zero;
    }

    /// <summary>While the figures load: nothing of the banner shows yet.</summary>
    public void PoseLoading()
    {
        Capture();
        SetBand(0f);
        SetAlpha(0f);
        if (flash != null)
        {
            flash.Color = flash.Color.WithAlpha(0f);
        }
    }

    /// <summary>The banner <paramref name="seconds"/> into a state of <paramref name="length"/> seconds.</summary>
    public void Pose(bool boss, float seconds, float length)
    {
        Capture();
        if (boss != _boss || title is { Text.Length: 0 })
        {
            _boss = boss;
            Dress(boss);
        }

        var close = Phase(seconds, length - 0.3f, length);
        SetBand(Eased(Ease.OutBack, Phase(seconds, 0f, 0.25f)) * (1f - Eased(Ease.InCubic, close)));
        SetAlpha(1f - close);

        var slide = Eased(Ease.OutCubic, Phase(seconds, 0.1f, 0.5f));
        for (var i = 0; i < sides.Count && i < _homes.Count; i++)
        {
            var from = i == 0 ? -760f : 760f;
            var offset = (1f - slide) * from;
            if (boss && i == 1)
            {
                offset += Shake(seconds, 0.5f, 0.9f);
            }

            for (var j = 0; j < sides[i].Count; j++)
            {
                sides[i][j].AnchoredPosition = _homes[i][j] + new Vector2(offset, 0);
            }
        }

        var slam = Phase(seconds, 0.3f, 0.55f);
        if (title != null)
        {
            var s = 1.8f - (0.8f * Eased(Ease.OutBack, slam));
            title.RectTransform.LocalScale = new Vector2(s, s);
            title.Color = title.Color.WithAlpha(Math.Min(slam * 2f, 1f) * (1f - close));
        }

        if (versus != null)
        {
            var pop = Phase(seconds, 0.45f, 0.7f);
            var s = pop <= 0f ? 0f : 2.2f - (1.2f * Eased(Ease.OutBack, pop));
            versus.LocalScale = new Vector2(s, s) * (1f - close);
            versus.AnchoredPosition = _versusHome + new Vector2(boss ? Shake(seconds, 0.5f, 0.9f) * 0.5f : 0f, 0f);
        }

        if (flash != null)
        {
            var f = boss ? 0.55f * (1f - Phase(seconds, 0.5f, 0.9f)) * (seconds >= 0.5f ? 1f : 0f) : 0f;
            flash.Color = flash.Color.WithAlpha(f);
        }
    }

    /// <summary>The colours and the title of the normal or the boss banner.</summary>
    private void Dress(bool boss)
    {
        var accent = boss ? UiTheme.Danger : UiTheme.Accent;
        foreach (var edge in edges)
        {
            edge.Color = accent;
        }

        if (bandImage != null)
        {
            bandImage.Color = (boss ? new Color(0.22f, 0.09f, 0.12f) : UiTheme.Night).WithAlpha(0.96f);
        }

        if (title != null)
        {
            title.Text = LocalizationManager.GetLoc("ui", boss ? "BattleStart_BossTitle" : "BattleStart_Title");
            title.Color = boss ? UiTheme.Danger : UiTheme.Text;
        }
    }

    private void SetBand(float open)
    {
        if (band != null)
        {
            band.LocalScale = new Vector2(1f, Math.Max(0f, open));
        }
    }

    private void SetAlpha(float alpha)
    {
        foreach (var side in sides)
        {
            foreach (var part in side)
            {
                if (part.GetComponent<Label>() is { } label)
                {
                    label.Color = label.Color.WithAlpha(alpha);
                }
            }
        }

        if (stage != null)
        {
            stage.Color = stage.Color.WithAlpha(alpha);
        }
    }

    private static float Phase(float t, float from, float to) => to <= from ? (t >= to ? 1f : 0f) : Math.Clamp((t - from) / (to - from), 0f, 1f);

    private static float Eased(Ease ease, float t) => Easing.Evaluate(ease, t);

    /// <summary>A short decaying horizontal shake between <paramref name="from"/> and <paramref name="to"/> seconds.</summary>
    private static float Shake(float t, float from, float to)
    {
        var p = Phase(t, from, to);
        return p is <= 0f or >= 1f ? 0f : MathF.Sin(p * 40f) * 18f * (1f - p);
    }
}
