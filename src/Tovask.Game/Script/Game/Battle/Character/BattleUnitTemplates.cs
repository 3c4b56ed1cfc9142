using System.Numerics;
using tovask.Engine.AI;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.Theme.Art;

namespace tovask
{
    /// <summary>
    /// The object templates of battle units ("CharacterObject", "BossObject") and of their skeleton models, registered
    /// with the template pool. A unit is a character object with its action controller, animator and binder, and an AI
    /// brain with four states: Idle, Execute (runs queued actions), WaveWalk and Dead. Models are the art library's figure skeleton, whose
    /// clips (Idle, Run, Attack, Attack_1 to Attack_3, Skill, Guard, Hit, Death; attacks and skills raise "Hit") and anchor
    /// bones (target_1, VFX_Head, VFX_Center, VFX_Skill) the unit relies on. Static; main thread.
    /// </summary>
    public static class BattleUnitTemplates
    {
        public const string CharacterObjectKey = "CharacterObject";
        public const string BossObjectKey = "BossObject";

        public const string IdleState = "Idle";
        public const string ExecuteState = "Execute";
        public const string WaveWalkState = "WaveWalk";
        public const string DeadState = "Dead";

        /// <summary>The skeleton of the art library that every unit model uses (clips and anchor bones included).</summary>
        public const string FigureSkeleton = "figure";

        /// <summary>Registers both unit templates and one model template per model key.</summary>
        public static void Register(IEnumerable<string> modelKeys)
        {
            PrefabPoolManager.RegisterTemplate(CharacterObjectKey, () => BuildUnit(CharacterObjectKey, UnitTypes.Character, boss: false));
            PrefabPoolManager.RegisterTemplate(BossObjectKey, () => BuildUnit(BossObjectKey, UnitTypes.Boss, boss: true));
            foreach (var key in modelKeys.Where(k => !string.IsNullOrEmpty(k)).Distinct(StringComparer.Ordinal))
            {
                PrefabPoolManager.RegisterTemplate(key, () => BuildModel(key));
            }
        }

        /// <summary>Registers the templates for every model the character and enemy tables name.</summary>
        public static void RegisterForTables()
        {
            var keys = new List<string>();
            if (TableBootstrap.IsCreated)
            {
                keys.AddRange(TableBootstrap.Character.Datas.Select(d => d.model));
                keys.AddRange(TableBootstrap.Enemy.Datas.Select(d => d.model));
            }

            Register(keys);
        }

        /// <summary>Formation points of the player's side: front, middle, back (world units, facing east).</summary>
        public static readonly IReadOnlyList<Vector3> PlayerFormationPoints = new[]
        {
            new Vector3(-1.5f, 0f, 0f), new Vector3(-3f, 0f, 0f), new Vector3(-4.5f, 0f, 0f),
        };

        /// <summary>Formation points of the enemies' side: front, middle, back and the boss's place.</summary>
        public static readonly IReadOnlyList<Vector3> EnemyFormationPoints = new[]
        {
            new Vector3(1.5f, 0f, 0f), new Vector3(3f, 0f, 0f), new Vector3(4.5f, 0f, 0f), new Vector3(3f, 0.5f, 0f),
        };

        /// <summary>
        /// Builds the battlefield under <paramref name="parent"/>: its stage field with three player and four enemy
        /// formation points, and the manager that owns them (initialised once the points exist).
        /// </summary>
        public static StageObjectManager BuildBattlefield(GameObject? parent)
        {
            var field = new GameObject("StageField", parent);
            field.SetActive(false);
            SceneTransform.Of(field);
            var manager = field.AddComponent<StageObjectManager>();
            manager.stageField = field;
            manager.playerFormation = FormationPoints(field, "Player", PlayerFormationPoints);
            manager.enemiesFormation = FormationPoints(field, "Enemy", EnemyFormationPoints);
            field.SetActive(true);
            return manager;
        }

        private static List<GameObject?> FormationPoints(GameObject field, string camp, IReadOnlyList<Vector3> positions) =>
            positions.Select((position, index) =>
            {
                var point = new GameObject(camp + "Formation_" + index, field);
                SceneTransform.Of(point).LocalPosition = position;
                return (GameObject?)point;
            }).ToList();

        private static GameObject BuildUnit(string name, UnitTypes unitType, bool boss)
        {
            var root = new GameObject(name);
            SceneTransform.Of(root);
            var animatorNode = new GameObject("Animator", root);
            var animator = animatorNode.AddComponent<CharacterAnimator>();
            var binder = animatorNode.AddComponent<CharacterAnimBinder>();
            binder.anim = animator;
            root.AddComponent<BattleActionController>();
            BuildBrain(root);
            var unit = boss ? root.AddComponent<BossObject>() : root.AddComponent<CharacterObject>();
            unit.unitType = unitType;
            unit.CharacterBoundsExtents = new Vector3(0.4f, 0.6f, 0f);
            return root;
        }

        private static void BuildBrain(GameObject root)
        {
            var node = new GameObject("Brain", root);
            var brain = node.AddComponent<AIBrain>();
            brain.Owner = root;
            brain.AddState(IdleState)
                .Add(node.AddComponent<AIAction_PlayIdle>())
                .When(node.AddComponent<AIDecision_IsDead>(), DeadState)
                .When(node.AddComponent<AIDecision_IsWaveWalk>(), WaveWalkState)
                .When(node.AddComponent<AIDecision_HasReadyAction>(), ExecuteState);
            brain.AddState(ExecuteState)
                .Add(node.AddComponent<AIAction_ExecReadyActionCycle>())
                .When(node.AddComponent<AIDecision_IsDead>(), DeadState)
                .When(node.AddComponent<AIDecision_ActionDone>(), IdleState);
            brain.AddState(WaveWalkState)
                .Add(node.AddComponent<AIAction_WaveChangeLoop>())
                .When(node.AddComponent<AIDecision_IsDead>(), DeadState)
                .When(node.AddComponent<AIDecision_NotWaveWalk>(), IdleState);
            brain.AddState(DeadState)
                .Add(node.AddComponent<AIAction_DeadIdle>());
        }

        /// <summary>A model instance: the art library's figure skeleton; without it the instance has no skeleton and the unit's load fails.</summary>
        private static GameObject BuildModel(string key)
        {
            var model = new GameObject(key);
            SceneTransform.Of(model);
            var data = ArtLibrary.FindSkeleton(FigureSkeleton);
            if (data != null)
            {
                model.AddComponent<SkeletonAnimation>().SkeletonData = data;
            }

            return model;
        }
    }
}
