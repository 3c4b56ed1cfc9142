using System.Numerics;
using tovask.Effect;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;

namespace tovask
{
    /// <summary>
    /// The scene component of every battle unit: pairs with one logical unit that owns the numbers, shows it on the
    /// battlefield, receives hits, damage, healing and shields, and raises the events that the battle screen, the action
    /// controller and the battlefield manager follow. Pooled and reused. Main thread only; lifecycle of the battle scene.
    /// The tint lives in <see cref="UnitTint"/>, the attached, buff and action effects in <see cref="UnitEffects"/>, the
    /// floating numbers and drain particles in the battle's presenter (<see cref="IBattlePresenter"/>), anchors,
    /// positions and the spawn in <see cref="UnitGeometry"/>, the rules of hits, damage, healing and shields in
    /// <see cref="HitRules"/>, <see cref="HitFormula"/> and <see cref="UnitShield"/>. What stays is about 500 lines: the
    /// members the battle calls and the character object overrides (binding, show and hide, hits, damage, healing,
    /// shields), most of them one line, plus the unit's events and state.
    /// </summary>
    public class StageObject : Behaviour, IActionOwner
    {
        /// <summary>Where hidden units wait, off the field.</summary>
        public static readonly Vector3 HiddenPosition = new(0f, 99999f, 0f);

        public FacingDirections facingDirection;
        public UnitTypes unitType;
        public float floatingHeight;
        public Vector3 CharacterBoundsCenter;
        public Vector3 CharacterBoundsExtents;
        private readonly TargetingInfo _target = new();
        private CampType _campType;
#pragma warning disable IDE1006 // private field names kept as the class is documented
        private bool mPaused;
#pragma warning restore IDE1006
        public Color tempColor = new(1f, 0.63529414f, 0f, 0.5f);
        private readonly UnitTint _tint;
        private UnitEffects? _effects;

        /// <summary>The skeleton of the loaded model; null until a model is loaded.</summary>
        public SkeletonAnimation? model { get; protected set; }

        public SceneTransform? topTransform { get; protected set; }

        public SceneTransform? centerTransform { get; protected set; }

        public SceneTransform? skillTransform { get; protected set; }

        public SceneTransform? aimTransform { get; protected set; }

        public StageObject()
        {
            // Made with the unit, so that its first tint in play (a hide at the stage's end) makes none.
            _tint = new UnitTint(this);
        }

        // The listeners of the events a respawn relinks (the unit's skills and abilities, its bars), kept: see KeptListeners.
        private readonly KeptListeners<StageObject> _onShow = new();
        private readonly KeptListeners<StageObject> _onHide = new();
        private readonly KeptListeners<StageObject, decimal> _onDamage = new();
        private readonly KeptListeners<StageObject> _onDie = new();

        public event Action<StageObject>? OnShow
        {
            add => _onShow.Add(value);
            remove => _onShow.Remove(value);
        }

        public event Action<StageObject>? OnHide
        {
            add => _onHide.Add(value);
            remove => _onHide.Remove(value);
        }

        public event Action<StageObject>? OnAttack;
        public event Action? OnUpdate;
        public event Action? OnHit;

        public event Action<StageObject, decimal>? OnDamage
        {
            add => _onDamage.Add(value);
            remove => _onDamage.Remove(value);
        }

        public event Action<StageObject, decimal>? OnRecovery;
        public event Action<bool>? OnChangeShield;
#pragma warning disable CS0067 // Declared for subscribers; nothing in the battle raises it.
        public event Action<StageObject>? OnReinforce;
#pragma warning restore CS0067

        public event Action<StageObject>? OnDie
        {
            add => _onDie.Add(value);
            remove => _onDie.Remove(value);
        }

        public event Action<StageObject>? OnRevive;
        public event Action? OnChangeStatus;
        public event Action? OnChangeBuff;

        public bool IsActive { get; private set; }

        /// <summary>The id of this showing of the unit: a fresh one every time the object is shown (empty before its
        /// first show).</summary>
        public StageObjectGuid GUID { get; private set; }

        public baseStageUnit? unit { get; private set; }

        /// <summary>The services of the battle the unit is shown in; set by the battlefield when it shows the unit.</summary>
        public IBattleContext BattleContext { get; internal set; } = SceneBattleContext.Default;

        /// <summary>What the unit's battle shows and plays.</summary>
        protected IBattlePresenter Presenter => BattleContext.Presenter;

        public StageCharacter? stageCharacter { get; private set; }

        public virtual TargetingInfo target => _target;

        public SceneTransform cachedTransform => SceneTransform.Of(GameObject);

        public virtual CampType campType
        {
            get => _campType;
            set => _campType = value;
        }

        private string _uuid = string.Empty;

        /// <summary>The bound unit's uuid; without a unit, the id given to the object itself ("" by default).</summary>
        public virtual string? uuid
        {
            get => unit?.uuid ?? _uuid;
            set => _uuid = value ?? string.Empty;
        }

        public StageObject Primary => this;

        StageObject? IActionOwner.Primary => this;

        public bool Paused => mPaused;

        public virtual bool IsLive => unit != null && unit.hp > 0m;

        public virtual bool IsUnableToAct => !IsLive;

        public virtual bool IsTargetable => IsLive;

        public int LiveCount => IsLive ? 1 : 0;

        public virtual bool IsEndAct => true;

        public IEnumerable<StageObject> Members
        {
            get
            {
                if (IsTargetable)
                {
                    yield return this;
                }
            }
        }

        public int Count => IsTargetable ? 1 : 0;

        public decimal currentHP => unit!.hp;

        public decimal HP => unit!.maxHP;

        public decimal currentShield => unit!.shield;

        public decimal maxShield => unit!.maxShield;

        public BuffManager? BuffManager => unit?.BuffManager;

        public virtual decimal GetStatus(StatusItem statusItem) => statusItem switch
        {
            StatusItem.shield => unit!.shield,
            StatusItem.maxHp => unit!.maxHP,
            StatusItem.currentHp => unit!.hp,
            _ => unit?.GetStatus(statusItem) ?? 0m,
        };

        public virtual decimal GetFactor(StatusItem statusItem) => unit?.GetFactor(statusItem) ?? 0m;

        public virtual void ReadyAction(ActionExecutionIntent intent)
        {
        }

        // ---- geometry ----

        public virtual Vector3 modelPosition => model != null ? SceneTransform.Of(model.GameObject).Position : cachedTransform.Position;

        public bool IsFacingRight
        {
            get => model?.Skeleton == null || !model.Skeleton.FlipX;
            set
            {
                if (model?.Skeleton != null)
                {
                    model.Skeleton.FlipX = !value;
                }
            }
        }

        public Vector3 TargetDirection
        {
            get
            {
                return target.IsOnTarget ? UnitGeometry.Direction(cachedTransform.Position, target.mTargetPos) : Vector3.Zero;
            }
        }

        public void EnableNavAgent()
        {
        }

        public void DisableNavAgent()
        {
        }

        public Vector3 GetBoundsSize() => CharacterBoundsExtents * 2f;

        public float Distance(StageObject other) => Vector3.Distance(modelPosition, other.modelPosition);

        public float Distance(Vector3 otherPos) => Vector3.Distance(modelPosition, otherPos);

        public Vector3 GetDir(StageObject other) => UnitGeometry.Direction(cachedTransform.Position, other.cachedTransform.Position);

        public void Translate(Vector3 translation) => cachedTransform.Translate(translation);

        protected virtual void _SetStartPosition(Vector3 position) => cachedTransform.Position = position;

        /// <summary>The anchor for a height: Top, Middle/Hit and Skill have their own; every other height, or a missing anchor, is the object itself.</summary>
        public virtual SceneTransform GetHeightTransform(TargetingInfo.TargetHeightPos targetHeightPos) => UnitGeometry.HeightAnchor(this, targetHeightPos);

        /// <summary>World position at a height; Hit scatters over the body within the configured bounds.</summary>
        public Vector3 GetPosition(TargetingInfo.TargetHeightPos targetHeightPos) => UnitGeometry.PositionAt(this, targetHeightPos);

        /// <summary>Spawns a unit object of the template for the unit type under <paramref name="parent"/>; null when that fails.</summary>
        public static Task<StageObject?> CreateCharacterAsync(UnitTypes unitType, GameObject? parent) => UnitGeometry.SpawnAsync(unitType, parent);

        // ---- binding ----

        // The unit's buff handlers, made once (the object takes a unit at every stage's respawn).
        private Action<BuffUnit, bool>? _onBuffApply;
        private Action<BuffUnit, bool>? _onBuffApplied;
        private Action<bool>? _onBuffStateCommitted;

        public virtual void SetUnit(baseStageUnit? data)
        {
            if (unit != null)
            {
                unit.OnBuffApplyEvent -= _onBuffApplied;
                if (unit.BuffManager != null)
                {
                    unit.BuffManager.OnBuffStateCommitted -= _onBuffStateCommitted;
                }

                unit.Primary = null;
            }

            unit = data;
            stageCharacter = data as StageCharacter;
            if (data == null)
            {
                return;
            }

            data.Primary = this;
            data.OnBuffApplyEvent += _onBuffApplied ??= HandleBuffApplied;
            if (data.BuffManager != null)
            {
                data.BuffManager.OnBuffStateCommitted += _onBuffStateCommitted ??= HandleBuffStateCommitted;
            }

            RestoreCurrentBuffEffects();
        }

        public virtual Task SetUnitAsync(baseStageUnit? data, CancellationToken ct)
        {
            SetUnit(data);
            return Task.CompletedTask;
        }

        /// <summary>Re-runs the buff-apply handler for every active buff, so effects missed while no model was loaded appear.</summary>
        protected virtual void RestoreCurrentBuffEffects() => Effects.RestoreBuffEffects(_onBuffApply ??= HandleBuffApplyEvent);

        /// <summary>A buff unit the bound unit gains or loses in play: its effect, and when it lowers a stat the player
        /// reads (an enemy's Burn on the maximum HP), a floating text naming the effect and the stat.</summary>
        private void HandleBuffApplied(BuffUnit buffInfo, bool active)
        {
            HandleBuffApplyEvent(buffInfo, active);
            if (active && StatChangeNotice.TextOf(buffInfo.buffData) is { } notice)
            {
                ShowFloatingText(notice, FloatingTextKind.Message);
            }
        }

        /// <summary>Shows or hides the looping effect of a buff unit that the bound unit gained or lost.</summary>
        protected virtual void HandleBuffApplyEvent(BuffUnit buffInfo, bool active) => Effects.ShowBuffEffect(buffInfo, active);

        private void HandleBuffStateCommitted(bool statusChanged)
        {
            if (statusChanged)
            {
                OnChangeStatus?.Invoke();
            }

            OnChangeBuff?.Invoke();
        }

        public void NotifyStatusChanged() => OnChangeStatus?.Invoke();

        // ---- buff forwarding ----

        public void ApplyBuff(IActionOwner? attacker, SkillAction action, int actionLv) => BuffManager?.ApplyBuff(attacker, action, actionLv);

        public void ApplyBuffById(int buffId, IActionOwner? attacker, int actionLv) => BuffManager?.ApplyBuffById(attacker, buffId, actionLv);

        public void RemoveBuff(BuffData buffData) => BuffManager?.RemoveBuff(buffData);

        public void RemoveBuff(IActionOwner attacker) => BuffManager?.RemoveBuff(attacker);

        public bool IsEnterBuff(BuffTypes battleCondition) => BuffManager?.IsEnterBuff(battleCondition) ?? false;

        public void ExitBuffAttribute() => BuffManager?.ClearBuff();

        // ---- effects (kept in UnitEffects) ----

        /// <summary>The unit's attached looping effects and its action effects.</summary>
        public UnitEffects Effects => _effects ??= new UnitEffects(this);

        /// <summary>The keys of the effects attached to this unit, in the order they were attached.</summary>
        public IReadOnlyCollection<string> AttachedEffectKeys => Effects.Keys;

        public EffectHandle? GetAttatchEffect(string effectType) => Effects.Get(effectType);

        /// <summary>Attaches a looping effect under the anchor of a height unless one of that key already is.</summary>
        public EffectHandle? AttatchEffect(string effectType, int skin, int animation, TargetingInfo.TargetHeightPos targetHeightPos,
            Vector3 offset, Vector3 scale, Action? endCallback) =>
            Effects.Attach(effectType, skin, animation, targetHeightPos, offset, scale, endCallback);

        /// <summary>Releases the attached effect of that key; the empty key releases every attached effect.</summary>
        public void ReleaseEffect(string effectType) => Effects.Release(effectType);

        public void ReleaseEffect(EffectHandle? effectObject) => Effects.Release(effectObject);

        /// <summary>The effect an action shows when its use starts (see <see cref="UnitEffects.ResolveActionEffect"/>).</summary>
        public CharacterEffect ResolveActionEffect(ActionExecutionIntent actionIntent) => Effects.ResolveActionEffect(actionIntent);

        /// <summary>Plays the start effect of an action at the unit.</summary>
        public virtual void PlayActionEffect(ActionExecutionIntent actionIntent) => Effects.PlayActionEffect(actionIntent);

        /// <summary>Plays a one-shot effect at a unit's height; a following effect is parented to that anchor at the same spot.</summary>
        public static EffectHandle? PlayEffectAt(CharacterEffect effect, StageObject target) => UnitEffects.PlayEffectAt(effect, target);

        // ---- show and hide ----

        public virtual async Task ShowObjectAsync(baseStageUnit data, Vector3 position, FacingDirections facing, CancellationToken ct)
        {
            GUID = StageObjectGuid.Next();
            campType = data.side;
            _SetLayer(LayerManager.UnitLayerOf(campType));
            await SetUnitAsync(data, ct);
            _SetFaceDirection(facing);
            _SetStartPosition(position);
            if (!GameObject.ActiveSelf)
            {
                GameObject.SetActive(true);
            }

            ShowObject();
        }

        protected virtual void _SetFaceDirection(FacingDirections facing) => facingDirection = facing;

        /// <summary>Puts the unit object on a scene layer (its side's when shown).</summary>
        protected virtual void _SetLayer(int layer) => GameObject.Layer = layer;

        public virtual void ShowObject()
        {
            IsActive = true;
            _onShow.Invoke(this);
            CharacterEvent.Trigger(CharacterEventTypes.ShowObject, this);
        }

        public virtual void HideObject()
        {
            StopAnimateColor();
            cachedTransform.Position = HiddenPosition;
            IsActive = false;
            _onHide.Invoke(this);
            CharacterEvent.Trigger(CharacterEventTypes.HideObject, this);
        }

        public virtual void ResetObject()
        {
        }

        public virtual void Initialization()
        {
        }

        public virtual bool SetPause(bool pause)
        {
            if (pause == mPaused)
            {
                return false;
            }

            mPaused = pause;
            return true;
        }

        public virtual void Death() => _onDie.Invoke(this);

        public virtual void Revival() => OnRevive?.Invoke(this);

        protected void RaiseRevive() => OnRevive?.Invoke(this);

        protected void RaiseDie() => _onDie.Invoke(this);

        protected void RaiseUpdate() => OnUpdate?.Invoke();

        public virtual void StartBasicAction() => OnAttack?.Invoke(this);

        // ---- colour (kept in UnitTint) ----

        /// <summary>The unit's model tint and its colour routines.</summary>
        public UnitTint Tint => _tint;

        public virtual Color defaultColor => Color.White;

        public void SetModelColor(Color color) => Tint.SetModelColor(color);

        public void SetModelColor(float r, float g, float b, float a) => Tint.SetModelColor(r, g, b, a);

        public void ApplyModelColor() => Tint.ApplyDefault();

        /// <summary>Tints the model for <paramref name="time"/> seconds of game time, then restores the default colour.</summary>
        public void TemporaryColorChange(float time, float r, float g, float b, float a) => Tint.TemporaryColorChange(time, r, g, b, a);

        /// <summary>Fades the tint back and forth between two colours until stopped.</summary>
        public void FadeColor(Color startColor, Color endColor, float time, float delayTerm) => Tint.FadeColor(startColor, endColor, time, delayTerm);

        public virtual void StopAnimateColor() => Tint.Stop();

        // ---- hits, damage, healing, shields ----

        public virtual bool TryCritical() => false;

        public virtual bool CheckEvasion(IActionOwner attacker, SkillAction action) => false;

        public virtual void Miss(IActionOwner attacker, SkillAction action)
        {
        }

        /// <summary>One hit of an attack. The base object only raises the hit and ticks hit-counted buffs.</summary>
        public virtual void HitAttack(IActionOwner attacker, SkillAction action, ActionContext damageFormulaSpec, ActionBurstKind burstKind, int hitCount, int maxHitCount, int actionLv) =>
            FinishHit();

        protected void FinishHit()
        {
            OnHit?.Invoke();
            BuffManager?.Hit();
        }

        protected void RaiseDamage(decimal damage) => _onDamage.Invoke(this, damage);

        protected void RaiseChangeShield(bool decrease) => OnChangeShield?.Invoke(decrease);

        /// <summary>Lowers the unit's HP by the damage (not below 0) and raises <see cref="OnDamage"/>; returns the damage.</summary>
        public virtual decimal Damage(decimal damage, bool penetration, bool critical, bool hitMotion)
        {
            unit?.Damage(damage);
            _onDamage.Invoke(this, damage);
            return damage;
        }

        public virtual void HitRecovery(IActionOwner attacker, SkillAction action, ActionContext damageFormulaSpec, int hitCount, int maxHitCount, int actionLv)
        {
        }

        public virtual void Recovery(decimal recovery, bool revival)
        {
            unit?.Recovery(recovery, revival);
            ShowFloatingText(recovery, FloatingTextKind.Recovery);
            OnRecovery?.Invoke(this, recovery);
            if (revival && unit != null && unit.hp > 0m)
            {
                Revival();
            }
        }

        public virtual void Drain(decimal recovery, StageObject? drainSource, bool effectShow)
        {
            Recovery(recovery, false);
            if (effectShow && drainSource != null)
            {
                Presenter.PlayDrain(this, recovery, drainSource);
            }
        }

        /// <summary>How many drain particles a drained heal shows: one per 10, between 1 and 5; none for nothing healed.</summary>
        public static int DrainParticleCount(decimal recovery) => UnitFeedback.DrainParticleCount(recovery);

        public const string DrainParticleEffect = UnitFeedback.DrainParticleEffect;
        public const string DrainGlowEffect = UnitFeedback.DrainGlowEffect;

        public virtual void AddShield(IActionOwner attacker, SkillAction action, ActionContext damageFormulaSpec) =>
            AddShield(UnitShield.GainFrom(attacker, action, damageFormulaSpec));

        public virtual void AddShield(decimal addShield) => ChangeShield(currentShield + addShield, false);

        public void ChangeShield(decimal shield, bool decrease)
        {
            stageCharacter?.ChangeShield(shield);
            OnChangeShield?.Invoke(decrease);
        }

        public virtual void RemoveShield(IActionOwner attacker, SkillAction action) =>
            ChangeShield(UnitShield.AfterRemoval(currentShield, attacker, action), true);

        /// <summary>Lets the shield absorb damage; returns the part of the damage it did not absorb.</summary>
        public virtual decimal DecreaseShield(decimal decreaseShield)
        {
            var (absorbed, newShield, rest) = UnitShield.Absorb(currentShield, decreaseShield);
            if (absorbed > 0m)
            {
                ShowFloatingText(absorbed, FloatingTextKind.Shield);
            }

            ChangeShield(newShield, true);
            return rest;
        }

        /// <summary>Shows a number over the unit; without a floating-text spawner listening (headless) nothing is shown,
        /// and the number is not formatted.</summary>
        protected void ShowFloatingText(decimal amount, FloatingTextKind kind) => Presenter.ShowAmount(this, amount, kind);

        /// <summary>Shows a text over the unit, rising, in the colour of its kind.</summary>
        protected void ShowFloatingText(string text, FloatingTextKind kind) => Presenter.ShowFloatingText(this, text, kind);

        /// <summary>Advances the model's animation by the frame time (the model does not advance by itself).</summary>
        public virtual void _UpdateModel(float deltaTime) => model?.Update(deltaTime);

        /// <summary>Per frame, driven by the character: advances the model, then raises <see cref="OnUpdate"/>.</summary>
        public virtual void _Update()
        {
            if (model != null)
            {
                _UpdateModel(GameTime.DeltaTime);
            }

            OnUpdate?.Invoke();
        }
    }
}
