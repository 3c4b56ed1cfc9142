/*
 * SetNormalized is the animated way in: it compares the new value with _target, stops what runs
 * through KillTweens and hands over to PlayDamage or PlayHeal, while ShowUI and SetInstant place
 * the bar without motion. The tween callbacks take no arguments beyond the tweened number and read
 * their image, rect and strength from fields, so a play method has to fill those fields before it
 * starts the motion. One set of fields keeps the motions for replay, and another holds the motions
 * in progress so that they can be stopped. All fill amounts are fractions from 0 to 1.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Motion;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// A horizontal fill bar that animates jumps of its value: a loss drops the fill at once while a damage ghost bar
/// trails down after a short delay (longer for larger losses) and the bar punches, and shakes on a heavy loss; a
/// gain grows the fill behind a fading heal ghost. Every change stops the running animation first, so the latest
/// change always wins and starts from what is on screen. Runs on the engine's tweens in unscaled time by default
/// (battle speed and pause do not change it). Main thread.
/// </summary>
public class UIAnimateSlider : UIBase
{
#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    /// <summary>
    /// Required: Awake disables the component without it. The ghosts, the animator and the punch
    /// target may be null.
    /// </summary>
    public Image? fill;
    public Image? damageGhost;
    public Image? healGhost;
    public Animator? hpAnimator;
    /// <summary>
    /// The alpha here is the ghost's full strength; the fades multiply it by a factor from 0 to 1.
    /// </summary>
    public Color damageGhostColor = new(1f, 0.25f, 0.15f, 0.65f);
    public float damageDelay = 0.15f;
    public float damageDuration = 0.35f;
    public Ease damageEase = Ease.OutCubic;
    public Color healGhostColor = new(0.2f, 1f, 0.4f, 0.45f);
    public bool animateHealFill = true;
    public float healDuration = 0.25f;
    public Ease healEase = Ease.OutCubic;
    public bool fadeDamageGhost = true;
    public bool fadeHealGhost = true;
    public float damageGhostFadeDuration = 0.15f;
    public float healGhostFadeDuration = 0.2f;
    public RectTransform? punchTarget;
    public bool useDamagePunch = true;
    public bool useHeavyDamageShake = true;
    /// <summary>
    /// A fraction of the whole bar, so 0.18 means a loss of 18 percent. It decides the punch and
    /// the shake, and also where the dynamic timing reaches its maximum.
    /// </summary>
    public float heavyDamageThreshold = 0.18f;
    public float lightPunchScale = 0.04f;
    public float heavyPunchScale = 0.09f;
    public float punchDuration = 0.12f;
    public int punchVibrato = 8;
    public float heavyShakeStrength = 6f;
    public float heavyShakeDuration = 0.16f;
    public int heavyShakeVibrato = 12;
    public bool useDynamicDamageTiming = true;
    public float minDamageDelay = 0.08f;
    public float maxDamageDelay = 0.35f;
    public float minDamageDuration = 0.18f;
    public float maxDamageDuration = 0.5f;
    public bool useUnscaledTime = true;
    public bool setupImageAsFilled = true;
    private float _target = 1f;
    private Sequence? _damageSequence;
    private Sequence? _healSequence;
#pragma warning restore IDE1006

    /// <summary>
    /// Neither field is cleared when its motion finishes, so being non-null does not mean running;
    /// KillTweens checks IsActive where that matters.
    /// </summary>
    private Tween? _punch;
    private Tween? _shake;
    /// <summary>
    /// The target's position when the shake began. Offsets are added to it, and both the end of the
    /// shake and KillTweens put the target back there.
    /// </summary>
    private Vector2 _shakeOrigin;

    // The motions are kept and played again (each starts as a new one would), made with their callbacks at the awakening.
    private const int MotionsPerSequence = 2;
    /// <summary>
    /// Kept for reuse, whereas _damageSequence and _healSequence are set only while a motion is in
    /// progress. Each play stores the result of Replay back here.
    /// </summary>
    private Sequence? _keptDamage;
    private Sequence? _keptHeal;
    private Tweener<float>? _ghostMove;
    private Tweener<float>? _ghostFade;
    private Tweener<float>? _healFill;
    private Tweener<float>? _healFade;
    private Tweener<float>? _punchWave;
    private Tweener<float>? _shakeWave;
    private Action? _damageDone;
    private Action? _healDone;
    private Action? _healFadeDone;
    private Action? _punchDone;
    private Action? _shakeDone;
    /// <summary>
    /// Read by the callbacks through the null-forgiving operator, so a motion started before its
    /// field is set would throw.
    /// </summary>
    private Image? _movingGhost;
    private Image? _healingBar;
    private RectTransform? _punchRect;
    private float _punchStrength;
    private int _punchWaves;
    private int _shakeSteps;

    /// <summary>The last requested fill, 0 to 1.</summary>
    public float Target => _target;

    /// <summary>Whether a loss animation runs.</summary>
    public bool IsDamageAnimating => _damageSequence is { IsActive: true };

    /// <summary>Whether a gain animation runs.</summary>
    public bool IsHealAnimating => _healSequence is { IsActive: true };

    /// <summary>The delay and duration of the damage ghost's move for a loss of <paramref name="damageDelta"/>.</summary>
    public (float Delay, float Duration) DamageTiming(float damageDelta)
    {
        if (!useDynamicDamageTiming)
        {
            return (damageDelay, damageDuration);
        }

        // Scales the loss against the heavy threshold. With the defaults a loss of 0.09 gives k =
        // 0.5, a delay of 0.215 and a duration of 0.34; from 0.18 up it is 0.35 and 0.5. The lower
        // bound on the divisor keeps a threshold of 0 from dividing by zero.
        var k = Math.Clamp(damageDelta / Math.Max(heavyDamageThreshold, 0.0001f), 0f, 1f);
        return (minDamageDelay + (maxDamageDelay - minDamageDelay) * k, minDamageDuration + (maxDamageDuration - minDamageDuration) * k);
    }

    /// <summary>The punch strength of a loss of <paramref name="damageDelta"/> and whether it is heavy.</summary>
    public (float Punch, bool Heavy) DamageImpact(float damageDelta)
    {
        // A loss exactly at the threshold counts as heavy.
        var heavy = damageDelta >= heavyDamageThreshold;
        return (heavy ? heavyPunchScale : lightPunchScale, heavy);
    }

    protected override void Awake()
    {
        MakeMotionsAhead();
        // Has to come before SetInstant, whose KillTweens resets the scale of this rect.
        punchTarget ??= rectTransform;
        if (fill == null)
        {
            Log.Error("[UIAnimateSlider] fill is missing");
            Enabled = false;
            return;
        }

        if (setupImageAsFilled)
        {
            SetUpFilled(fill);
            SetUpFilled(damageGhost);
            SetUpFilled(healGhost);
        }

        // The bar starts from the amount already set on the fill image, so the first SetNormalized
        // is measured against that.
        _target = Math.Clamp(fill.FillAmount, 0f, 1f);
        SetInstant(_target, true);
    }

    protected override void OnDisable()
    {
        // Besides stopping the motions, this returns the punch target to its rest scale and, in
        // mid-shake, to its position.
        KillTweens();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        KillTweens();
        base.OnDestroy();
    }

    /// <summary>Shows the bar at <paramref name="normalized"/> at once, ghosts hidden.</summary>
    public void ShowUI(float normalized)
    {
        normalized = Math.Clamp(normalized, 0f, 1f);
        _target = normalized;
        SetInstant(normalized, true);
        base.ShowUI();
    }

    /// <summary>
    /// A maximum of 0 or less shows an empty bar instead of dividing by it; 30 of 120 gives 0.25.
    /// </summary>
    public void SetAbsolute(float current, float max) => SetNormalized(max > 0f ? current / max : 0f);

    /// <summary>
    /// Leaves _target as it is; the callers in this class set it first. With hideGhosts false the
    /// ghosts move to the new amount but keep their current alpha.
    /// </summary>
    public void SetInstant(float normalized, bool hideGhosts)
    {
        KillTweens();
        normalized = Math.Clamp(normalized, 0f, 1f);
        SetFill(fill, normalized);
        SetFill(damageGhost, normalized);
        SetFill(healGhost, normalized);

        if (hideGhosts)
        {
            SetDamageGhostAlpha(0f);
            SetHealGhostAlpha(0f);
        }
    }

    /// <summary>Moves the bar to <paramref name="normalized"/>: a loss or a gain animation, or at once for a tiny change.</summary>
    public void SetNormalized(float normalized)
    {
        normalized = Math.Clamp(normalized, 0f, 1f);
        // Compares with the requested value, not the one on screen, so repeating a value in
        // mid-animation lets the animation run on instead of restarting it.
        if (Approximately(normalized, _target))
        {
            return;
        }

        // The direction comes from the two targets, but the motion starts from the visible fill.
        // If a heal from 0.4 to 0.8 is interrupted at 0.6 by a drop to 0.5, it is a loss, played
        // from 0.6 with a size of 0.1.
        var previousFill = fill?.FillAmount ?? _target;
        var previousTarget = _target;
        // Set before anything plays, because hiding a ghost and the completion callbacks place
        // their images at _target.
        _target = normalized;
        KillTweens();
        if (normalized < previousTarget - 0.0001f)
        {
            PlayDamage(previousFill, normalized);
        }
        else if (normalized > previousTarget + 0.0001f)
        {
            PlayHeal(previousFill, normalized);
        }
        else
        {
            SetInstant(normalized, true);
        }
    }

    /// <summary>
    /// Fills and ghost colours stay where the motion left them, so the caller has to hide or move
    /// whatever should not remain.
    /// </summary>
    public void KillTweens()
    {
        if (punchTarget != null)
        {
            _punch?.Kill();
            _punch = null;
            // Tested before Kill and only for a running shake: after a finished one, writing the
            // old origin would undo any later move of the target.
            if (_shake is { IsActive: true })
            {
                punchTarget.AnchoredPosition = _shakeOrigin;
            }

            _shake?.Kill();
            _shake = null;
            punchTarget.LocalScale = Vector2.One;
        }

        _damageSequence?.Kill();
        // Clearing the fields makes IsDamageAnimating and IsHealAnimating report false.
        _damageSequence = null;
        _healSequence?.Kill();
        _healSequence = null;
    }

    /// <summary>Makes the kept motions and their callbacks with the bar, stopped, so that the first hit and the first
    /// heal in play make none (each is played again as a new one would be).</summary>
    private void MakeMotionsAhead()
    {
        // A hit plays the ghost's move and its fade, a heal the fill and the ghost's fade: two tweens each.
        _keptDamage ??= Tweens.KeptSequence(MotionsPerSequence);
        _keptHeal ??= Tweens.KeptSequence(MotionsPerSequence);
        _ghostMove ??= Tweens.KeptFloat(MoveGhost);
        _ghostFade ??= Tweens.KeptFloat(SetDamageGhostAlpha);
        _healFill ??= Tweens.KeptFloat(FillHealingBar);
        _healFade ??= Tweens.KeptFloat(SetHealGhostAlpha);
        _punchWave ??= Tweens.KeptFloat(PunchAt);
        _shakeWave ??= Tweens.KeptFloat(ShakeAt);
        // Passing an instance method by name creates a new delegate each time, so the delegates
        // are stored once and handed over at each play.
        _damageDone ??= DamageDone;
        _healDone ??= HealDone;
        _healFadeDone ??= HealFadeDone;
        _punchDone ??= PunchDone;
        _shakeDone ??= ShakeDone;
    }

    private void MoveGhost(float v) => _movingGhost!.FillAmount = v;

    private void FillHealingBar(float v) => _healingBar!.FillAmount = v;

    private void DamageDone()
    {
        // Lands exactly on the target and hides the ghost, which is what removes it when
        // fadeDamageGhost is off.
        _movingGhost!.FillAmount = _target;
        SetDamageGhostAlpha(0f);
        _damageSequence = null;
    }

    private void HealDone()
    {
        _healingBar!.FillAmount = _target;
        HideHealGhost();
        _healSequence = null;
    }

    /// <summary>
    /// Ends a heal in which only the ghost fades; _healingBar may be null then, so the fill is not
    /// touched.
    /// </summary>
    private void HealFadeDone()
    {
        SetHealGhostAlpha(0f);
        _healSequence = null;
    }

    private void PunchDone() => _punchRect!.LocalScale = Vector2.One;

    private void ShakeDone() => _punchRect!.AnchoredPosition = _shakeOrigin;

    private void PlayDamage(float previousFill, float target)
    {
        hpAnimator?.SetTrigger("Hit");
        // A heal stopped halfway leaves its ghost visible, so it is cleared before the loss is
        // shown.
        HideHealGhost();
        // Clamped because an interrupted heal can leave the fill below the new target: a fill of
        // 0.45 with a target of 0.5 gives 0, not -0.05.
        var damageDelta = Math.Clamp(previousFill - target, 0f, 1f);
        // Comes before the check for a ghost, so a bar without one still punches and shakes.
        PlayDamageImpact(damageDelta);
        var (delay, duration) = DamageTiming(damageDelta);
        if (fill != null)
        {
            fill.FillAmount = target;
        }

        if (damageGhost == null)
        {
            return;
        }

        var ghost = damageGhost;
        _movingGhost = ghost;
        // The ghost starts from the previous fill, not from where an earlier ghost had got to:
        // after 1 to 0.7, a second hit to 0.5 starts it at 0.7. Max keeps it from starting below
        // the target.
        ghost.FillAmount = Math.Max(previousFill, target);
        SetDamageGhostAlpha(1f);
        var sequence = _keptDamage = Tweens.Replay(_keptDamage ??= Tweens.KeptSequence(MotionsPerSequence));
        // Set at each play, so a change of useUnscaledTime takes effect with the next animation.
        sequence.IsUnscaled = useUnscaledTime;
        if (delay > 0f)
        {
            sequence.AppendInterval(delay);
        }

        _ghostMove ??= Tweens.KeptFloat(MoveGhost);
        _ghostMove = Tweens.Replay(_ghostMove, ghost.FillAmount, target, Math.Max(duration, 0.0001f));
        sequence.Append(_ghostMove.SetEase(damageEase));
        // Appended after the move, so the ghost fades once it has reached the target. With the
        // defaults a loss of 0.18 takes 0.35 + 0.5 + 0.15 = 1 second.
        if (fadeDamageGhost)
        {
            _ghostFade ??= Tweens.KeptFloat(SetDamageGhostAlpha);
            _ghostFade = Tweens.Replay(_ghostFade, 1f, 0f, Math.Max(damageGhostFadeDuration, 0.0001f));
            sequence.Append(_ghostFade.SetEase(Ease.OutQuad));
        }

        sequence.OnComplete(_damageDone ??= DamageDone);
        _damageSequence = sequence;
    }

    private void PlayDamageImpact(float damageDelta)
    {
        var rt = punchTarget;
        if (rt == null || !useDamagePunch)
        {
            return;
        }

        var (strength, heavy) = DamageImpact(damageDelta);
        rt.LocalScale = Vector2.One;
        // PunchAt and PunchDone read these fields, so they are filled before the wave is replayed.
        _punchRect = rt;
        _punchStrength = strength;
        _punchWaves = Math.Max(1, punchVibrato);
        _punchWave ??= Tweens.KeptFloat(PunchAt);
        _punch = _punchWave = Tweens.Replay(_punchWave, 0f, 1f, Math.Max(punchDuration, 0.0001f))
            .SetEase(Ease.Linear).SetUnscaled(useUnscaledTime)
            .OnComplete(_punchDone ??= PunchDone);
        if (heavy && useHeavyDamageShake)
        {
            // KillTweens has already put back a shake that was still running, so SetNormalized
            // never leads to a displaced position being recorded as the origin.
            _shakeOrigin = rt.AnchoredPosition;
            _shakeSteps = Math.Max(1, heavyShakeVibrato);
            _shakeWave ??= Tweens.KeptFloat(ShakeAt);
            _shake = _shakeWave = Tweens.Replay(_shakeWave, 0f, 1f, Math.Max(heavyShakeDuration, 0.0001f))
                .SetEase(Ease.Linear).SetUnscaled(useUnscaledTime)
                .OnComplete(_shakeDone ??= ShakeDone);
        }
    }

    /// <summary>The punch at <paramref name="t"/>: a damped oscillation around the rest scale; elasticity 0.8 keeps a
    /// little swing back.</summary>
    private void PunchAt(float t)
    {
        // With 8 waves the sine makes two full swings. At t = 0.125 it is 1, damped to 0.875, so a
        // heavy punch of 0.09 gives a scale of about 1.079; at t = 1 the damping reaches 0 and the
        // scale is back at 1.
        var wave = MathF.Sin(t * MathF.PI * _punchWaves * 0.5f) * (1f - t) * (t < 0.5f ? 1f : 0.8f);
        _punchRect!.LocalScale = Vector2.One * (1f + _punchStrength * wave);
    }

    private void ShakeAt(float t)
    {
        // The direction holds for one step while the reach shrinks steadily. With 12 steps and a
        // strength of 6, t = 0.5 is step 6, an angle of 825 degrees (the same as 105) and a reach
        // of 3. No random numbers are used, so equal settings shake alike.
        var step = (int)(t * _shakeSteps);
        var angle = (step * 137.5f + 90f * (step % 2)) * MathF.PI / 180f;
        var reach = heavyShakeStrength * (1f - t);
        _punchRect!.AnchoredPosition = _shakeOrigin + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
    }

    private void PlayHeal(float previousFill, float target)
    {
        HideDamageGhost();
        if (healGhost != null)
        {
            // The ghost jumps to the target at once and marks the stretch the fill is about to
            // grow into.
            healGhost.FillAmount = target;
            SetHealGhostAlpha(1f);
        }

        if (animateHealFill && fill != null)
        {
            var bar = fill;
            _healingBar = bar;
            bar.FillAmount = previousFill;
            var sequence = _keptHeal = Tweens.Replay(_keptHeal ??= Tweens.KeptSequence(MotionsPerSequence));
            sequence.IsUnscaled = useUnscaledTime;
            _healFill ??= Tweens.KeptFloat(FillHealingBar);
            _healFill = Tweens.Replay(_healFill, previousFill, target, Math.Max(healDuration, 0.0001f));
            sequence.Append(_healFill.SetEase(healEase));
            if (healGhost != null && fadeHealGhost)
            {
                _healFade ??= Tweens.KeptFloat(SetHealGhostAlpha);
                // Joined to run beside the fill and last longer: 0.25 + 0.2 = 0.45 seconds by
                // default. HealDone therefore comes after the fade, not when the fill arrives.
                _healFade = Tweens.Replay(_healFade, 1f, 0f, Math.Max(healDuration + healGhostFadeDuration, 0.0001f));
                sequence.Join(_healFade.SetEase(Ease.OutQuad));
            }

            sequence.OnComplete(_healDone ??= HealDone);
            _healSequence = sequence;
            return;
        }

        // Without an animated fill the bar jumps to the target, and at most the ghost's fade
        // remains to be played.
        if (fill != null)
        {
            fill.FillAmount = target;
        }

        // With nothing to fade, the ghost is hidden at once and no sequence starts, so
        // IsHealAnimating stays false.
        if (healGhost == null || !fadeHealGhost)
        {
            HideHealGhost();
            return;
        }

        var fade = _keptHeal = Tweens.Replay(_keptHeal ??= Tweens.KeptSequence(MotionsPerSequence));
        fade.IsUnscaled = useUnscaledTime;
        _healFade ??= Tweens.KeptFloat(SetHealGhostAlpha);
        _healFade = Tweens.Replay(_healFade, 1f, 0f, Math.Max(healGhostFadeDuration, 0.0001f));
        fade.Append(_healFade.SetEase(Ease.OutQuad));
        fade.OnComplete(_healFadeDone ??= HealFadeDone);
        _healSequence = fade;
    }

    /// <summary>
    /// Replaces the type and fill method set on the image; turn setupImageAsFilled off to keep
    /// them.
    /// </summary>
    private static void SetUpFilled(Image? image)
    {
        if (image != null)
        {
            image.Type = tovask.Engine.UI.Widgets.ImageType.Filled;
            image.FillMethod = tovask.Engine.UI.Widgets.FillMethod.Horizontal;
        }
    }

    private static void SetFill(Image? image, float amount)
    {
        if (image != null)
        {
            image.FillAmount = amount;
        }
    }

    /// <summary>
    /// Does not stop a running sequence, which would go on writing to the ghost; PlayHeal is
    /// reached after KillTweens.
    /// </summary>
    private void HideDamageGhost()
    {
        if (damageGhost != null)
        {
            damageGhost.FillAmount = _target;
            SetDamageGhostAlpha(0f);
        }
    }

    private void HideHealGhost()
    {
        if (healGhost != null)
        {
            healGhost.FillAmount = _target;
            SetHealGhostAlpha(0f);
        }
    }

    /// <summary>
    /// Serves both as a direct setter and as the fade's callback. The factor scales the configured
    /// alpha, so 0.5 with the default 0.65 gives 0.325.
    /// </summary>
    private void SetDamageGhostAlpha(float alpha)
    {
        if (damageGhost != null)
        {
            damageGhost.Color = damageGhostColor with { A = damageGhostColor.A * Math.Clamp(alpha, 0f, 1f) };
        }
    }

    private void SetHealGhostAlpha(float alpha)
    {
        if (healGhost != null)
        {
            healGhost.Color = healGhostColor with { A = healGhostColor.A * Math.Clamp(alpha, 0f, 1f) };
        }
    }

    /// <summary>
    /// The tolerance grows with the values, about 0.000001 near 1. The tiny floor is needed because
    /// the comparison is strict: without it, two zeros would not count as equal.
    /// </summary>
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
