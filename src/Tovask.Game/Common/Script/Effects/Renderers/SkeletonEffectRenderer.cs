/*
 * Plays one skeletal animation at a time and reports its end through the track's event, so no
 * per-frame polling is needed. Play replaces the earlier subscription, starts the chosen animation
 * and, for a non-looping play with a callback, subscribes to the new track. The track and its
 * handler are kept together, and both Play and StopAndClear detach them first, which drops an
 * unfinished play's callback.
 */
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.UI;

namespace tovask.Effect;

/// <summary>
/// Plays a skeletal animation of its template on track 0; a non-looping play completes with the track's completion
/// event. Skins and animations are chosen by index, clamped to the skeleton's lists. Without skeleton data a play
/// completes at once. Main thread.
/// </summary>
public sealed class SkeletonEffectRenderer : Behaviour, IEffectRenderer
{
    private SkeletonAnimation? _skel;
    private SortingGroup? _sortingGroup;
    private TrackEntry? _track;
    /// <summary>
    /// Kept because removing an event handler needs the same delegate that was added.
    /// </summary>
    private Action<TrackEntry>? _trackComplete;

    public GameObject Root => GameObject;

    protected override void Awake()
    {
        _skel = GameObject.GetComponent<SkeletonAnimation>();
        _sortingGroup = GameObject.GetComponent<SortingGroup>();
    }

    public void SetSorting(string layer, int order)
    {
        if (string.IsNullOrEmpty(layer))
        {
            return;
        }

        // Adds a group only when none was found, then keeps it for later calls.
        var group = _sortingGroup ?? GameObject.AddComponent<SortingGroup>();
        _sortingGroup = group;
        group.SortingLayerName = layer;
        group.SortingOrder = order;
    }

    public void SetPaused(bool paused)
    {
        if (_skel != null)
        {
            _skel.TimeScale = paused ? 0f : 1f;
        }
    }

    public void SetUnscaledTime(bool unscaled)
    {
        if (_skel != null)
        {
            _skel.UnscaledTime = unscaled;
        }
    }

    public void SetSkin(int skinIndex)
    {
        var data = _skel?.SkeletonData;
        if (data == null || data.Skins.Count == 0)
        {
            return;
        }

        // With three skins, index 5 becomes 2 and index -1 becomes 0.
        var index = Math.Clamp(skinIndex, 0, data.Skins.Count - 1);
        var name = data.Skins[index].Name;
        Log.Info("[SkeletonEffectRenderer] Skin " + name + " (" + index + ")");
        _skel!.Skeleton?.SetSkin(name);
        // Resets the slots so that they show the new skin's attachments; the animation is then
        // applied again to restore the current pose.
        _skel.Skeleton?.SetSlotsToSetupPose();
        if (_skel.Skeleton != null)
        {
            _skel.AnimationState?.Apply(_skel.Skeleton);
        }
    }

    public void Play(int animationIndex, bool loop, Action? onComplete)
    {
        Unsubscribe();
        var data = _skel?.SkeletonData;
        var state = _skel?.AnimationState;
        // With nothing to animate, only a non-looping play reports completion.
        if (data == null || state == null || data.Animations.Count == 0)
        {
            if (!loop)
            {
                onComplete?.Invoke();
            }

            return;
        }

        var animation = data.Animations[Math.Clamp(animationIndex, 0, data.Animations.Count - 1)];
        _track = state.SetAnimation(0, animation, loop);
        if (!loop && onComplete != null)
        {
            _trackComplete = _ =>
            {
                // Detaches before the callback, so it runs once, and a Play started inside it
                // keeps its own subscription.
                Unsubscribe();
                onComplete();
            };
            _track.Complete += _trackComplete;
        }
    }

    public void StopAndClear()
    {
        // Detaches before the tracks are cleared, so stopping cannot reach the callback.
        Unsubscribe();
        _skel?.AnimationState?.ClearTracks();
        _skel?.Skeleton?.SetToSetupPose();
    }

    private void Unsubscribe()
    {
        if (_track != null && _trackComplete != null)
        {
            _track.Complete -= _trackComplete;
        }

        _track = null;
        _trackComplete = null;
    }
}
