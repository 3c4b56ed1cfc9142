using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;

namespace tovask
{
    /// <summary>
    /// The four anchors a unit made on a pooled model instance, kept on the instance when the unit gives the model up,
    /// so the next unit it serves takes them instead of making its own. An anchor is taken again only when it stands
    /// exactly as a new one would: alive, active, enabled, on layer 0, with nothing under it and nothing on it but its
    /// transform (and its bone follower when the bone exists), its transform at the origin at scale 1; it is put last
    /// under the model, as a new anchor is. Anything else is destroyed and a new anchor made. Main thread.
    /// </summary>
    public sealed class ModelAnchors : Component
    {
        private readonly SceneTransform?[] _anchors = new SceneTransform?[4];

        /// <summary>True when <paramref name="anchor"/> is one of the kept anchors.</summary>
        public bool Holds(SceneTransform anchor)
        {
            // A loop of its own: the generic search would make the transforms' default comparer at a unit's first clear.
            foreach (var kept in _anchors)
            {
                if (ReferenceEquals(kept, anchor))
                {
                    return true;
                }
            }

            return false;
        }

        public void Keep(SceneTransform aim, SceneTransform top, SceneTransform center, SceneTransform skill)
        {
            _anchors[0] = aim;
            _anchors[1] = top;
            _anchors[2] = center;
            _anchors[3] = skill;
        }

        /// <summary>The kept anchor of place <paramref name="index"/> set up as new (transform reset, put last), or none
        /// when it does not stand as a new one (it is then destroyed).</summary>
        public SceneTransform? TakeAsNew(int index, string name, bool follows)
        {
            var anchor = _anchors[index];
            _anchors[index] = null;
            if (anchor == null || anchor.IsDestroyed)
            {
                return null;
            }

            var node = anchor.GameObject;
            if (!StandsAsNew(node, anchor, name, follows))
            {
                Engine.Scene.GameObject.Destroy(node);
                return null;
            }

            anchor.LocalPosition = Vector3.Zero;
            anchor.LocalScale = Vector3.One;
            node.SetAsLastSibling();
            return anchor;
        }

        private bool StandsAsNew(Engine.Scene.GameObject node, SceneTransform anchor, string name, bool follows)
        {
            if (!ReferenceEquals(node.Parent, GameObject) || node.Name != name || !node.ActiveSelf || node.Layer != 0 || node.ChildCount != 0
                || !anchor.Enabled)
            {
                return false;
            }

            var components = node.Components;
            if (components.Count != (follows ? 2 : 1) || !ReferenceEquals(components[0], anchor))
            {
                return false;
            }

            return !follows || components[1] is BoneFollower { Enabled: true, IsDestroyed: false };
        }
    }
}
