using System.Globalization;
using System.Runtime.CompilerServices;
using tovask.Audio;
using tovask.Effect;
using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The presenter of the game: camera requests and sounds on the event bus, the device's haptics, floating texts through
/// the world floating-text spawners, effects through the effect manager, and the guide, toasts and banners of the current
/// battle screen. Stateless; <see cref="Default"/> serves every battle. Subclasses (tests) replace single effects.
/// </summary>
public class SceneBattlePresenter : IBattlePresenter
{
    /// <summary>The presenter every battle uses unless its context hands another.</summary>
    public static readonly SceneBattlePresenter Default = new();

    public virtual void PlayHitImpact(ActionBurstKind burstKind)
    {
        if (burstKind != ActionBurstKind.None)
        {
            CameraEvents.Shake.Trigger(0.6f, 0.3f);
            CameraEvents.PostProcessEffect.Trigger(CameraEvents.PostProcessEffect.EffectType.Flash, 15f, 0.3f);
            CameraEvents.PostProcessEffect.Trigger(CameraEvents.PostProcessEffect.EffectType.ChromaticPulse, 1f, 0.3f);
            HapticsUtility.Medium();
        }
        else
        {
            CameraEvents.Shake.Trigger(0.2f, 0.1f);
        }
    }

    public virtual void PlayBurstFormed(bool full)
    {
        if (full)
        {
            AudioEvents.PlaySfx.Trigger(SoundType.fullBurst);
            CameraEvents.Shake.Trigger(0.4f, 0.2f);
            HapticsUtility.Medium();
        }
        else
        {
            AudioEvents.PlaySfx.Trigger(SoundType.burst);
            CameraEvents.Shake.Trigger(0.2f, 0.1f);
            HapticsUtility.Light();
        }
    }

    public virtual void PlayDamage(StageObject unit, in DamageResult result)
    {
        if (result.ShieldTaken > 0m)
        {
            ShowAmount(unit, result.ShieldTaken, FloatingTextKind.Shield);
        }

        if (result.HpTaken > 0m)
        {
            unit.TemporaryColorChange(0.4f, 0.9f, 0.5f, 0.5f, 1f);
            ShowAmount(unit, result.HpTaken, FloatingTextKind.Damage);
        }
    }

    public virtual void ShowAmount(StageObject unit, decimal amount, FloatingTextKind kind)
    {
        if (ShowsFloatingText)
        {
            ShowFloatingText(unit, AmountText(amount), kind);
        }
    }

    // Whole amounts under 1,000 float the counters' kept texts (the same digits "#,0" prints), made with the battle's
    // effects: hits and heals repeat the same few, and a first one (a stage's killing blow) makes none in play.
    private static void KeepAmountTextsAhead() => tovask.UI.NumberAnimator.KeepWholeNumberTexts();

    private static string AmountText(decimal amount)
    {
        if (amount == decimal.Truncate(amount) && amount >= 0m && amount < 1_000m && !decimal.IsNegative(amount) &&
            tovask.UI.NumberAnimator.KeptWholeNumberText((int)amount) is { } kept)
        {
            return kept;
        }

        return amount.ToString("#,0", CultureInfo.InvariantCulture);
    }

    public virtual bool ShowsFloatingText => UnitFeedback.AnyFloatingTextShown;

    public virtual void ShowFloatingText(StageObject unit, string text, FloatingTextKind kind) => UnitFeedback.ShowFloatingText(unit, text, kind);

    public virtual void PlayDrain(StageObject unit, decimal recovery, StageObject drainSource) => UnitFeedback.PlayDrainSequence(unit, recovery, drainSource);

    public virtual EffectHandle? PlayEffect(EffectRequest request) => EffectManager.Instance?.Play(request);

    /// <summary>The pool and kept handle of every effect the tables give a unit, a skill, a symbol or a buff, and of the
    /// death burst, the symbol lock and the battle screen's stage-clear banners, each bound to its template, so an
    /// effect's first play in the battle makes nothing; the box of the banner's play; the scrap flights' icons and
    /// routines; and the texts of the amounts that float.</summary>
    public virtual void PrepareEffects()
    {
        KeepAmountTextsAhead();
        var manager = EffectManager.Instance;
        if (manager == null)
        {
            return;
        }

        foreach (var skill in TableBootstrap.Skill.Dict.Values)
        {
            manager.Prepare(skill.actionEffect.effectName);
            foreach (var action in skill.skillActions)
            {
                manager.Prepare(action.hitEffect.effectName);
            }
        }

        foreach (var character in TableBootstrap.Character.Dict.Values)
        {
            manager.Prepare(character.actionEffect.effectName);
            manager.Prepare(character.hitEffect.effectName);
        }

        foreach (var symbol in TableBootstrap.SymbolItem.Dict.Values)
        {
            manager.Prepare(symbol.actionEffect.effectName);
            manager.Prepare(symbol.hitEffect.effectName);
        }

        foreach (var buff in TableBootstrap.BuffConfig.Dict.Values)
        {
            manager.Prepare(buff.effect);
        }

        manager.Prepare(CharacterObject.DeathExplosionEffect);
        manager.Prepare(LockSymbolAttribute.LockEffect);
        if (BattleScreen.Current != null)
        {
            // The stage-clear banners the screen shows at a clear. Their plays answer without a task, and the first
            // such answer sets up the runtime's part for it: met here, with a request that plays nothing.
            manager.Prepare(BattleScreen.StageClearEffect);
            manager.Prepare(BattleScreen.StageClearSpecialEffect);
            _ = manager.PlayAsync(EffectRequest.Default).Result;
            MainLoopRoutineBuilder.KeepBoxes(typeof(SceneBattlePresenter), nameof(PlayStageClearOnAsync), 1);
        }

        GrivelRewardEffectController.Active?.PrepareFlights();
    }

    public virtual void DespawnEffect(EffectHandle handle) => EffectManager.Instance?.Despawn(handle);

    public virtual GameObject? ScreenEffectRoot => UIManager.HasInstance ? UIManager.Instance?.effectRoot : null;

    public virtual void PlaySound(string? key)
    {
        if (!string.IsNullOrEmpty(key))
        {
            AudioEvents.PlaySfx.Trigger(key, 1f, 1f, false);
        }
    }

    public virtual void PlaySound(SoundType sound) => AudioEvents.PlaySfx.Trigger(sound);

    public virtual void PlayMusic(string key)
    {
        AudioEvents.StopAllOnTrack.Trigger(AudioTrack.Music);
        AudioEvents.PlayMusic.Trigger(key);
    }

    public virtual void SetGuideVisible(bool visible) => BattleScreen.SetGuideVisible(visible);

    public virtual void ShowGearToast(StageInventoryItem provider, StatusItem stat) => ShowGearEffect.Trigger(provider, stat);

    public virtual void ShowGearToastFromDeck(SlotBattleInfo? run, StatusItem stat, SymbolInfo? symbol = null) =>
        ShowGearEffect.TriggerFromDeck(run, stat, symbol);

    public virtual void ShowBurstToast(bool isFull, SymbolInfo? symbol, decimal value, CharacterPotentialStepData? potentialStep) =>
        BattleScreen.Current?.PlayToastBurstEffectAsync(isFull, symbol, value, System.Numerics.Vector3.Zero, potentialStep).Forget();

    /// <summary>The stage-clear banner on the battle screen, played out; without a screen there is nothing to wait for.</summary>
    public virtual ValueTask PlayStageClearAsync(bool special, int bonus, CancellationToken token) =>
        BattleScreen.Current is { } screen ? PlayStageClearOnAsync(screen, special, bonus, token) : default;

    /// <summary>Once a stage: its box is taken from the main loop's list (made ahead by <see cref="PrepareEffects"/>).</summary>
    [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
    private static async ValueTask PlayStageClearOnAsync(BattleScreen screen, bool special, int bonus, CancellationToken token)
    {
        var clear = await screen.PlayUIEffect(special ? BattleScreen.StageClearSpecialEffect : BattleScreen.StageClearEffect, true);
        if (clear?.Renderer is ToastMessageEffectRenderer toast)
        {
            toast.SetData(string.Empty, bonus.ToString(CultureInfo.InvariantCulture));
        }

        if (clear != null)
        {
            await GameTask.WaitUntil(clear.PlayEnded, token);
        }
    }

    public virtual ValueTask PlayScrapFly(GrivelEffectRequest request) => GrivelRewardEffectController.PlayOrNotify(request);
}
