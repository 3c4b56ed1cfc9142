using tovask.Effect;
using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// What a battle shows and plays while its rules run: camera feedback and haptics, floating texts, effects, sounds and
/// music, the first-spin guide, the burst toasts, the stage-clear banner and the scrap flights. The battle reaches it
/// through <see cref="IBattleContext.Presenter"/>; nothing it does feeds back into the rules (the one answer it gives,
/// the stage-clear banner's end, only paces the stage's end). Main thread only.
/// </summary>
public interface IBattlePresenter
{
    /// <summary>The camera feedback of one attack hit: a burst shakes harder, flashes, pulses and gives a medium haptic.</summary>
    void PlayHitImpact(ActionBurstKind burstKind);

    /// <summary>What a newly formed burst plays: its sound, a camera shake and a haptic (a full burst stronger).</summary>
    void PlayBurstFormed(bool full);

    /// <summary>What one damage to a unit shows, in order: the shield it took, then the tint and the HP it took.</summary>
    void PlayDamage(StageObject unit, in DamageResult result);

    /// <summary>Whether floating texts are shown at all (none headless): callers skip formatting numbers nobody sees.</summary>
    bool ShowsFloatingText { get; }

    /// <summary>Shows a text over a unit, rising, in the colour of its kind.</summary>
    void ShowFloatingText(StageObject unit, string text, FloatingTextKind kind);

    /// <summary>Shows an amount over a unit ("#,0"); not formatted when no floating texts are shown.</summary>
    void ShowAmount(StageObject unit, decimal amount, FloatingTextKind kind);

    /// <summary>Drained life flies from the source to the unit as particles; each glows at the unit when it arrives.</summary>
    void PlayDrain(StageObject unit, decimal recovery, StageObject drainSource);

    /// <summary>Plays an effect; none without an effect manager.</summary>
    EffectHandle? PlayEffect(EffectRequest request);

    /// <summary>Made ready at the battle's set-up: what the first play of each effect the battle can play would make
    /// (nothing for a presenter that plays none).</summary>
    void PrepareEffects()
    {
    }

    /// <summary>Gives a played effect back to its pool.</summary>
    void DespawnEffect(EffectHandle handle);

    /// <summary>The interface's effect layer, the parent of screen-space effects; none without an interface.</summary>
    GameObject? ScreenEffectRoot { get; }

    /// <summary>Plays a sound effect by key (nothing for an empty key).</summary>
    void PlaySound(string? key);

    /// <summary>Plays one of the game's sound effects.</summary>
    void PlaySound(SoundType sound);

    /// <summary>Stops the music track and starts the music of that key on it.</summary>
    void PlayMusic(string key);

    /// <summary>Shows or hides the first-spin guide over the fire button.</summary>
    void SetGuideVisible(bool visible);

    /// <summary>Shows the support-gear toast of an item stat that fired.</summary>
    void ShowGearToast(StageInventoryItem provider, StatusItem stat);

    /// <summary>Shows the support-gear toast of a stat of the run's tuning deck with the item the deck names as its
    /// provider (for a symbol's own stats the symbol's item); nothing for a run detached from the battle events.</summary>
    void ShowGearToastFromDeck(SlotBattleInfo? run, StatusItem stat, SymbolInfo? symbol = null);

    /// <summary>Shows the toast of a burst (not awaited): the symbol's multiplier, or the potential step's title.</summary>
    void ShowBurstToast(bool isFull, SymbolInfo? symbol, decimal value, CharacterPotentialStepData? potentialStep);

    /// <summary>Plays the stage-clear banner (the special one when the turn bonus applied) with its bonus and ends when it
    /// has played out, at once without a battle screen; cancelled with the token. A routine of the main loop: awaited
    /// once, with <see cref="PooledRoutine.Resume(ValueTask)"/>.</summary>
    ValueTask PlayStageClearAsync(bool special, int bonus, CancellationToken token);

    /// <summary>Flies scrap to the scrap label, or tells the inventory's listeners at once without a fly controller;
    /// ends when its icons have landed. A routine of the main loop: awaited once, with
    /// <see cref="PooledRoutine.Resume(ValueTask)"/>, or let run on with <see cref="PooledRoutine.Detach(ValueTask)"/>.</summary>
    ValueTask PlayScrapFly(GrivelEffectRequest request);
}

/// <summary>Which colour a floating text over a unit uses.</summary>
public enum FloatingTextKind
{
    Damage,
    Recovery,
    Shield,
    Message,
}
