namespace tovask;

/// <summary>
/// The renewal of an attribute of a buff manager that is renewed (see <see cref="BuffManager.Renew"/>), the tick
/// handlers it subscribes to the manager's triggers while entered, made with the attribute, and its key, made when first read.
/// </summary>
public partial class BuffAttribute
{
    private string? _key;
    private readonly Action _onUpdate;
    private readonly Action _onHit;
    private readonly Action _onAction;
    private readonly Action _onTurnEnd;
    private readonly Action _onTurnStart;

    /// <summary>Whether the attribute has left and holds no stack, so that <see cref="Renew"/> makes it as new.</summary>
    public bool CanRenew => !_isEnter && mBuffStacks.Count == 0;

    /// <summary>
    /// Takes the state the constructor leaves for its kind and manager; its key and the manager's handlers of its
    /// events stay. Only when <see cref="CanRenew"/>.
    /// </summary>
    public void Renew(BuffTypes kind, BuffManager manager)
    {
        buffType = kind;
        buffManager = manager;
        mShowEffectCntDic.Clear();
        removeList.Clear();
        _intervalBuffStack.Clear();
        _Renew();
    }

    /// <summary>Clears what a kind keeps of its own.</summary>
    protected virtual void _Renew()
    {
    }
}
