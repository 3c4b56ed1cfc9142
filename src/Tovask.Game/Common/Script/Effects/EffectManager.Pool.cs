using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Effect;

/// <summary>The pool of handles the effect manager keeps for each effect type.</summary>
public partial class EffectManager
{
    /// <summary>
    /// The handles of one effect type: a last-in-first-out stack of idle ones and a count of those handed out. Main
    /// thread.
    /// </summary>
    public sealed class EffectTypePool
    {
        private readonly EffectManager _mgr;
        private readonly string _key;
        private readonly GameObject _root;
        // The idle handles as a stack, its top last: one can be taken out from the middle without making anything.
        private readonly List<EffectHandle> _idle = new();
        private PoolProfile _profile;
        private int _activeCount;

        public EffectTypePool(EffectManager mgr, string key, GameObject root, PoolProfile profile)
        {
            _mgr = mgr;
            _key = key;
            _root = root;
            _profile = profile;
        }

        public PoolProfile Profile => _profile;

        public int ActiveCount => _activeCount;

        public int IdleCount => _idle.Count;

        public int TotalCount => _activeCount + _idle.Count;

        public void SetProfile(PoolProfile p) => _profile = p;

        /// <summary>The asset catalog's and the manager's template versions when the key was last found to have no
        /// template (see <see cref="EffectManager.HasTemplate(EffectTypePool, string)"/>).</summary>
        internal long MissingAtCatalog { get; set; } = -1;

        internal int MissingAtTemplates { get; set; } = -1;

        /// <summary>Set for the types a battle plays again and again: the pool keeps every handle it grew to, idle
        /// culling leaves them, so a later stage's plays make none.</summary>
        public bool KeepsGrownHandles { get; set; }

        /// <summary>The most recently returned handle, or a new active, unbound one.</summary>
        public EffectHandle Get()
        {
            EffectHandle handle;
            if (_idle.Count == 0)
            {
                var go = new GameObject(_key, _root);
                go.AddComponent<RectTransform>();
                handle = go.AddComponent<EffectHandle>();
                handle.EffectType = _key;
                handle.Owner = _mgr;
            }
            else
            {
                handle = _idle[^1];
                _idle.RemoveAt(_idle.Count - 1);
            }

            handle.IsIdle = false;
            _activeCount++;
            return handle;
        }

        /// <summary>Takes a handle back: despawned, under the pool root, on the idle stack (destroyed instead when the
        /// stack already holds the pool's maximum), with its idle clock started.</summary>
        public void Release(EffectHandle h)
        {
            if (h.IsDestroyed || h.IsIdle)
            {
                return;
            }

            _activeCount = Math.Max(0, _activeCount - 1);
            h.Despawn();
            if (h.IsDestroyed)
            {
                return;
            }

            if (_idle.Count >= _profile.maxPool)
            {
                h.Culling = true;
                GameObject.Destroy(h.GameObject);
                if (TotalCount == 0)
                {
                    _mgr.ReleaseTemplateIfUnused(_key);
                }

                return;
            }

            // Last under the root (a handle that is there already stays, and the tree does not change).
            var root = _root;
            if (root.ChildCount == 0 || !ReferenceEquals(root.GetChild(root.ChildCount - 1), h.GameObject))
            {
                h.GameObject.SetParent(root);
            }

            h.IsIdle = true;
            _idle.Add(h);

            // A pool that keeps the handles it grew to culls none: its releases wait for no deadline (a battle's
            // bursts of hits released seventy-odd at once, and the waiting list grew in play).
            if (!KeepsGrownHandles)
            {
                _mgr.StartCull(this, h);
            }
        }

        /// <summary>At a handle's idle deadline: destroys it when it is still idle and more than the profile's minimum
        /// are idle; releases the template when the type has no handle left.</summary>
        internal void CullIfStillIdle(EffectHandle h)
        {
            if (KeepsGrownHandles || !_idle.Contains(h) || _idle.Count <= _profile.minRetain)
            {
                return;
            }

            Remove(h);
            h.IsIdle = false;
            if (!h.IsDestroyed)
            {
                h.Culling = true;
                GameObject.Destroy(h.GameObject);
            }

            if (TotalCount == 0)
            {
                _mgr.ReleaseTemplateIfUnused(_key);
            }
        }

        /// <summary>Drops a handle that was destroyed from outside: from the idle stack, or from the handed-out count
        /// (running its play's callback).</summary>
        internal void Forget(EffectHandle h)
        {
            if (h.IsIdle)
            {
                Remove(h);
                h.IsIdle = false;
                return;
            }

            _activeCount = Math.Max(0, _activeCount - 1);
            h.ReleaseDestroyed();
        }

        private void Remove(EffectHandle h)
        {
            var at = _idle.LastIndexOf(h);
            if (at >= 0)
            {
                _idle.RemoveAt(at);
            }
        }
    }
}
