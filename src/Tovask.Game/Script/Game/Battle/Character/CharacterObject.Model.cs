using System.Globalization;
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.UI;

namespace tovask
{
    public partial class CharacterObject
    {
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
            aimTransform = CreateAnchor(unitObject, kept, 0, AnchorNames[0]);
            topTransform = CreateAnchor(unitObject, kept, 1, AnchorNames[1]);
            centerTransform = CreateAnchor(unitObject, kept, 2, AnchorNames[2]);
            skillTransform = CreateAnchor(unitObject, kept, 3, AnchorNames[3]);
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

            var transform = NewAnchor(parent, model, name, follows, out var follower);
            if (follower != null)
            {
                _anchorFollowers[_anchorFollowerCount++] = follower;
            }

            return transform;
        }

        private static SceneTransform NewAnchor(GameObject parent, SkeletonAnimation? model, string name, bool follows, out BoneFollower? follower)
        {
            var anchor = new GameObject(name, parent);
            var transform = SceneTransform.Of(anchor);
            follower = null;
            if (follows)
            {
                follower = anchor.AddComponent<BoneFollower>();
                follower.SkeletonAnimation = model;
                follower.BoneName = name;
                // Followed again after every advance of the model (see _UpdateModel).
                follower.RefollowedAfterEachPose = true;
            }

            return transform;
        }

        /// <summary>
        /// Makes on a model instance made ahead, before it waits in its pool, what a unit's set-up of a new model makes
        /// on it: its four anchors (kept, see <see cref="ModelAnchors"/>) and its sorting group, each as that set-up makes
        /// it, so that the unit that takes the model takes them as new and makes nothing, and room for its first plays.
        /// Nothing for an instance without a skeleton or one that keeps anchors already.
        /// </summary>
        public static void PrepareModel(GameObject instance)
        {
            var skeleton = instance.GetComponentInChildren<SkeletonAnimation>(true);
            if (skeleton == null || instance.GetComponent<ModelAnchors>() != null)
            {
                return;
            }

            var anchors = new SceneTransform[AnchorNames.Length];
            for (var i = 0; i < anchors.Length; i++)
            {
                var name = AnchorNames[i];
                anchors[i] = NewAnchor(instance, skeleton, name, skeleton.Skeleton?.FindBone(name) != null, out _);
            }

            instance.GetOrAddComponent<SortingGroup>().SortingLayerName = LayerManager.CharactersSortingLayer;
            instance.AddComponent<ModelAnchors>().Keep(anchors[0], anchors[1], anchors[2], anchors[3]);

            // A unit plays its clips on one track and follows the four anchors.
            skeleton.Reserve(1, anchors.Length);
        }

        // The anchors of a model, in the order they are made: aim, top, center, skill.
        private static readonly string[] AnchorNames = ["target_1", "VFX_Head", "VFX_Center", "VFX_Skill"];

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
    }
}
