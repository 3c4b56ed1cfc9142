/*
 * Splits each HP or shield change into two steps: the property setters normalise and store a value
 * silently, and ChangeHP and ChangeShield store through them and then raise the matching event.
 * Damage, Recovery and Death all end in ChangeHP, so an override of that one method sees all
 * three. Buff news takes another path: the buff manager gets two raise methods at construction and
 * calls back through them. Stat values are left to derived classes through GetStatus and
 * GetFactor.
 */
namespace tovask
{
    /// <summary>
    /// The model side of one fighter of a run: identity, HP, shield and buffs. The battle object that shows it is attached
    /// later and forwards damage, recovery and actions to it. Main thread only.
    /// </summary>
    public abstract class baseStageUnit : IActionOwner
    {
        private decimal _hp;
        private decimal _maxHP;
        private decimal _shield;
        private decimal _maxShield;
        private CampType _side;

        public event Action<baseStageUnit>? OnChangeHP;
        public event Action<baseStageUnit>? OnChangeShield;
        public event Action<BuffUnit, bool>? OnBuffApplyEvent;
        public event Action<BuffAttribute, bool>? OnBuffEnterEvent;

        protected baseStageUnit()
        {
            // Runs an overridable method before any derived constructor body, so an override of
            // _InitBuffManager can't rely on fields set there.
            _InitBuffManager();
        }

        public virtual string uuid { get; protected set; } = string.Empty;

        public virtual StageObject? Primary { get; set; }

        public UnitTypes unitType { get; set; }

        /// <summary>The unit's camp; the camp's modifiers enter its stat sums, so a change advances <see cref="StatEpoch"/>.</summary>
        public CampType side
        {
            get => _side;
            set
            {
                // The camp is stored before the epoch advances, so stats recomputed because of the
                // new epoch already read the new camp. Setting the same camp again advances it
                // too.
                _side = value;
                StatEpoch.Advance();
            }
        }

        public virtual CampType campType => side;

        public BuffManager BuffManager { get; protected set; } = null!;

        public decimal hp
        {
            get => _hp;
            set => _hp = StatusExtention.NormalizeStatusValue(StatusItem.currentHp, value);
        }

        public decimal maxHP
        {
            get => _maxHP;
            set => _maxHP = StatusExtention.NormalizeStatusValue(StatusItem.maxHp, value);
        }

        public decimal shield
        {
            get => _shield;
            set => _shield = StatusExtention.NormalizeStatusValue(StatusItem.shield, value);
        }

        public decimal maxShield
        {
            get => _maxShield;
            set => _maxShield = StatusExtention.NormalizeStatusValue(StatusItem.maxShield, value);
        }

        public virtual bool IsLive => hp > 0m;

        public virtual int LiveCount => IsLive ? 1 : 0;

        public virtual bool IsAlive => hp > 0m;

        public virtual bool IsUnableToAct => !IsAlive;

        /// <summary>
        /// A unit without a battle object counts as finished, so waiting for its action ends at
        /// once.
        /// </summary>
        public virtual bool IsEndAct => Primary == null || Primary.IsEndAct;

        public virtual void ReadyAction(ActionExecutionIntent intent) => Primary?.ReadyAction(intent);

        public virtual void Drain(decimal recovery, StageObject? drainSource, bool effectShow) =>
            Primary?.Drain(recovery, drainSource, effectShow);

        public abstract decimal GetStatus(StatusItem statusItem);

        public abstract decimal GetFactor(StatusItem statusItem);

        /// <summary>
        /// Stops at zero: 30 HP with 50 damage gives 0, not -20. The shield plays no part here.
        /// </summary>
        public virtual void Damage(decimal damage) => ChangeHP(Math.Max(hp - damage, 0m));

        /// <summary>
        /// Capped at maxHP: 90 HP plus 20 with a maximum of 100 gives 100. This base version
        /// ignores the revival flag.
        /// </summary>
        public virtual void Recovery(decimal recovery, bool revival) => ChangeHP(Math.Min(hp + recovery, maxHP));

        public virtual void Death() => ChangeHP(0m);

        public virtual void ChangeHP(decimal value)
        {
            // Listeners get the unit, not the argument, so they read the normalised HP.
            hp = value;
            OnChangeHP?.Invoke(this);
        }

        public virtual void ChangeShield(decimal value)
        {
            // Only the upper end is limited here; the setter then normalises the result.
            shield = Math.Min(value, maxShield);
            OnChangeShield?.Invoke(this);
        }

        /// <summary>Drops every listener of the unit's own events, as a unit just built has none.</summary>
        protected void ForgetListeners()
        {
            // The buff manager stays connected, because it holds the raise methods and not these
            // listeners.
            OnChangeHP = null;
            OnChangeShield = null;
            OnBuffApplyEvent = null;
            OnBuffEnterEvent = null;
        }

        /// <summary>
        /// Passing methods instead of the events' current delegates lets listeners that subscribe
        /// later be reached as well.
        /// </summary>
        protected virtual void _InitBuffManager() =>
            BuffManager = new BuffManager(this, RaiseBuffApply, RaiseBuffEnter);

        protected void RaiseBuffApply(BuffUnit unit, bool active) => OnBuffApplyEvent?.Invoke(unit, active);

        protected void RaiseBuffEnter(BuffAttribute attribute, bool active) => OnBuffEnterEvent?.Invoke(attribute, active);
    }
}
