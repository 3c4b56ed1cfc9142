using System.Globalization;
using tovask;
using tovask.Effect;
using tovask.Engine;

/// <summary>
/// The symbol-lock debuff: each unit locks one symbol of the player's tuning deck, chosen at random among the
/// unlocked ones when the lock is first taken and kept in the unit's target uuid (saved with the unit). A unit holds
/// at most one lock: a refreshed unit keeps the lock it has, and the clear gives back one lock of its recorded
/// symbol. The deck saves its lock counts itself, so a restored unit still holds its lock. Main thread only.
/// </summary>
public class LockSymbolAttribute : BuffAttribute
{
    /// <summary>The effect that shows a symbol being locked.</summary>
    public const string LockEffect = "Prefab_VFX_SymbolLock";

    public LockSymbolAttribute(BuffManager? mgr)
        : base(BuffTypes.LockSymbol, mgr)
    {
    }

    protected override void _Apply(bool isNew, BuffUnit buffInfo)
    {
        base._Apply(isNew, buffInfo);
        _SetLock(buffInfo, true);
    }

    protected override void _Clear(BuffUnit buffInfo)
    {
        base._Clear(buffInfo);
        _SetLock(buffInfo, false);
    }

    /// <summary>Symbol locks are restored with the deck; nothing to take again.</summary>
    public override void ReapplySystemEffect()
    {
    }

    /// <summary>Takes the unit's lock (choosing its symbol the first time) or gives it back.</summary>
    public void _SetLock(BuffUnit buffInfo, bool isLock)
    {
        var context = SceneBattleContext.Of(buffManager?.owner?.Primary);
        var run = context.Run;
        var deck = run?.PlayerInventory?.Deck;
        if (deck == null)
        {
            return;
        }

        // A unit that already has its symbol holds its lock: a refresh takes no second one.
        if (isLock && !string.IsNullOrEmpty(buffInfo.targetUuid))
        {
            return;
        }

        if (isLock)
        {
            var candidates = deck.SymbolList.Where(s => !s.IsLocked && s.symbloItem != null).ToList();
            if (candidates.Count > 0)
            {
                var pick = candidates[GlobalRandom.Range(0, candidates.Count)];
                buffInfo.SetTargetUuid(pick.symbloItem!.dataId.ToString(CultureInfo.InvariantCulture));
            }
        }

        if (string.IsNullOrEmpty(buffInfo.targetUuid) ||
            !int.TryParse(buffInfo.targetUuid, NumberStyles.Integer, CultureInfo.InvariantCulture, out var dataId))
        {
            return;
        }

        if (!isLock)
        {
            deck.RemoveSymbolLock(dataId);
            return;
        }

        deck.AddSymbolLock(dataId);
        var item = deck.GetSymbolInfo(dataId)?.symbloItem;
        if (item == null)
        {
            return;
        }

        var presenter = context.Presenter;
        presenter.PlayEffect(new EffectRequest(LockEffect, 0, 0, false, string.Empty, 0, false, presenter.ScreenEffectRoot, icon: item.icon));
    }
}
