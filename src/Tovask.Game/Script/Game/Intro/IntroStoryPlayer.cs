using System.Numerics;
using tovask.Engine;
using tovask.Engine.Motion;
using tovask.Engine.Skeleton;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The intro's story, drawn with the engine: four beats of a few seconds, each with a line of text and motion of the
/// generated figures (the heroes march in, goblins come for the scrap, the reels spin and strike, the party sets off).
/// Raises <see cref="onCompleted"/> after the last beat and <see cref="onFailed"/> when it cannot play (a missing
/// piece of its look). Runs on real time, per frame while playing; main thread.
/// </summary>
public sealed class IntroStoryPlayer : UIBase
{
    public const float BeatSeconds = 3.6f;
    public const float EndHoldSeconds = 0.8f;
    private const float MarchSeconds = 1.2f;
    private const float SpinSeconds = 1.4f;
    private const float SymbolSeconds = 0.08f;

    /// <summary>The text keys of the beats, in order (table "ui").</summary>
    public static readonly string[] LineKeys = ["Intro_Line1", "Intro_Line2", "Intro_Line3", "Intro_Line4"];

    /// <summary>The symbols the reels run through while they spin, and the three they stop on.</summary>
    /// <summary>How each hero strikes when the reels stop: the knight swings, the mage casts, the rogue stabs.</summary>
    private static readonly string[] StrikeAnimations = ["Attack", "Skill", "Attack_2"];

    public static readonly string[] SpinSymbols = ["Atk", "Def", "Heal", "Buff", "Grivel", "Stun", "Drain", "PierceAtk", "Special"];

#pragma warning disable IDE1006 // Field names as the intro's look sets them.
    public readonly List<Action> onCompleted = new();
    public readonly List<Action> onFailed = new();
    public SkeletonAnimation[] heroes = Array.Empty<SkeletonAnimation>();
    public SkeletonAnimation[] goblins = Array.Empty<SkeletonAnimation>();
    public LookupText? caption;
    public CanvasGroup? captionGroup;
    public RectTransform? reels;
    public Image[] reelSymbols = Array.Empty<Image>();
    public Image[] beatDots = Array.Empty<Image>();
#pragma warning restore IDE1006

    private static readonly Color HitFlash = Color.FromHex("#FF8A8A");

    private readonly Dictionary<RectTransform, Vector2> _homes = new();
    private PlaybackState _state;
    private float _time;
    private int _beat = -1;
    private bool _reelsStopped;

    public enum PlaybackState
    {
        Idle = 0,
        Playing = 2,
    }

    public PlaybackState State => _state;

    /// <summary>The beat on screen (0 to 3), or −1 before the first.</summary>
    public int Beat => _beat;

    /// <summary>The whole story's length in real seconds.</summary>
    public static float TotalSeconds => (LineKeys.Length * BeatSeconds) + EndHoldSeconds;

    public override void ShowUI()
    {
        StopPlayback();
        base.ShowUI();
        if (caption == null || reels == null || heroes.Length == 0 || goblins.Length == 0 || heroes.Concat(goblins).Any(f => f == null || f.Skeleton == null))
        {
            _state = PlaybackState.Playing;
            Fail("Missing story references.");
            return;
        }

        foreach (var figure in heroes.Concat(goblins))
        {
            _homes.TryAdd(figure.RectTransform, figure.RectTransform.AnchoredPosition);
        }

        _state = PlaybackState.Playing;
        _time = 0;
        _beat = -1;
        EnterBeat(0);
    }

    /// <summary>Stops the story where it is; nothing is raised.</summary>
    public void StopPlayback()
    {
        _state = PlaybackState.Idle;
        Tweens.KillTarget(this);
    }

    protected override void Update()
    {
        if (_state != PlaybackState.Playing)
        {
            return;
        }

        _time += GameTime.UnscaledDeltaTime;
        var beat = (int)(_time / BeatSeconds);
        if (beat >= LineKeys.Length)
        {
            if (_time >= TotalSeconds)
            {
                StopPlayback();
                Raise(onCompleted);
            }

            return;
        }

        if (beat != _beat)
        {
            EnterBeat(beat);
        }

        if (_beat == 2 && !_reelsStopped)
        {
            SpinReels(_time - (2 * BeatSeconds));
        }
    }

    protected override void OnDisable()
    {
        StopPlayback();
        base.OnDisable();
    }

    private void EnterBeat(int beat)
    {
        _beat = beat;
        caption!.Set("ui", LineKeys[beat], string.Empty);
        if (captionGroup != null)
        {
            captionGroup.Alpha = 0;
            Tweens.To(() => captionGroup.Alpha, v => captionGroup.Alpha = v, 1f, 0.45f).SetUnscaled().SetTarget(this);
        }

        for (var i = 0; i < beatDots.Length; i++)
        {
            beatDots[i].Color = i <= beat ? Engine.Theme.UiTheme.Accent : Engine.Theme.UiTheme.Line;
        }

        switch (beat)
        {
            case 0:
                reels!.GameObject.SetActive(false);
                foreach (var goblin in goblins)
                {
                    goblin.GameObject.SetActive(false);
                }

                March(heroes, new Vector2(-560, 0), "Idle");
                break;
            case 1:
                foreach (var goblin in goblins)
                {
                    goblin.GameObject.SetActive(true);
                    goblin.Alpha = 1f;
                }

                March(goblins, new Vector2(560, 0), "Idle");
                break;
            case 2:
                _reelsStopped = false;
                reels!.GameObject.SetActive(true);
                reels.LocalScale = new Vector2(0.2f, 0.2f);
                Tweens.To(() => reels.LocalScale, v => reels.LocalScale = v, Vector2.One, 0.35f).SetEase(Ease.OutBack).SetUnscaled().SetTarget(this);
                break;
            default:
                Tweens.To(() => reels!.LocalScale, v => reels!.LocalScale = v, new Vector2(0.001f, 0.001f), 0.25f).SetUnscaled().SetTarget(this)
                    .OnComplete(() => reels!.GameObject.SetActive(false));
                foreach (var goblin in goblins)
                {
                    goblin.AnimationState!.SetAnimation(0, "Death", false);
                    var g = goblin;
                    Tweens.To(() => g.Alpha, v => g.Alpha = v, 0f, 0.6f).SetDelay(1.0f).SetUnscaled().SetTarget(this);
                }

                foreach (var hero in heroes)
                {
                    hero.AnimationState!.SetAnimation(0, "Run", true);
                    var rect = hero.RectTransform;
                    var target = _homes[rect] + new Vector2(760, 0);
                    Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, target, BeatSeconds).SetDelay(0.6f).SetEase(Ease.InQuad).SetUnscaled().SetTarget(this);
                }

                break;
        }
    }

    /// <summary>The figures run in from <paramref name="offset"/> to their places, then take up
    /// <paramref name="then"/>.</summary>
    private void March(IEnumerable<SkeletonAnimation> figures, Vector2 offset, string then)
    {
        var delay = 0f;
        foreach (var figure in figures)
        {
            var rect = figure.RectTransform;
            var home = _homes[rect];
            rect.AnchoredPosition = home + offset;
            figure.AnimationState!.SetAnimation(0, "Run", true);
            var f = figure;
            Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, home, MarchSeconds).SetDelay(delay).SetEase(Ease.OutQuad).SetUnscaled().SetTarget(this)
                .OnComplete(() => f.AnimationState!.SetAnimation(0, then, true));
            delay += 0.15f;
        }
    }

    /// <summary>The reels run through the symbols, stop one after another on the attack symbol, and the heroes strike
    /// while the goblins reel back.</summary>
    private void SpinReels(float into)
    {
        for (var i = 0; i < reelSymbols.Length; i++)
        {
            var stopAt = SpinSeconds + (i * 0.25f);
            var symbol = into >= stopAt ? "Atk" : SpinSymbols[((int)(into / SymbolSeconds) + (i * 3)) % SpinSymbols.Length];
            reelSymbols[i].SetSprite(Engine.Theme.UiTheme.SymbolIcon(symbol));
        }

        if (into < SpinSeconds + (reelSymbols.Length * 0.25f))
        {
            return;
        }

        _reelsStopped = true;
        for (var i = 0; i < heroes.Length; i++)
        {
            heroes[i].AnimationState!.SetAnimation(0, StrikeAnimations[i % StrikeAnimations.Length], false);
            heroes[i].AnimationState!.AddAnimation(0, "Idle", true, 0);
        }

        foreach (var goblin in goblins)
        {
            goblin.AnimationState!.SetAnimation(0, "Hit", false);
            goblin.AnimationState.AddAnimation(0, "Idle", true, 0);
            var g = goblin;
            g.Color = HitFlash;
            Tweens.To(() => g.Color, v => g.Color = v, Color.White, 0.35f).SetUnscaled().SetTarget(this);
        }
    }

    private void Fail(string message)
    {
        if (_state == PlaybackState.Idle)
        {
            return;
        }

        Log.Warn("[IntroStoryPlayer] " + message);
        StopPlayback();
        Raise(onFailed);
    }

    private static void Raise(List<Action> listeners)
    {
        foreach (var listener in listeners.ToArray())
        {
            listener();
        }
    }
}
