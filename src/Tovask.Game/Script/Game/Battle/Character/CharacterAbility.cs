/*
 * Gives a unit's abilities their shared shell: the owner lookup, a permission check and empty
 * hooks that subclasses override. Awake looks for the owner up the hierarchy, OnEnable attaches
 * the handlers to its events, and Start takes its condition machine; BindOwner does these steps in
 * one call. The subscribe flag links both paths, so the handlers are attached only once at a time.
 */
using tovask.Engine.Scene;

namespace tovask
{
    /// <summary>
    /// Base of a character unit's abilities, processed every frame by the unit. Follows the owner's respawn, death and
    /// damage while enabled. Main thread; lifecycle of its unit.
    /// </summary>
    public class CharacterAbility : Behaviour
    {
        public bool AbilityPermitted = true;
        public CharacterStates.CharacterConditions[] PermittingConditionStates = Array.Empty<CharacterStates.CharacterConditions>();
        public CharacterStates.CharacterConditions[] BlockingConditionStates = Array.Empty<CharacterStates.CharacterConditions>();
        protected CharacterObject? _character;
        protected CharacterStates? _characterStates;
        protected bool _abilityInitialized;
        /// <summary>
        /// True while the three handlers are attached to the owner's events; it makes repeated
        /// register or unregister calls harmless.
        /// </summary>
        private bool _subscribe;

        public bool AbilityInitialized => _abilityInitialized;

        public virtual bool AbilityAuthorized
        {
            get
            {
                // Without an owner or a condition machine the pattern fails and blocking is
                // skipped, so AbilityPermitted alone decides. With a blocking list holding the
                // current condition, the answer is false even when AbilityPermitted is true.
                if (_character?.CharacterState is { } states && BlockingConditionStates.Contains(states.Current))
                {
                    return false;
                }

                return AbilityPermitted;
            }
        }

        protected override void Awake()
        {
            // Runs before the owner lookup, so an override can find _character still null.
            PreInitialization();
            _character ??= GameObject.GetComponentInParent<CharacterObject>();
        }

        protected override void Start()
        {
            Initialization();
        }

        protected override void OnEnable()
        {
            _RegisterEvents();
        }

        protected override void OnDisable()
        {
            _UnregisterEvents();
        }

        public virtual void PreInitialization()
        {
        }

        /// <summary>Takes the owner's condition machine and marks the ability ready.</summary>
        public virtual void Initialization()
        {
            // Keeps an owner already set and repeats the lookup only if Awake found none.
            _character ??= GameObject.GetComponentInParent<CharacterObject>();
            _characterStates = _character?.CharacterState;
            _abilityInitialized = true;
        }

        /// <summary>Binds the ability to its owner when the owner sets it up before the ability's own start.</summary>
        internal void BindOwner(CharacterObject owner)
        {
            _character = owner;
            _characterStates = owner.CharacterState;
            _abilityInitialized = true;
            // An earlier OnEnable attaches nothing while the owner is unknown, so it is done here;
            // if the handlers are already attached, the call returns at once.
            _RegisterEvents();
        }

        public virtual void EarlyProcessAbility()
        {
        }

        public virtual void ProcessAbility()
        {
        }

        public virtual void LateProcessAbility()
        {
        }

        public virtual void PermitAbility(bool abilityPermitted) => AbilityPermitted = abilityPermitted;

        public virtual void Flip()
        {
        }

        public virtual void ResetAbility()
        {
        }

        /// <summary>
        /// Reached through the owner's OnShow event, not called by the ability itself.
        /// </summary>
        public virtual void OnRespawn(StageObject character)
        {
        }

        public virtual void OnDeath(StageObject character)
        {
        }

        public virtual void OnHit(StageObject character, decimal damage)
        {
        }

        // The owner's event handlers, made once: the ability is enabled and disabled again at every stage's respawn.
        private Action<StageObject>? _onRespawn;
        private Action<StageObject>? _onDeath;
        private Action<StageObject, decimal>? _onHit;

        protected virtual void _RegisterEvents()
        {
            if (_subscribe || _character == null)
            {
                return;
            }

            // The delegate is kept in a field on first use and reused later; being made from a
            // virtual method, it calls the subclass's override.
            _character.OnShow += _onRespawn ??= OnRespawn;
            _character.OnDie += _onDeath ??= OnDeath;
            _character.OnDamage += _onHit ??= OnHit;
            _subscribe = true;
        }

        protected virtual void _UnregisterEvents()
        {
            if (!_subscribe || _character == null)
            {
                return;
            }

            _character.OnShow -= _onRespawn;
            _character.OnDie -= _onDeath;
            _character.OnDamage -= _onHit;
            // Clearing the flag lets the next OnEnable attach the handlers again.
            _subscribe = false;
        }
    }
}
