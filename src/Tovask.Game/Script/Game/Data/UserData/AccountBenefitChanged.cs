using tovask.Engine.Events;

namespace tovask;

/// <summary>Raised on the global event bus whenever the account benefits change. Main thread.</summary>
public readonly struct AccountBenefitChanged
{
    public static void Trigger() => EventBus.Raise(default(AccountBenefitChanged));
}
