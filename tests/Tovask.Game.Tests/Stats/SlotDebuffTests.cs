/*
 * Checks debuffs that act on the slot machine and the deck: paralysis, broken reels and locked
 * symbols. A manager from BuffFixture applies a debuff, and the tests then read the lock state
 * from the reels or the deck, not only from the manager. Locks live outside the buffs that take
 * them, so the recurring question is whether each debuff takes one lock and gives back just that
 * one, also after a refresh or a restore. The machine is reached through a static instance, which
 * is why setup and teardown both reset the engine.
 */
using Newtonsoft.Json.Linq;
using tovask.Effect;
using tovask.Engine;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.Stats;

[Collection("Global")]
public sealed class SlotDebuffTests : IDisposable
{
    /// <summary>
    /// Its deck is the one symbol debuffs choose from, once the constructor has staged this run.
    /// </summary>
    private readonly SlotBattleInfo _run = new();
    private readonly TuningDeck _deck;

    public SlotDebuffTests()
    {
        // The reset comes first, since it would otherwise discard the machine created below. The
        // deck is filled with three unlocked symbols before the run is staged.
        EngineTestReset.ResetAll();
        BuffFixture.Install();
        NewSlotMachine();
        _deck = _run.PlayerInventory.Deck;
        foreach (var dataId in new[] { 104001, 104002, 104003 })
        {
            _deck.AddSymbol(new StageInventoryItem(dataId, new StageItemVM(StageItemType.Symbol, 1), icon: "icon_" + dataId));
        }

        BuffFixture.Stage(_run);
    }

    public void Dispose()
    {
        StatsTables.Clear();
        EngineTestReset.ResetAll();
    }

    /// <summary>
    /// Builds a machine with five reels, so valid indexes are 0 to 4. The list is returned so that
    /// a test which replaces the machine can hold on to the new reels.
    /// </summary>
    private static List<SlotReel> NewSlotMachine()
    {
        var machine = new GameObject("slot").AddComponent<SlotMachineController>();
        for (var i = 0; i < 5; i++)
        {
            machine.reels.Add(new SlotReel());
        }

        return machine.reels;
    }

    /// <summary>
    /// Looked up on each use, so it follows the current machine after a reset.
    /// </summary>
    private static List<SlotReel> Reels => SlotMachineController.Instance!.reels;

    /// <summary>
    /// Data ids of the locked symbols in deck order. It shows whether a symbol is locked, not how
    /// many locks it holds, so a surplus lock only shows when one release fails to free it.
    /// </summary>
    private int[] LockedSymbols() =>
        _deck.SymbolList.Where(s => s.IsLocked).Select(s => s.symbloItem!.dataId).ToArray();

    [Fact]
    public void Paralysis_is_entered_while_it_lasts_and_lifts_at_its_turn_end()
    {
        var manager = BuffFixture.Manager(new CampStatModifierManager());
        Assert.True(manager.TryApplyBuffById(null, BuffFixture.Paralysis, 1));
        Assert.True(manager.IsEnterBuff(BuffTypes.Paralyze));

        // Restored before the turn end, so the copy must carry the remaining duration too: one
        // turn end lifts the debuff in both managers.
        var restored = BuffFixture.Manager(new CampStatModifierManager());
        restored.ImportJarray(manager.ExportJArray());
        Assert.True(restored.IsEnterBuff(BuffTypes.Paralyze));

        manager.TurnEnd();
        restored.TurnEnd();
        Assert.False(manager.IsEnterBuff(BuffTypes.Paralyze));
        Assert.False(restored.IsEnterBuff(BuffTypes.Paralyze));
    }

    [Fact]
    public void A_broken_reel_locks_its_reel_and_a_refreshed_lock_is_lifted_by_one_clear()
    {
        var manager = BuffFixture.Manager(new CampStatModifierManager());
        Assert.True(manager.TryApplyBuffById(null, BuffFixture.BrokenReel, 1));
        Assert.True(manager.TryApplyBuffById(null, BuffFixture.BrokenReel, 1)); // refresh of the same unit
        Assert.Equal(new[] { false, false, true, false, false }, Reels.Select(r => r.IsLocked));

        // The debuff lasts two turn ends. Had the refresh taken a second lock, the single release
        // at the end would leave reel 2 locked.
        manager.TurnEnd();
        Assert.True(Reels[2].IsLocked);
        manager.TurnEnd();
        Assert.False(manager.IsEnterBuff(BuffTypes.BrokenReel));
        Assert.False(Reels[2].IsLocked);
    }

    [Fact]
    public void A_reel_index_outside_the_machine_is_a_debuff_that_locks_nothing()
    {
        var manager = BuffFixture.Manager(new CampStatModifierManager());
        Assert.True(manager.TryApplyBuffById(null, BuffFixture.BrokenReelFar, 1));
        Assert.True(manager.IsEnterBuff(BuffTypes.BrokenReel));
        Assert.DoesNotContain(Reels, r => r.IsLocked);
        // Ending the debuff must also cope with having no lock to give back.
        manager.ClearBuff();
        Assert.DoesNotContain(Reels, r => r.IsLocked);
    }

    [Fact]
    public void Reel_locks_are_taken_again_after_a_restore_and_lifted_when_the_debuff_ends()
    {
        var manager = BuffFixture.Manager(new CampStatModifierManager());
        manager.ApplyBuffById(null, BuffFixture.BrokenReel, 1);
        var save = manager.ExportJArray().ToString();

        // A resumed battle: a new scene with a fresh machine.
        EngineTestReset.ResetAll();
        // The new machine starts with no locks, so a lock seen on it can only come from the
        // restored buffs.
        var reels = NewSlotMachine();
        var restored = BuffFixture.Manager(new CampStatModifierManager());
        restored.ImportJarray(JArray.Parse(save));
        Assert.False(reels[2].IsLocked); // a restore takes no lock by itself
        restored.ReapplySystemEffects();
        restored.ReapplySystemEffects(); // a second call takes nothing more
        Assert.True(reels[2].IsLocked);

        // Two reapply calls and a refresh come before one removal. If any of them had added a
        // lock, the reel would stay locked after it.
        restored.ApplyBuffById(null, BuffFixture.BrokenReel, 1); // refreshed after the resume
        restored.RemoveBuff(TableBootstrap.Buff.Get(BuffFixture.BrokenReel));
        Assert.False(reels[2].IsLocked);
    }

    [Fact]
    public void A_symbol_lock_locks_one_deck_symbol_and_a_refresh_takes_no_second_lock()
    {
        var manager = BuffFixture.Manager(new CampStatModifierManager());
        manager.ApplyBuffById(null, BuffFixture.LockSymbol, 1);
        manager.ApplyBuffById(null, BuffFixture.LockSymbol, 1);
        var locked = Assert.Single(LockedSymbols());

        var unit = manager.FindBuffAttribute(BuffTypes.LockSymbol)!.GetBuffStack()!.list[BuffFixture.LockSymbol];
        // The unit remembers its choice as the symbol's data id in culture-independent text, which
        // lets it release the same symbol later.
        Assert.Equal(locked.ToString(System.Globalization.CultureInfo.InvariantCulture), unit.targetUuid);
        // The refresh must not create a second lock effect either.
        Assert.Equal(1, EffectManager.Instance!.FindPool(LockSymbolAttribute.LockEffect)!.TotalCount);

        // A second row of the kind chooses among the symbols not locked yet.
        manager.ApplyBuffById(null, BuffFixture.LockSymbolOther, 1);
        Assert.Equal(2, LockedSymbols().Length);

        // Removal by kind ends both rows, and each gives back the symbol it had locked.
        manager.RemoveBuff(BuffTypes.LockSymbol, -1, -1);
        Assert.Empty(LockedSymbols());
    }

    [Fact]
    public void Symbol_locks_survive_a_save_and_restore_with_their_target_and_lift_when_the_debuff_ends()
    {
        var manager = BuffFixture.Manager(new CampStatModifierManager());
        manager.ApplyBuffById(null, BuffFixture.LockSymbol, 1);
        var locked = Assert.Single(LockedSymbols());

        // The deck keeps its lock counts in the run save; the buffs come back from theirs.
        var restored = BuffFixture.Manager(new CampStatModifierManager());
        restored.ImportJarray(JArray.Parse(manager.ExportJArray().ToString()));
        restored.ReapplySystemEffects();
        // The deck was not rebuilt, so the lock is still counted there. Reapplying must neither
        // choose another symbol nor lock this one again.
        Assert.Equal(new[] { locked }, LockedSymbols());

        restored.ApplyBuffById(null, BuffFixture.LockSymbol, 1); // a refresh keeps the one lock
        restored.TurnEnd();
        restored.TurnEnd();
        Assert.False(restored.IsEnterBuff(BuffTypes.LockSymbol));
        // Empty only if the restore and the refresh added no lock, because the expiry releases
        // just one.
        Assert.Empty(LockedSymbols());
    }

    [Fact]
    public void A_symbol_lock_with_every_symbol_locked_chooses_nothing()
    {
        // Locks taken directly on the deck belong to no buff, so no debuff may release them.
        foreach (var symbol in _deck.SymbolList)
        {
            _deck.AddSymbolLock(symbol.symbloItem!.dataId);
        }

        var manager = BuffFixture.Manager(new CampStatModifierManager());
        // The debuff is still applied although no symbol is free; its target just stays empty, and
        // clearing it then releases nothing.
        Assert.True(manager.TryApplyBuffById(null, BuffFixture.LockSymbol, 1));
        var unit = manager.FindBuffAttribute(BuffTypes.LockSymbol)!.GetBuffStack()!.list[BuffFixture.LockSymbol];
        Assert.True(string.IsNullOrEmpty(unit.targetUuid));

        manager.ClearBuff();
        Assert.Equal(3, LockedSymbols().Length); // the locks of others stay
    }
}
