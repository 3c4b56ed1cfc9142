using System.Globalization;
using System.Numerics;
using tovask.Effect;
using tovask.Engine;
using tovask.Engine.AI;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.UI;

namespace tovask
{
    /// <summary>
    /// The battle unit of a character, an enemy or a boss: loads and dresses its skeleton model, carries a condition
    /// machine, an AI brain and abilities processed every frame, reacts to the turn engine's turn and phase events, and
    /// runs hits, damage, death and revival. Pooled by the battlefield. Main thread only; lifecycle of the battle scene.
    /// Kept whole: the model loading, the ability processing and the hit, damage, death and revival overrides all work
    /// on the fields it inherits from the stage object (the model, its anchors, the unit) and on its condition machine
    /// and abilities, which a split would have to expose.
    /// </summary>
    public class CharacterObject : StageObject
    {
        public ControllerTypes ControllerType = ControllerTypes.AI;
        public GameObject? CharacterModel;
        public List<GameObject> AdditionalAbilityNodes = new();
        public AIBrain? CharacterBrain;
        public bool OptimizeForMobile = true;
        public CharacterAnimator? modelAnimator;
        public bool SendStateChangeEvents = true;
        private CharacterAbility[] _characterAbilities = Array.Empty<CharacterAbility>();
        private bool _abilitiesCachedOnce;
        private BattleActionController? _battleActionController;
        private bool _recordRankingDamageDuringHitAttack;
        private CampType _hitAttackAttackerCamp;
        private CharacterAnimBinder? _animBinder;
        private bool _initialized;

        // The bone followers of the four anchors, in the order the anchors are followed after each pose.
        private readonly BoneFollower[] _anchorFollowers = new BoneFollower[4];
        private int _anchorFollowerCount;

        public CharacterStates? CharacterState { get; private set; }

        public string modelName { get; private set; } = string.Empty;

        public CharacterAnimBinder? AnimBinder => _animBinder;

        public bool IsAuto => ControllerType == ControllerTypes.AI;

        public bool HitStateRecording => _recordRankingDamageDuringHitAttack;

        public CampType HitStateAttackerCamp => _hitAttackAttackerCamp;

        /// <summary>The first action controller among the abilities (found once per gathering of the abilities).</summary>
        public BattleActionController? BattleActionController
        {
            get
            {
                if (!_abilitiesCachedOnce)
                {
                    CacheAbilities();
                }

                return _battleActionController;
            }
        }

        private bool IsDeadOrHidden =>
            CharacterState != null
            && (CharacterState.Equals(CharacterStates.CharacterConditions.Dead) || CharacterState.Equals(CharacterStates.CharacterConditions.Hide));

        public override bool IsLive => base.IsLive && !IsDeadOrHidden;

        public override bool IsUnableToAct => !IsLive;

        public override bool IsEndAct => BattleActionController?.IsEndAct ?? true;

        public bool IsTurnReady =>
            CharacterState != null && CharacterState.Equals(CharacterStates.CharacterConditions.Idle) && IsEndAct;

        public override void ReadyAction(ActionExecutionIntent intent) => BattleActionController?.waitlist.ReadyAction(intent);

        protected override void Awake() => Initialization();

        protected override void Update() => _Update();

        public override void Initialization()
        {
            if (_initialized)
            {
                return;
            }

            _initialized = true;
            _animBinder ??= GameObject.GetComponentInChildren<CharacterAnimBinder>(true);
            modelAnimator ??= GameObject.GetComponentInChildren<CharacterAnimator>(true);
            CharacterState = new CharacterStates(this, SendStateChangeEvents);
            if (model == null && CharacterModel != null)
            {
                model = CharacterModel.GetComponentInChildren<SkeletonAnimation>(true);
            }

            CacheAbilitiesAtInit();
            CharacterBrain ??= GameObject.GetComponentInChildren<AIBrain>(true);
            foreach (var ability in _characterAbilities)
            {
                ability.BindOwner(this);
            }

            BattleActionController?.Init(this);
        }

        // ---- abilities ----

        protected virtual void CacheAbilitiesAtInit()
        {
            if (!_abilitiesCachedOnce)
            {
                CacheAbilities();
            }
        }

        public virtual void CacheAbilities()
        {
            var list = new List<CharacterAbility>(GameObject.GetComponents<CharacterAbility>());
            foreach (var node in AdditionalAbilityNodes)
            {
                if (node != null)
                {
                    list.AddRange(node.GetComponentsInChildren<CharacterAbility>(true));
                }
            }

            _characterAbilities = list.Distinct().ToArray();
            _abilitiesCachedOnce = true;
            _battleActionController = FindAbility<BattleActionController>();
        }

        public T? FindAbility<T>()
            where T : CharacterAbility
        {
            if (!_abilitiesCachedOnce)
            {
                CacheAbilities();
            }

            foreach (var ability in _characterAbilities)
            {
                if (ability is T found)
                {
                    return found;
                }
            }

            return null;
        }

        protected virtual void EarlyProcessAbilities()
        {
            foreach (var ability in _characterAbilities)
            {
                if (ability.Enabled && ability.AbilityInitialized)
                {
                    ability.EarlyProcessAbility();
                }
            }
        }

        protected virtual void ProcessAbilities()
        {
            foreach (var ability in _characterAbilities)
            {
                if (ability.Enabled && ability.AbilityInitialized)
                {
                    ability.ProcessAbility();
                }
            }
        }

        protected virtual void LateProcessAbilities()
        {
            foreach (var ability in _characterAbilities)
            {
                if (ability.Enabled && ability.AbilityInitialized)
                {
                    ability.LateProcessAbility();
                }
            }
        }

        public virtual void FlipAllAbilities()
        {
            foreach (var ability in _characterAbilities)
            {
                if (ability.Enabled)
                {
                    ability.Flip();
                }
            }
        }

        public virtual void ResetAblities()
        {
            foreach (var ability in _characterAbilities)
            {
                if (ability.Enabled)
                {
                    ability.ResetAbility();
                }
            }
        }

        public override void _Update()
        {
            EarlyProcessAbilities();
            ProcessAbilities();
            LateProcessAbilities();
            base._Update();
        }

        // ---- binding and the model ----

        public override void SetUnit(baseStageUnit? data)
        {
            if (data == null && CharacterModel != null)
            {
                PrefabPoolManager.Despawn(PrefabPoolManager.PoolType.Stage, CharacterModel);
                ClearModel();
            }

            stageCharacter?.SetCharacterObject(null);
            base.SetUnit(data);
            stageCharacter?.SetCharacterObject(this);
        }

        public override async Task SetUnitAsync(baseStageUnit? data, CancellationToken ct)
        {
            if (ReferenceEquals(data, unit))
            {
                return;
            }

            SetUnit(data);
            if (data == null)
            {
                return;
            }

            var loaded = await SetModelAsync(ct);
            ct.ThrowIfCancellationRequested();
            if (!loaded && model == null)
            {
                throw new InvalidOperationException(string.Format(
                    CultureInfo.InvariantCulture,
                    "[CharacterObject] Model load failed. Unit:{0}, ModelKey:{1}",
                    stageCharacter?.characterVM?.Id,
                    modelName));
            }

            RestoreCurrentBuffEffects();
        }

        public virtual async Task<bool> SetModelAsync(CancellationToken ct)
        {
            var vm = stageCharacter?.characterVM;
            if (vm == null)
            {
                Log.Error("[CharacterObject] StageCharacter or CharacterVM is null while loading model.");
                return false;
            }

            var key = vm.GetBundleName();
            if (string.IsNullOrEmpty(key))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "[CharacterObject] Model key is empty. Unit:{0}", vm.Id));
                return false;
            }

            if (key == modelName && model != null)
            {
                ApplySkin();
                return false;
            }

            if (CharacterModel != null)
            {
                PrefabPoolManager.Despawn(PrefabPoolManager.PoolType.Stage, CharacterModel);
                ClearModel();
            }

            modelName = key;
            var instance = await PrefabPoolManager.SpawnAsync(PrefabPoolManager.PoolType.Stage, key, ct);
            if (ct.IsCancellationRequested)
            {
                if (instance != null)
                {
                    PrefabPoolManager.Despawn(PrefabPoolManager.PoolType.Stage, instance);
                }

                return false;
            }

            if (instance == null)
            {
                return false;
            }

            var scale = vm.Data?.scale ?? 1f;
            var instanceTransform = SceneTransform.Of(instance);
            instanceTransform.SetParent(GameObject, false);
            instanceTransform.LocalPosition = Vector3.Zero;
            instanceTransform.LocalScale = Vector3.One * scale;
            instance.Layer = GameObject.Layer;
            var skeleton = instance.GetComponentInChildren<SkeletonAnimation>(true);
            if (skeleton == null)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "[CharacterObject] SkeletonAnimation is missing. Unit:{0}, ModelKey:{1}", vm.Id, key));
                PrefabPoolManager.Despawn(PrefabPoolManager.PoolType.Stage, instance);
                modelName = string.Empty;
                return false;
            }

            CharacterModel = instance;
            model = skeleton;
            skeleton.ManualUpdate = true;
            skeleton.Scale = ModelUnitScale;
            ApplySkin();
            _InternalSetupModel(instance);
            return true;
        }

        private void ClearModel()
        {
            var kept = CharacterModel is { IsDestroyed: false } instance ? instance.GetComponent<ModelAnchors>() : null;
            ClearAnchor(aimTransform, kept);
            ClearAnchor(topTransform, kept);
            ClearAnchor(centerTransform, kept);
            ClearAnchor(skillTransform, kept);
            aimTransform = topTransform = centerTransform = skillTransform = null;
            ClearAnchorFollowers();
            CharacterModel = null;
            model = null;
            modelName = string.Empty;
        }

        /// <summary>An anchor of the model given up: what was placed under it goes as it would with the anchor, and the
        /// anchor itself stays on the model for its next unit (see <see cref="ModelAnchors"/>); an anchor the model does
        /// not keep is destroyed.</summary>
        private static void ClearAnchor(SceneTransform? anchor, ModelAnchors? kept)
        {
            if (anchor == null || anchor.IsDestroyed)
            {
                return;
            }

            if (kept == null || !kept.Holds(anchor))
            {
                GameObject.Destroy(anchor.GameObject);
                return;
            }

            var node = anchor.GameObject;
            while (node.ChildCount > 0)
            {
                GameObject.Destroy(node.GetChild(0));
            }
        }

        /// <summary>Creates the anchors (following the bones of the same name), resets the pose and binds the animator.</summary>
        protected virtual void _InternalSetupModel(GameObject unitObject)
        {
            ClearAnchorFollowers();
            var kept = unitObject.GetComponent<ModelAnchors>();
            aimTransform = CreateAnchor(unitObject, kept, 0, "target_1");
            topTransform = CreateAnchor(unitObject, kept, 1, "VFX_Head");
            centerTransform = CreateAnchor(unitObject, kept, 2, "VFX_Center");
            skillTransform = CreateAnchor(unitObject, kept, 3, "VFX_Skill");
            if (model != null)
            {
                unitObject.GetOrAddComponent<SortingGroup>().SortingLayerName = LayerManager.CharactersSortingLayer;
            }

            kept ??= unitObject.AddComponent<ModelAnchors>();
            kept.Keep(aimTransform, topTransform, centerTransform, skillTransform);

            model?.Skeleton?.SetToSetupPose();
            FollowBones();
            modelAnimator?.Init(this);
            BattleActionController?.Init(this);
        }

        /// <summary>An anchor object under the model; it follows the bone of its name when the skeleton has one. The
        /// model's kept anchor of that place is taken when it stands exactly as a new one would (see
        /// <see cref="ModelAnchors.TakeAsNew"/>).</summary>
        private SceneTransform CreateAnchor(GameObject parent, ModelAnchors? kept, int index, string name)
        {
            var follows = model?.Skeleton?.FindBone(name) != null;
            if (kept?.TakeAsNew(index, name, follows) is { } reused)
            {
                if (follows)
                {
                    var again = reused.GameObject.GetComponent<BoneFollower>()!;
                    again.SkeletonAnimation = model;
                    again.BoneName = name;
                    again.RefollowedAfterEachPose = true;
                    _anchorFollowers[_anchorFollowerCount++] = again;
                }

                return reused;
            }

            var anchor = new GameObject(name, parent);
            var transform = SceneTransform.Of(anchor);
            if (follows)
            {
                var follower = anchor.AddComponent<BoneFollower>();
                follower.SkeletonAnimation = model;
                follower.BoneName = name;
                // Followed again after every advance of the model (see _UpdateModel).
                follower.RefollowedAfterEachPose = true;
                _anchorFollowers[_anchorFollowerCount++] = follower;
            }

            return transform;
        }

        private void ClearAnchorFollowers()
        {
            Array.Clear(_anchorFollowers);
            _anchorFollowerCount = 0;
        }

        /// <summary>Puts the anchors on their bones now, so hits in this frame land where the figure is.</summary>
        private void FollowBones(bool posed = false)
        {
            if (!posed)
            {
                model?.Skeleton?.UpdateWorldTransform();
            }

            var followers = _anchorFollowers;
            for (var i = 0; i < _anchorFollowerCount; i++)
            {
                var follower = followers[i];
                if (!follower.IsDestroyed)
                {
                    follower.Follow();
                }
            }
        }

        public const string DeathExplosionEffect = "Prefab_VFX_Death_Explosion";

        /// <summary>World units per figure unit of a model.</summary>
        public const float ModelUnitScale = 0.01f;

        public void SetSkin(string? skinName)
        {
            var skeleton = model?.Skeleton;
            if (skeleton == null || string.IsNullOrEmpty(skinName) || skeleton.Skin?.Name == skinName)
            {
                return;
            }

            skeleton.SetSkin(skinName);
        }

        public void ApplySkin()
        {
            if (stageCharacter?.characterVM is { } vm && model != null)
            {
                SetSkin(vm.GetSkin());
            }
        }

        protected override void _SetFaceDirection(FacingDirections facing)
        {
            base._SetFaceDirection(facing);
            if (CharacterModel != null)
            {
                SceneTransform.Of(CharacterModel).LocalScale = Vector3.One * (stageCharacter?.characterVM?.Data?.scale ?? 1f);
            }

            // The figures are drawn facing east; a unit facing west (the enemies' side) is mirrored.
            IsFacingRight = facing != FacingDirections.West;
        }

        public override void _UpdateModel(float deltaTime)
        {
            base._UpdateModel(deltaTime);
            // A model with an animation state has just been advanced and keeps its new pose; the anchors follow it
            // right away (their positions are computed when read).
            FollowBones(posed: model?.AnimationState != null);
        }

        // ---- show, hide, reset, pause ----

        public override void ResetObject()
        {
            BattleActionController?.InitActionList();
            CharacterState?.ChangeState(CharacterStates.CharacterConditions.Idle);
            ResetAblities();
            SetPause(false);
            if (CharacterBrain != null)
            {
                CharacterBrain.BrainActive = true;
                CharacterBrain.ResetBrain();
            }
        }

        public override void ShowObject()
        {
            ResetObject();
            base.ShowObject();
            BattleContext.TurnEngine?.Link(this);

            BattleActionController?.UsePassiveSkill();
        }

        public override void HideObject()
        {
            BattleContext.TurnEngine?.Unlink(this);

            if (CharacterBrain != null)
            {
                CharacterBrain.TransitionToState(string.Empty);
                CharacterBrain.BrainActive = false;
            }

            CharacterState?.ChangeState(CharacterStates.CharacterConditions.Hide);
            ResetAblities();
            BuffManager?.ClearBuff();
            SetModelColor(defaultColor);
            base.HideObject();
            SetUnit(null);
            GameObject.SetActive(false);
        }

        public override bool SetPause(bool pause)
        {
            if (!base.SetPause(pause))
            {
                return false;
            }

            if ((pause || !IsDeadOrHidden) && CharacterBrain != null)
            {
                CharacterBrain.BrainActive = !pause;
            }

            return true;
        }

        // ---- death and revival ----

        public override void Death()
        {
            if (IsDeadOrHidden)
            {
                return;
            }

            CharacterState?.ChangeState(CharacterStates.CharacterConditions.Dead);
            BuffManager?.ClearBuff();
            if (CharacterBrain != null)
            {
                CharacterBrain.TransitionToState(string.Empty);
                CharacterBrain.BrainActive = false;
            }

            _animBinder?.PlayDeathHold();
            if (Log.Listens(LogLevel.Warn))
            {
                Log.Warn(string.Format(
                    CultureInfo.InvariantCulture,
                    "Death {0} IsAlive : {1}, currentHp : {2}",
                    stageCharacter?.characterVM?.Data?.name,
                    stageCharacter?.IsAlive,
                    unit?.hp));
            }

            if (campType != CampType.Player)
            {
                Presenter.PlayEffect(new EffectRequest(DeathExplosionEffect, 0, 0, false, string.Empty, 0, false, null, cachedTransform.Position, Vector3.One));
            }

            BattleEvent.Trigger(campType == CampType.Player ? BattleEventTypes.PlayerDeath : BattleEventTypes.MonsterDeath, unit);
            Presenter.PlaySound(stageCharacter?.characterVM?.Data.deathSound);

            RaiseDie();
        }

        public override void Revival()
        {
            RaiseRevive();
            if (!IsDeadOrHidden)
            {
                return;
            }

            CharacterState?.ChangeState(CharacterStates.CharacterConditions.Idle);
            if (CharacterBrain != null)
            {
                CharacterBrain.BrainActive = true;
                CharacterBrain.TransitionToState(string.Empty);
            }

            _animBinder?.PlayReviveResetToIdle();
        }

        // ---- turn handlers ----

        public void HandleTurnStarted(CampType camp, int turnNumber)
        {
            if (unit == null || camp != unit.side)
            {
                return;
            }

            BuffManager?.TurnStart();
            BattleActionController?.TriggerAutoSkill(TriggerType.TurnStart);
        }

        public void HandleTurnEnded(CampType camp)
        {
            if (unit == null || camp != unit.side)
            {
                return;
            }

            BattleActionController?.TurnEnd();
            BuffManager?.TurnEnd();
        }

        public void HandlePhaseStarted(CampType camp)
        {
            if (unit == null || camp != unit.side)
            {
                return;
            }

            BattleActionController?.TriggerAutoSkill(TriggerType.WaveStart);
        }

        public void HandlePhaseEnded(CampType camp)
        {
            if (unit == null || camp != unit.side)
            {
                return;
            }

            BattleActionController?.WaveEnd();
        }

        // ---- hits and damage ----

        public override void Miss(IActionOwner attacker, SkillAction action) => ShowFloatingText("MISS", FloatingTextKind.Message);

        public void _Block() => ShowFloatingText("BLOCK", FloatingTextKind.Message);

        public override void HitAttack(IActionOwner attacker, SkillAction action, ActionContext damageFormulaSpec, ActionBurstKind burstKind, int hitCount, int maxHitCount, int actionLv)
        {
            var context = BattleContext;
            IStageStatus source = damageFormulaSpec.overrideStat ?? attacker;
            var parts = HitFormula.ComputeAttack(source, attacker, HitFormula.IsBossAttacker(attacker), this, action, damageFormulaSpec, HitFormula.HeldScrap(context));
            Presenter.PlayHitImpact(burstKind);
            var recording = _recordRankingDamageDuringHitAttack;
            var recordingCamp = _hitAttackAttackerCamp;
            _recordRankingDamageDuringHitAttack = true;
            _hitAttackAttackerCamp = attacker.campType;
            var attack = DamageResult.None;
            var pierce = DamageResult.None;
            try
            {
                var critical = burstKind != ActionBurstKind.None;
                if (parts.Attack > 0m)
                {
                    attack = TakeDamage(parts.Attack, parts.IsPierce, critical, true);
                }

                if (parts.Pierce > 0m)
                {
                    pierce = TakeDamage(parts.Pierce, true, critical, true);
                }
            }
            finally
            {
                _recordRankingDamageDuringHitAttack = recording;
                _hitAttackAttackerCamp = recordingCamp;
            }

            var hit = HitRules.Settle(source, attack, pierce);
            var inventory = context.Run?.PlayerInventory;
            if (hit.Scrap > 0 && inventory != null)
            {
                inventory.AddCurrency(hit.Scrap, false);
                // The drop flies from this unit to the scrap label, which shows the new amount when it lands.
                Presenter.PlayScrapFly(GrivelEffectRequest.RewardFromWorldSingle(hit.Scrap, cachedTransform.Position)).Forget();
            }

            if (hit.Drain > 0m)
            {
                attacker.Drain(hit.Drain, this, hitCount == 1);
            }

            FinishHit();
        }

        public override decimal Damage(decimal damage, bool penetration, bool critical, bool hitMotion) =>
            TakeDamage(damage, penetration, critical, hitMotion).HpTaken;

        /// <summary>
        /// Damage to this character (nothing when it is not live): the rules take it through the shield from the HP
        /// (counted toward the ranking during an attack's hit), the presenter shows it, the unit raises its events, then
        /// the character reacts or dies.
        /// </summary>
        private DamageResult TakeDamage(decimal damage, bool penetration, bool critical, bool hitMotion)
        {
            if (!IsLive || unit == null)
            {
                return DamageResult.None;
            }

            var run = _recordRankingDamageDuringHitAttack ? BattleContext.Run : null;
            var result = HitRules.Damage(unit, campType, damage, penetration, run != null ? new RankingHit(run, _hitAttackAttackerCamp) : null);
            Presenter.PlayDamage(this, result);
            if (result.ShieldStruck)
            {
                RaiseChangeShield(true);
            }

            RaiseDamage(result.HpTaken);
            if (IsLive)
            {
                if (hitMotion)
                {
                    _animBinder?.PlayHitThenIdle();
                }
                else
                {
                    _animBinder?.PlayGuardThenIdle();
                }
            }
            else
            {
                Death();
            }

            return result;
        }

        public override void HitRecovery(IActionOwner attacker, SkillAction action, ActionContext damageFormulaSpec, int hitCount, int maxHitCount, int actionLv)
        {
            var heal = HitRules.Healing(damageFormulaSpec.overrideStat ?? attacker, action, damageFormulaSpec, actionLv, HP);
            if (heal > 0m)
            {
                Recovery(heal, false);
            }
        }

        public override Color defaultColor => Color.White;
    }
}
