/*
 * Compares a skeleton and animation state that were used and then reset with a freshly built pair
 * on the same SkeletonData. The used pair is first loaded with leftovers, then ResetToNew is
 * called on both of its halves. Looks reduces a pair to one string, compared right after the reset
 * and again after each step of an identical play-through. Events go to one shared list, tagged by
 * pair, so listeners that outlive the reset show up as well.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Skeleton;

namespace tovask.Tests.Engine.Skeleton;

/// <summary>A figure shown again (a banner's) is set back rather than made anew: from then on it must play, pose and
/// notify exactly as a new skeleton and animation state of the same data.</summary>
public sealed class FigureResetTests
{
    /// <summary>
    /// The skins hold no parts because only their names are compared. Attack's second key also
    /// changes position and scale, so a leftover in either would show in the pose.
    /// </summary>
    private static SkeletonData Data()
    {
        var d = new SkeletonData("hero");
        d.Bones.Add(new BoneData("root", -1, Vector2.Zero));
        d.Bones.Add(new BoneData("arm", 0, new Vector2(10, 0)));
        d.Bones.Add(new BoneData("hand", 1, new Vector2(4, 0)));
        d.Skins.Add(new SkinData("plain", new Dictionary<string, SkinPart>()));
        d.Skins.Add(new SkinData("gold", new Dictionary<string, SkinPart>()));
        d.Animations.Add(new SkeletonAnimationData("Idle", 1f)
            .Key(0, new BoneKey(0, Vector2.Zero, 0)).Key(0, new BoneKey(1, Vector2.Zero, 30))
            .Key(1, new BoneKey(0, Vector2.Zero, 0)).Key(1, new BoneKey(1, Vector2.Zero, 90)));
        d.Animations.Add(new SkeletonAnimationData("Attack", 0.5f).Event(0.2f, "Hit")
            .Key(1, new BoneKey(0, Vector2.Zero, 0)).Key(1, new BoneKey(0.5f, new Vector2(5, 0), -40, 2f)));
        d.Animations.Add(new SkeletonAnimationData("Wave", 0.4f).Key(2, new BoneKey(0, Vector2.Zero, 45)));
        return d;
    }

    /// <summary>
    /// Float text in .NET round-trips, so equal strings mean equal values, not merely close ones.
    /// The track count is part of the string, so empty slots left behind count as a difference; "-"
    /// marks a track without an entry, such as track 1 when only 0 and 2 are used.
    /// </summary>
    private static string Looks(tovask.Engine.Skeleton.Skeleton s, AnimationState a) =>
        $"{s.Skin?.Name} {s.Tint} {s.FlipX} {s.FlipY} {a.TimeScale} tracks {a.Tracks.Count}: "
        + string.Join(",", a.Tracks.Select(t => t == null ? "-" : $"{t.Animation.Name}@{t.TrackTime}"))
        + " | " + string.Join(";", s.Bones.Select(b => $"{b.WorldPosition} {b.WorldRotation} {b.WorldScale} {b.Position} {b.Rotation} {b.Scale}"));

    [Fact]
    public void A_figure_set_back_after_playing_plays_poses_and_notifies_as_a_new_one()
    {
        var data = Data();
        var skeleton = new tovask.Engine.Skeleton.Skeleton(data);
        var state = new AnimationState(data);

        // Everything a show can leave behind: a skin, tint, flip, a hand-moved bone, two tracks (one queued), a speed,
        // listeners, a kept pose.
        var heard = new List<string>();
        state.Event += (_, e) => heard.Add("old " + e.Name);
        skeleton.SetSkin("gold");
        skeleton.Tint = new Color(10, 20, 30, 40);
        skeleton.FlipX = true;
        skeleton.FlipY = true;
        state.TimeScale = 2f;
        var oldEntry = state.SetAnimation(0, "Attack", false)!;
        state.AddAnimation(0, "Idle", true, 0f);
        state.SetAnimation(2, "Wave", true);
        for (var i = 0; i < 7; i++)
        {
            state.Update(0.05f);
            skeleton.KeepPose(state);
        }

        // Set after the last KeepPose, so no later pose covers it before the reset.
        skeleton.Bones[1].Rotation = 77f;
        var oldEnds = 0;
        oldEntry.End += _ => oldEnds++;

        skeleton.ResetToNew();
        state.ResetToNew();
        // Drops what the first show raised. If the "old" listener survived the reset, the "Hit" of
        // the next play would add "old Hit" and break the final comparison.
        heard.Clear();
        var fresh = new tovask.Engine.Skeleton.Skeleton(data);
        var freshState = new AnimationState(data);
        Assert.Equal(Looks(fresh, freshState), Looks(skeleton, state));
        Assert.True(oldEntry.IsEnded);
        Assert.Equal(0, oldEnds); // a new state would not have told the old entries anything

        // Both pairs get the same calls in the same order; only the tag differs, so any difference
        // later comes from the reset.
        foreach (var (s, a, tag) in new[] { (skeleton, state, "reset"), (fresh, freshState, "new") })
        {
            a.Event += (_, e) => heard.Add(tag + " " + e.Name);
            s.SetSkin("plain");
            a.SetAnimation(0, "Attack", false);
            a.AddAnimation(0, "Idle", true, 0f);
        }

        // Thirty steps of 0.04 s make 1.2 s: Attack to its end at 0.5 s, then the queued Idle for
        // about 0.7 s. Comparing at each step also catches a difference that later evens out.
        for (var i = 0; i < 30; i++)
        {
            foreach (var (s, a) in new[] { (skeleton, state), (fresh, freshState) })
            {
                a.Update(0.04f);
                s.KeepPose(a);
            }

            Assert.Equal(Looks(fresh, freshState), Looks(skeleton, state));
        }

        // One "Hit" from each pair, as Attack plays once. The reset pair comes first because it is
        // updated first within a step.
        Assert.Equal(new[] { "reset Hit", "new Hit" }, heard);
    }
}
