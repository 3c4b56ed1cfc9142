namespace tovask;

/// <summary>The buff manager of boss units: only the four status kinds. Main thread only.</summary>
public class BossBuffManager : BuffManager
{
    public BossBuffManager(IActionOwner? actionOwner, Action<BuffUnit, bool>? onChangeApply, Action<BuffAttribute, bool>? onChangeEnter)
        : base(actionOwner, onChangeApply, onChangeEnter)
    {
    }

    protected override void _CreateBuffAttribute()
    {
        AddAttribute(new BuffAttribute(BuffTypes.StatusBuff, this));
        AddAttribute(new BuffAttribute(BuffTypes.StatusDebuff, this));
        AddAttribute(new BuffAttribute(BuffTypes.StatusStrongBuff, this));
        AddAttribute(new BuffAttribute(BuffTypes.StatusStrongDebuff, this));
    }
}
