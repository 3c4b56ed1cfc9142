/*
 * Runs a playable battle HUD page on two units taken from the game tables. Start launches
 * SetUpAsync, which loads the symbol icons, reads the stage and units, spawns and binds them,
 * queues the first intents and sets IsReady last. The button methods then change the same two
 * units, the shared _run and the two intent plans that the labels and panels are bound to. Step
 * counters walk through fixed lists and wrap round, so a button can be pressed any number of
 * times. Methods that need a unit do nothing until set-up has made it.
 */
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;

namespace tovask;

/// <summary>
/// Drives the battle HUD page: builds a small run of the shipped tables (chapter 1's elite stage, the first player
/// character against its enemy, their camps' stat modifiers and real buffs and skills), binds the labels and the two
/// panels to it, and turns the page's buttons into hits, heals, shields, buffs, plan changes and scrap gains. The
/// back key returns to the gallery. Main thread.
/// </summary>
public sealed class BattleHudGalleryDemo : Behaviour
{
    /// <summary>
    /// Set-up applies entry 0 of both lists, and Buff goes on from entry 1.
    /// </summary>
    private static readonly int[] EnemyBuffs = { 210100000, 210501001, 210302001 };
    private static readonly int[] PlayerBuffs = { 210301001, 210502001, 210303002 };

    /// <summary>
    /// The one run behind the stage label, the scrap label and the status window, which reach it
    /// through their BattleSource.
    /// </summary>
    private readonly SlotBattleInfo _run = new();
    /// <summary>
    /// Each side has its own plan, so that each panel's intent row lists only its own unit's
    /// actions.
    /// </summary>
    private readonly InMemoryActionPlanRepository<EnemyIntent> _enemyPlan = new();
    private readonly InMemoryActionPlanRepository<EnemyIntent> _playerPlan = new();
    private CharacterObject? _enemy;
    private CharacterObject? _player;
    private int _buffStep;
    private int _planStep;

    public StageLabel? Stage { get; set; }

    public GrivelLabel? Scrap { get; set; }

    public BattleStatusWindow? Status { get; set; }

    public CharacterBattleUIPanel? EnemyPanel { get; set; }

    public CharacterBattleUIPanel? PlayerPanel { get; set; }

    public SkeletonAnimation? EnemyFigure { get; set; }

    public SkeletonAnimation? PlayerFigure { get; set; }

    /// <summary>Whether the run and both units are ready.</summary>
    public bool IsReady { get; private set; }

    protected override void Start() => SetUpAsync().Forget();

    private async Task SetUpAsync()
    {
        try
        {
            // Awaited first because Intent looks up its symbols in this registry.
            await SymbolIconRegistry.InitializeAsync();
            var stage = TableBootstrap.SlotStage.Get(BattleHudGalleryPage.StageId);
            _run.stageData = stage;
            _run.PlayerInventory.AddCurrency(24, false);
            var enemyData = stage == null ? null : TableBootstrap.Enemy.Get(stage.enemyInfo.enemyId);
            var playerData = TableBootstrap.Character.Get(BattleHudGalleryPage.PlayerId);
            // A missing stage also leaves enemyData null, so this check covers it, and stage can
            // be used without a null test below.
            if (enemyData == null || playerData == null)
            {
                Log.Error("[BattleHudGallery] The shipped tables lack the page's stage or units.");
                return;
            }

            // The modifiers are added before the units are spawned, so they are in place when
            // Spawn fills the hit points from maxHP.
            var modifiers = _run.statModifierManager;
            modifiers.GetManager(CampType.Player).AddModifier(StatModifierOrigin.BattleCard, StatModifierLifetime.Chapter, "gallery", StatusItem.atk, 15m);
            modifiers.GetManager(CampType.Player).AddModifier(StatModifierOrigin.StageStatEffect, StatModifierLifetime.Chapter, "gallery", StatusItem.critDamage, 20m);
            modifiers.GetManager(CampType.Enemy).AddModifier(StatModifierOrigin.StageStatEffect, StatModifierLifetime.Chapter, "gallery", StatusItem.def, -10m);
            _player = await Spawn(playerData, CampType.Player, stage!.enemyInfo.enemyType, modifiers);
            _enemy = await Spawn(enemyData, CampType.Enemy, stage.enemyInfo.enemyType, modifiers);
            // Spawn can return null; the page then stays unbound and IsReady stays false.
            if (_player?.stageCharacter == null || _enemy?.stageCharacter == null)
            {
                return;
            }

            _run.Player = _player.stageCharacter;
            _run.Enemy = _enemy.stageCharacter;
            _enemy.BuffManager?.TryApplyBuffById(_player, EnemyBuffs[0], 1);
            _player.BuffManager?.TryApplyBuffById(_player, PlayerBuffs[0], 1);
            // Starts the player with a shield of 30 percent of HP, rounded down: 300 for 1000.
            _player.ChangeShield(Math.Floor(_player.HP * 0.3m), false);

            Bind(EnemyPanel, _enemy, _enemyPlan);
            Bind(PlayerPanel, _player, _playerPlan);
            if (Stage != null)
            {
                // The source is set before ShowUI, so that the label has a run to read when it is
                // shown.
                Stage.BattleSource = () => _run;
                Stage.ShowUI();
            }

            if (Scrap != null)
            {
                Scrap.BattleSource = () => _run;
                Scrap.ShowUI();
            }

            if (Status != null)
            {
                Status.BattleSource = () => _run;
                Status.ShowUI();
            }

            // Two calls queue two enemy intents: the basic action, then the first skill if the
            // enemy has one.
            Plan();
            Plan();
            PlanPlayer();
            IsReady = true;
        }
        catch (OperationCanceledException)
        {
            // The page was left while it was being set up.
        }
    }

    private async Task<CharacterObject?> Spawn(CharacterData data, CampType camp, EnemyType enemyType, CampStatModifierManager modifiers)
    {
        // Only the enemy takes the stage's enemy type; the player is always created as Normal.
        var unit = new StageCharacter(CharacterVM.CreateReferenced(data, 1, camp == CampType.Enemy ? enemyType : EnemyType.Normal), FormationSlot.Front, camp);
        // Must come before maxHP is read below, as the unit gets its camp's modifiers through this
        // manager.
        unit.SetStatModifierManager(modifiers);
        var character = await StageObject.CreateCharacterAsync(unit.unitType, GameObject) as CharacterObject;
        if (character == null)
        {
            return null;
        }

        // The player stands on the left facing east and the enemy on the right facing west, so
        // they face each other. The token ends the wait when this object is destroyed.
        await character.ShowObjectAsync(unit, new System.Numerics.Vector3(camp == CampType.Player ? -1.5f : 1.5f, 0f, 0f),
            camp == CampType.Player ? FacingDirections.East : FacingDirections.West, DestroyCancellationToken);
        // Filled last, so the unit starts at its full maxHP with the modifiers in place.
        unit.hp = unit.maxHP;
        return character;
    }

    /// <summary>
    /// Points the panel's intent rows at the given plan before showing the unit, so that they do
    /// not first look for intents elsewhere. A panel that is not set is skipped.
    /// </summary>
    private static void Bind(CharacterBattleUIPanel? panel, CharacterObject unit, IActionIntentSource plan)
    {
        if (panel == null)
        {
            return;
        }

        foreach (var sub in panel.subUIs)
        {
            if (sub is CharacterIntentUI intents)
            {
                intents.SourceResolver = _ => plan;
            }
        }

        panel.ShowUI(unit);
    }

    public void Hit() => Strike(0.12m);

    public void HeavyHit() => Strike(0.35m);

    /// <summary>
    /// Hits both units for a share of their HP, shield first, then plays the hit animations.
    /// </summary>
    private void Strike(decimal share)
    {
        if (_enemy == null || _player == null)
        {
            return;
        }

        foreach (var unit in new[] { _enemy, _player })
        {
            // Rounded down but at least 1: a share of 0.12 takes 120 from an HP of 1000, while an
            // HP of 5 gives 0.6, which becomes 1.
            var damage = Math.Max(1m, Math.Floor(unit.HP * share));
            // Only what the shield did not absorb goes on to the hit points; a hit fully absorbed
            // causes no Damage call.
            var left = unit.DecreaseShield(damage);
            if (left > 0m)
            {
                unit.Damage(left, false, false, true);
            }
        }

        // Plays Hit once and queues a looping Idle behind it on the same track, so the figure does
        // not stop on the last frame.
        EnemyFigure?.AnimationState?.SetAnimation(0, "Hit", false);
        EnemyFigure?.AnimationState?.AddAnimation(0, "Idle", true, 0f);
        PlayerFigure?.AnimationState?.SetAnimation(0, "Hit", false);
        PlayerFigure?.AnimationState?.AddAnimation(0, "Idle", true, 0f);
        // A unit brought to zero is refilled by its full HP, so the page can go on being used.
        if (_enemy.currentHP <= 0m)
        {
            _enemy.Recovery(_enemy.HP, false);
        }

        if (_player.currentHP <= 0m)
        {
            _player.Recovery(_player.HP, false);
        }
    }

    public void Heal()
    {
        foreach (var unit in new[] { _enemy, _player })
        {
            // Heals a quarter of HP, rounded down: 250 for 1000. A unit not spawned yet is
            // skipped.
            unit?.Recovery(Math.Floor(unit.HP * 0.25m), false);
        }
    }

    public void Shield()
    {
        foreach (var unit in new[] { _enemy, _player })
        {
            unit?.AddShield(Math.Floor(unit.HP * 0.2m));
        }
    }

    /// <summary>Applies the next of the page's buffs to each unit and moves the run's stat modifiers.</summary>
    public void Buff()
    {
        if (_enemy == null || _player == null)
        {
            return;
        }

        // Raised before use, so the presses take entries 1, 2, 0 and so on, after the entry 0 that
        // set-up applied.
        _buffStep++;
        _enemy.BuffManager?.TryApplyBuffById(_player, EnemyBuffs[_buffStep % EnemyBuffs.Length], 1);
        _player.BuffManager?.TryApplyBuffById(_player, PlayerBuffs[_buffStep % PlayerBuffs.Length], 1);
        // The step number gives each press its own modifier key, such as "gallery-1" and then
        // "gallery-2".
        _run.statModifierManager.GetManager(CampType.Player)
            .AddModifier(StatModifierOrigin.BattleCard, StatModifierLifetime.Chapter, "gallery-" + _buffStep, StatusItem.def, 5m);
    }

    /// <summary>Announces the enemy's next skill as an intent.</summary>
    public void Plan()
    {
        if (_enemy?.stageCharacter?.characterVM?.Data is not { } data || _player == null)
        {
            return;
        }

        // The basic action comes first, so the list is never empty and the remainder below never
        // divides by zero.
        var ids = new List<int> { data.basicAction.skillId };
        foreach (var info in data.skills)
        {
            ids.Add(info.skillId);
        }

        // With two skills the list has three ids, and steps 0, 1, 2, 3 take entries 0, 1, 2, 0. An
        // id without a table row falls back to the basic action; if that is missing too, nothing
        // is queued, but the step has still advanced.
        var skill = TableBootstrap.Skill.Get(ids[_planStep++ % ids.Count]) ?? TableBootstrap.Skill.Get(data.basicAction.skillId);
        if (skill != null)
        {
            _enemyPlan.Add(Intent(_enemy, _player, skill));
        }
    }

    /// <summary>
    /// Queues up to three player intents, the basic action first. A skill without a table row is
    /// left out but still uses one of the three places.
    /// </summary>
    private void PlanPlayer()
    {
        if (_player?.stageCharacter?.characterVM?.Data is not { } data || _enemy == null)
        {
            return;
        }

        foreach (var info in new[] { data.basicAction }.Concat(data.skills).Take(3))
        {
            if (TableBootstrap.Skill.Get(info.skillId) is { } skill)
            {
                _playerPlan.Add(Intent(_player, _enemy, skill));
            }
        }
    }

    private static EnemyIntent Intent(CharacterObject owner, CharacterObject target, SkillData skill)
    {
        // The symbol comes from the skill's first action tag only. A skill without tags, or with a
        // tag the registry does not know, shows the attack symbol.
        var symbol = skill.actionTagIds.Length > 0 && SymbolIconRegistry.TryGetActionTag(skill.actionTagIds[0], out var tag) && tag != null
            ? tag.symbolType
            : SymbolType.Atk;
        return new EnemyIntent
        {
            Owner = owner.stageCharacter,
            Action = new BattleAction(owner, SkillTypes.ActiveSkill, skill),
            SymbolType = symbol,
            Target = target,
        };
    }

    /// <summary>Executes the enemy's first intent (it leaves its row) and lets the player's first one be cancelled.</summary>
    public void Execute()
    {
        // The first intent is only looked at here and then removed by its id, because the removal
        // carries the reason for the change. An empty plan is skipped.
        if (_enemyPlan.TryPeek(out var first) && first != null)
        {
            _enemyPlan.TryRemove(first.IntentId, ActionIntentChangeType.Executed, out _);
        }

        if (_playerPlan.TryPeek(out var own) && own != null)
        {
            _playerPlan.TryRemove(own.IntentId, ActionIntentChangeType.Canceled, out _);
        }

        // Refilled only once the row is empty: with three intents queued, the third call removes
        // the last and queues a new set. The enemy's row is refilled by Plan alone.
        if (_playerPlan.Count == 0)
        {
            PlanPlayer();
        }
    }

    public void GainScrap() => _run.PlayerInventory.AddCurrency(12, true);

    private static readonly (int ItemId, StatusItem Stat)[] GearEffects =
    {
        (105000003, StatusItem.turn_recovery),
        (104001001, StatusItem.doubleChance),
        (105000004, StatusItem.BurstRatio),
        (104005001, StatusItem.rerollChance),
    };

    private int _gearStep;
    private int _skillStep;

    /// <summary>Raises the next of the page's item stats as if it fired in battle (the support-gear toast).</summary>
    public void GearEffect()
    {
        var (itemId, stat) = GearEffects[_gearStep++ % GearEffects.Length];
        // An item for which no view model is found raises nothing, but the step has advanced, so
        // the next press tries the next item.
        if (StageItemVMFactory.GetRuntimeVM(itemId, 1) is { } vm)
        {
            ShowGearEffect.Trigger(new StageInventoryItem(_run.PlayerInventory, vm), stat);
        }
    }

    /// <summary>Uses a skill of the player's unit, then of the enemy, in turn (the skill banners).</summary>
    public void UseSkill()
    {
        // Even steps are the player's and odd ones the enemy's, starting with the player.
        var player = _skillStep++ % 2 == 0;
        var caster = player ? _player : _enemy;
        var data = caster?.stageCharacter?.characterVM?.Data;
        // The player uses one fixed skill. The enemy uses its first skill, or its basic action
        // when it has none. Without unit data the id is 0.
        var skillId = data == null ? 0 : player ? 202100001 : data.skills.Select(s => s.skillId).DefaultIfEmpty(data.basicAction.skillId).First();
        if (caster != null && TableBootstrap.Skill.Get(skillId) is { } skill)
        {
            // Only the event is raised: this method itself changes no hit points and takes no
            // intent from a plan.
            CharacterEvent.Trigger(CharacterEventTypes.UseSkill, new BattleAction(caster, SkillTypes.ActiveSkill, skill));
        }
    }
}
