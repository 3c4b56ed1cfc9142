using tovask.Engine.Motion;

namespace tovask;

/// <summary>
/// What a unit's HP and shield bars share: a hit animation, the hide 0.3 s of unscaled time after a death, and the
/// rule that the latest change wins (showing, hiding, a revive or a new binding cancels a pending hide, so a stale
/// timer never hides a bar that came back). Deriving bars name the groups they show and hide. Main thread.
/// </summary>
public abstract class CharacterBarUIBase : CharacterSubUIBase
{
    public const float HideAfterDeathSeconds = 0.3f;

#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public TweenAnimation? damageTween;
    private Tween? _activeTween;
#pragma warning restore IDE1006

    // The handlers given to the unit, made once: the bar subscribes again at every binding.
    private Action? _onChangeStatus;
    private Action<StageObject>? _onDie;
    private Action<StageObject>? _onRevive;

    private Sequence? _keptHide;
    private Action? _hideAfterDeath;

    /// <summary>Whether a hide after a death is pending.</summary>
    public bool IsHidePending => _activeTween is { IsActive: true };

    public override void ShowUI(StageObject? so)
    {
        StopPending();
        base.ShowUI(so);
    }

    public override void HideUI()
    {
        StopPending();
        base.HideUI();
    }

    protected override void OnDestroy()
    {
        StopPending();
        base.OnDestroy();
    }

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe) || _so == null)
        {
            return false;
        }

        if (subscribe)
        {
            _so.OnChangeStatus += _onChangeStatus ??= SetDirty;
            _so.OnDie += _onDie ??= OnDie;
            _so.OnRevive += _onRevive ??= OnRevive;
            // What a hit and a death play is made now, at the binding, rather than by the first of them in play.
            damageTween?.MakeAhead();
            _keptHide ??= Tweens.KeptSequence(1);
            _hideAfterDeath ??= HideAfterDeath;
        }
        else
        {
            _so.OnChangeStatus -= _onChangeStatus;
            _so.OnDie -= _onDie;
            _so.OnRevive -= _onRevive;
        }

        Subscribe(_so, subscribe);
        return true;
    }

    /// <summary>Adds (or removes) the bar's own handlers on the bound unit.</summary>
    protected abstract void Subscribe(StageObject unit, bool subscribe);

    /// <summary>Shows or hides the bar's groups.</summary>
    protected abstract void SetGroups(bool active);

    /// <summary>Runs when the hide after a death takes effect, after the groups are hidden.</summary>
    protected virtual void OnHiddenAfterDeath()
    {
    }

    /// <summary>Replays the hit animation.</summary>
    protected void PlayHit() => damageTween?.Restart();

    /// <summary>Cancels a pending hide after a death.</summary>
    protected void StopPending()
    {
        _activeTween?.Kill();
        _activeTween = null;
    }

    private void OnDie(StageObject unit)
    {
        StopPending();
        // The delayed hide is kept and played again as a new delayed call would be made.
        var hide = _keptHide is { } kept ? Tweens.Replay(kept) : Tweens.Sequence();
        hide.AppendInterval(HideAfterDeathSeconds).AppendCallback(_hideAfterDeath ??= HideAfterDeath);
        hide.IsUnscaled = true;
        _activeTween = _keptHide = hide;
    }

    private void HideAfterDeath()
    {
        _activeTween = null;
        SetGroups(false);
        OnHiddenAfterDeath();
    }

    private void OnRevive(StageObject unit)
    {
        StopPending();
        SetGroups(true);
        SetDirty();
    }
}
