/*
 * Checks the effect manager from request to reuse: a play takes a handle from the pool of its
 * type, binds an instance of the template once that is loaded, runs it, calls back and returns the
 * handle. Templates are registered under string keys before anything plays, and the tests work on
 * the one shared manager instance. Game calls run through Do, and Step lets loads, particles and
 * idle culling advance. The results are read from the handle's state, the pool's counts and the
 * cached templates. Later tests compare effects prepared ahead with ones bound at their play.
 */
using System.Numerics;
using System.Reflection;
using tovask.Effect;
using tovask.Engine.Assets;
using tovask.Engine.Particles;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using tovask.Tests.Game.Assets;

namespace tovask.Tests.Game.Effects;

public sealed class EffectManagerTests : AssetTest
{
    /// <summary>
    /// The key of the template that most tests play; it names both the pool and the handle's
    /// object.
    /// </summary>
    private const string Burst = "Test_Burst";

    // The same template as the burst under another key, for a type nothing prepared.
    private const string FreshBurst = "Test_Burst_Fresh";

    public EffectManagerTests()
    {
        AssetSystem.RegisterTemplate(Burst, BuildBurst);
        AssetSystem.RegisterTemplate(FreshBurst, BuildBurst);
        Effects = EffectManager.Instance!;
    }

    /// <summary>
    /// Builds a short effect with a known end: five particles at time zero, each living 0.2
    /// seconds, inside a duration of 0.3.
    /// </summary>
    private static GameObject BuildBurst()
    {
        var go = new GameObject("burst");
        go.AddComponent<RectTransform>();
        var ps = go.AddComponent<ParticleSystem>();
        ps.Duration = 0.3f;
        ps.Emitter.LifetimeMin = 0.2f;
        ps.Emitter.LifetimeMax = 0.2f;
        ps.Emitter.SpeedMin = 50;
        ps.Emitter.SpeedMax = 150;
        ps.Emitter.Bursts.Add(new ParticleBurst(0f, 5));
        return go;
    }

    private EffectManager Effects { get; }

    /// <summary>
    /// A constructed request has scale one, no offset, no parent and unscaledTime false. Validity
    /// depends on the type alone: null and empty are both refused.
    /// </summary>
    [Fact]
    public void Requests_default_to_an_unscaled_free_play_and_are_valid_only_with_a_type()
    {
        Assert.False(EffectRequest.Default.IsValid);
        var fromDefault = EffectRequest.Default;
        fromDefault.effectType = Burst;
        Assert.True(fromDefault.IsValid);
        Assert.False(new EffectRequest(null!).IsValid);
        Assert.False(new EffectRequest("").IsValid);

        var r = new EffectRequest("fx");
        Assert.Equal((0, 0, false, "", 0, false), (r.skinIndex, r.animationIndex, r.loop, r.sortingLayer, r.sortingOrder, r.unscaledTime));
        Assert.Equal((Vector3.Zero, Vector3.One, Quaternion.Identity, "", null, null),
            (r.localPosition, r.localScale, r.localRotation, r.icon, r.parent, r.callBack));

        // The request is a value type, so changing one copy leaves the other at scale one.
        var copy = r;
        r.SetScale(new Vector3(2, 2, 2));
        Assert.Equal(new Vector3(2, 2, 2), r.localScale);
        Assert.Equal(Vector3.One, copy.localScale);
    }

    [Fact]
    public void Versions_count_from_one_skip_zero_on_wrap_and_guard_inactive_handles()
    {
        var handle = Do(() => Effects.GetOrCreatePool("plain")!.Get());
        // Zero marks a handle that was never configured, which is why counting skips it later.
        Assert.Equal(0, handle.RequestVersion);
        var versions = Enumerable.Range(0, 3).Select(_ => handle.Configure(new EffectRequest("plain"))).ToArray();
        Assert.Equal([1, 2, 3], versions);
        Assert.True(handle.IsValidRequest(3, "plain"));
        // Only the newest version counts, so a caller that still holds version 2 cannot act on the
        // play that replaced it.
        Assert.False(handle.IsValidRequest(2, "plain"));
        Assert.False(handle.IsValidRequest(3, "other"));

        handle.GameObject.SetActive(false);
        Assert.False(handle.IsValidRequest(3, "plain"));

        // The private field is set by reflection, because the overflow cannot be reached by
        // counting. The maximum wraps to the minimum, and -1 goes to 1 because 0 is skipped.
        typeof(EffectHandle).GetField("_requestVersion", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(handle, int.MaxValue);
        handle.InvalidateRequest();
        Assert.Equal(int.MinValue, handle.RequestVersion);
        typeof(EffectHandle).GetField("_requestVersion", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(handle, -1);
        handle.InvalidateRequest();
        Assert.Equal(1, handle.RequestVersion);
    }

    /// <summary>
    /// The lowest values are 0 handles kept, 1 in the pool and 0.1 seconds idle, so (-3, 0, 0.02)
    /// becomes (0, 1, 0.1). The middle row is within range and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(-3, 0, 0.02f, 0, 1, 0.1f)]
    [InlineData(2, 8, 3f, 2, 8, 3f)]
    [InlineData(0, -5, -1f, 0, 1, 0.1f)]
    public void Pool_profiles_are_clamped_and_reach_an_existing_pool(int minRetain, int maxPool, float idle, int wantMin, int wantMax, float wantIdle)
    {
        // Made before its profile is set, so the pool starts on the fallback and has to be
        // switched over by SetPoolProfile.
        var pool = Do(() => Effects.GetOrCreatePool("clamped")!);
        Assert.Same(Effects.GetProfile(""), pool.Profile);

        Effects.SetPoolProfile("clamped", minRetain, maxPool, idle);
        // An empty type is ignored; the fallback read at the end still has its 1, 32 and 15 and
        // not these nines.
        Effects.SetPoolProfile("", 9, 9, 9);

        var p = Effects.GetProfile("clamped");
        Assert.Equal((wantMin, wantMax, wantIdle), (p.minRetain, p.maxPool, p.idleSeconds));
        Assert.Same(p, pool.Profile);
        var fallback = Effects.GetProfile("unknown");
        Assert.Equal((1, 32, 15f), (fallback.minRetain, fallback.maxPool, fallback.idleSeconds));
    }

    [Fact]
    public void A_first_play_binds_when_its_template_arrives_completes_and_returns_to_its_pool()
    {
        var ended = 0;
        // The handle comes back active at once, before its template is there; the renderer is
        // bound in a later frame.
        var handle = Do(() => Effects.Play(new EffectRequest(Burst, callBack: () => ended++)))!;
        Assert.NotNull(handle);
        Assert.True(handle.GameObject.ActiveSelf);

        Step(3);
        Assert.IsType<ParticleEffectRenderer>(handle.Renderer);
        // The effect is short, so it may be over already; what is excluded is a handle that was
        // bound but neither plays nor went back.
        Assert.True(handle.IsPlaying || handle.IsIdle);

        Step(12);
        var pool = Effects.FindPool(Burst)!;
        Assert.True(handle.IsIdle);
        Assert.False(handle.GameObject.ActiveSelf);
        Assert.Equal((0, 1), (pool.ActiveCount, pool.IdleCount));
        Assert.Equal(1, ended);

        // The warm handle is taken again and plays within the same call.
        var again = Do(() => Effects.Play(new EffectRequest(Burst)))!;
        Assert.Same(handle, again);
        // The template is cached and the instance still on the handle, so no frame is needed
        // before it plays.
        Assert.True(again.IsPlaying);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_handle_despawned_twice_goes_back_to_its_pool_once()
    {
        var ended = 0;
        var handle = Do(() => Effects.Play(new EffectRequest(Burst, loop: true, callBack: () => ended++)))!;
        Step(3);
        Effects.Despawn(handle);
        // The second call must change nothing: one idle entry and one callback, even though the
        // effect was a looping one cut short.
        Effects.Despawn(handle);

        var pool = Effects.FindPool(Burst)!;
        Assert.Equal((0, 1, 1), (pool.ActiveCount, pool.IdleCount, ended));
        // Had the handle been stored twice, these two plays would both receive it.
        var (a, b) = Do(() => (Effects.Play(new EffectRequest(Burst, loop: true))!, Effects.Play(new EffectRequest(Burst, loop: true))!));
        Assert.NotSame(a, b);
        Assert.Equal(2, pool.ActiveCount);
    }

    [Fact]
    public void A_looping_play_stays_out_until_it_is_despawned()
    {
        var handle = Do(() => Effects.Play(new EffectRequest(Burst, loop: true)))!;
        // Twice the 15 steps after which the same template, played once, is back in its pool.
        Step(30);
        Assert.True(handle.IsPlaying);
        Assert.False(handle.IsIdle);
    }

    [Fact]
    public void A_handle_destroyed_with_its_parent_leaves_the_pool_and_the_last_one_releases_the_template()
    {
        // With nothing to retain, the pool may fall to zero handles, which is what lets the
        // template go.
        Effects.SetPoolProfile(Burst, 0, 4, 1f);
        var ended = 0;
        var parent = new GameObject("unit");
        var handle = Do(() => Effects.Play(new EffectRequest(Burst, loop: true, parent: parent, callBack: () => ended++)))!;
        Step(3);
        Assert.Same(parent, handle.GameObject.Parent);
        Assert.True(Effects.IsTemplateCached(Burst));

        // The handle sits under the parent and is destroyed with it. The pool must notice by
        // itself, call back once and release the template with its last handle.
        GameObject.Destroy(parent);

        var pool = Effects.FindPool(Burst)!;
        Assert.Equal((0, 0, 1), (pool.TotalCount, pool.IdleCount, ended));
        Assert.False(Effects.IsTemplateCached(Burst));
        Assert.False(AddressablesManager.IsLoaded(Burst));
        // Despawning the destroyed handle must not put it back among the idle ones.
        Effects.Despawn(handle);
        Assert.Equal(0, pool.IdleCount);
    }

    [Fact]
    public void A_handle_despawned_while_its_template_loads_is_bound_only_for_its_newer_request()
    {
        var handle = Do(() => Effects.Play(new EffectRequest(Burst, loop: true)))!;
        // Given back before its load has finished, so that load belongs to a version that is no
        // longer current.
        Effects.Despawn(handle);
        var reused = Do(() => Effects.Play(new EffectRequest(Burst, loop: true)))!;
        Assert.Same(handle, reused);

        Step(5);
        Assert.NotNull(handle.Renderer);
        Assert.True(handle.IsPlaying);
        // One child means one instance: the older load did not bind a second one to the reused
        // handle.
        Assert.Single(handle.GameObject.Children);
    }

    [Fact]
    public void Idle_handles_above_the_minimum_are_culled_after_their_idle_time()
    {
        Effects.SetPoolProfile(Burst, 0, 4, 0.1f);
        var handle = Do(() => Effects.Play(new EffectRequest(Burst, loop: true)))!;
        Step(3);
        Effects.Despawn(handle);
        Step(2);
        // Soon after the release the handle is still kept, and its template with it.
        Assert.True(Effects.IsTemplateCached(Burst));

        // Culling comes up to half a second after the idle time of 0.1 seconds, so these steps
        // have to cover both.
        Step(8);
        Assert.True(handle.GameObject.IsDestroyed);
        Assert.Equal(0, Effects.FindPool(Burst)!.TotalCount);
        Assert.False(Effects.IsTemplateCached(Burst));
    }

    // A bare handle ends a play without a template at once; one carrying something else goes through the whole play
    // (activated, placed under the parent, the load tried). Both must leave the handle and its pool alike.
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_play_without_a_template_ends_at_once_with_its_handle_last_under_the_pool_root(bool uiParent, bool bare)
    {
        const string Missing = "Test_NoSuchEffect";
        var parent = new GameObject("unit");
        if (uiParent)
        {
            parent.AddComponent<RectTransform>();
        }

        // Stays under the parent throughout, so the later check on the parent's children shows
        // that only the handle left.
        var sibling = new GameObject("other", parent);
        var pool = Do(() => Effects.GetOrCreatePool(Missing)!);
        // Made and given back beforehand, so the play under test has to take this very handle and
        // its version can be compared.
        var first = Do(() => pool.Get());
        Effects.Despawn(first);
        // Another type's handle comes after it under the pool root.
        Do(() => Effects.GetOrCreatePool("Test_Other")!.Get());
        // Any further component is enough to send the handle through the whole play.
        if (!bare)
        {
            first.GameObject.AddComponent<Marker>();
        }

        var ended = 0;
        var version = first.RequestVersion;
        var played = Do(() => Effects.Play(new EffectRequest(Missing, parent: parent, localPos: new Vector3(4, 5, 0), localScale: new Vector3(2, 2, 2),
            callBack: () => ended++)))!;

        Assert.Same(first, played);
        Assert.Equal((true, false, false), (played.IsIdle, played.IsPlaying, played.GameObject.ActiveSelf));
        Assert.Equal((0, 1), (pool.ActiveCount, pool.IdleCount));
        // One step comes from configuring the request, the other from ending it, so the version of
        // the finished play is already out of date.
        Assert.Equal(version + 2, played.RequestVersion);
        Assert.False(played.IsValidRequest(played.RequestVersion, Missing));
        Assert.Equal(1, ended);
        Assert.Null(played.Renderer);
        var root = Effects.PoolRoot!;
        Assert.Same(root, played.GameObject.Parent);
        // The other type's handle stood behind it, so the play must have moved this one to the end
        // even if it never left the root.
        Assert.Same(played.GameObject, root.GetChild(root.ChildCount - 1));
        Assert.Equal([sibling], parent.Children);
        // Under a UI parent the position is kept as the anchored position, otherwise as the local
        // one.
        var placed = uiParent
            ? new Vector3(played.GameObject.GetComponent<RectTransform>()!.AnchoredPosition, 0)
            : SceneTransform.Of(played.GameObject).LocalPosition;
        // The request's placement stays on the handle after its return; it is not reset to zero
        // and one.
        Assert.Equal((new Vector3(4, 5, 0), new Vector3(2, 2, 2)), (placed, SceneTransform.Of(played.GameObject).LocalScale));

        // The next play takes the same handle again and says the missing template only once.
        Assert.Same(played, Do(() => Effects.Play(new EffectRequest(Missing))));
        Assert.Single(Lines, l => l.Text.Contains("No effect template under the key " + Missing, StringComparison.Ordinal));
    }

    /// <summary>
    /// Carries no behaviour; its presence alone makes a handle no longer bare.
    /// </summary>
    private sealed class Marker : Component;

    [Fact]
    public void A_key_found_without_a_template_plays_the_whole_way_once_a_template_is_registered_for_it()
    {
        const string Late = "Test_LateEffect";
        var first = Do(() => Effects.Play(new EffectRequest(Late)))!;
        Assert.Equal((true, false), (first.IsIdle, first.GameObject.ActiveSelf));
        // Played twice without a template, so the miss has been met before the template is
        // registered.
        Assert.Same(first, Do(() => Effects.Play(new EffectRequest(Late))));
        Assert.True(first.IsIdle);

        // Registering must undo the earlier miss; otherwise the next play would end at once like
        // the two before.
        AssetSystem.RegisterTemplate(Late, BuildBurst);
        var played = Do(() => Effects.Play(new EffectRequest(Late)))!;
        Assert.Same(first, played);
        Assert.Equal((false, true), (played.IsIdle, played.GameObject.ActiveSelf));
        Step(3);
        Assert.IsType<ParticleEffectRenderer>(played.Renderer);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Handles_released_apart_are_each_culled_after_their_own_idle_time()
    {
        Effects.SetPoolProfile(Burst, 0, 4, 1f);
        var (first, second) = Do(() => (Effects.Play(new EffectRequest(Burst, loop: true))!, Effects.Play(new EffectRequest(Burst, loop: true))!));
        Step(3);
        Effects.Despawn(first);
        Step(10);
        Effects.Despawn(second);

        // Each deadline is its release, the idle time and up to half a second more.
        Step(7);
        // The first handle has been idle for 17 steps and the second for 7. The step length must
        // put 17 steps past the latest deadline of 1.5 seconds and 7 steps short of the idle
        // second.
        Assert.Equal((true, false), (first.GameObject.IsDestroyed, second.GameObject.IsDestroyed));
        Step(10);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Equal(0, Effects.FindPool(Burst)!.TotalCount);
    }

    [Fact]
    public void Behaviours_tick_while_playing_and_finished_ones_are_pooled_on_the_handle()
    {
        var parent = new GameObject("root");
        parent.AddComponent<RectTransform>();
        var handle = Do(() => Effects.Play(new EffectRequest(Burst, loop: true, parent: parent, localPos: new Vector3(10, 20, 0))))!;
        var rect = handle.GameObject.GetComponent<RectTransform>()!;
        // Under a RectTransform parent, x and y of the local position become the anchored
        // position, and the pivot is centred.
        Assert.Equal(new Vector2(10, 20), rect.AnchoredPosition);
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.Pivot);

        var reached = 0;
        var burst = handle.AddBehaviour<UIBurstScatterBehaviour>();
        burst.SetBurst(new Vector2(300, 400), 50, 0.5f);
        burst.OnReached = () => reached++;
        Step(10);
        Assert.Equal(1, reached);
        // The target is a position in the parent and not an offset: the handle ends at (300, 400),
        // not at (310, 420).
        Assert.Equal(new Vector2(300, 400), rect.AnchoredPosition);
        Assert.Empty(handle.ActiveBehaviours);
        Assert.False(burst.Enabled);

        // A finished behaviour is disabled and stays on the handle, so asking for the type again
        // returns the same object instead of adding one.
        Assert.Same(burst, handle.AddBehaviour<UIBurstScatterBehaviour>());
    }

    [Fact]
    public void A_prepared_type_plays_on_the_handle_bound_at_set_up_as_a_type_bound_at_its_play_does_play_after_play()
    {
        Do(() => Effects.Prepare(Burst));
        var pool = Effects.FindPool(Burst)!;
        // The prepared handle waits under the pool root under its type's name, with the template's
        // instance already its only child.
        var kept = Assert.Single(Effects.PoolRoot!.Children, c => c.Name == Burst).GetComponent<EffectHandle>()!;
        var instance = Assert.Single(kept.GameObject.Children);
        Assert.Equal((1, true), (pool.IdleCount, Effects.IsTemplateCached(Burst)));
        Assert.Equal((false, false, true), (kept.GameObject.ActiveSelf, kept.IsPlaying, kept.IsIdle));

        // Made after the set-up, as a battle's units are, and playing both types from its update, as their actions do:
        // a kept instance that kept its place in the frame's order would update before it and end a frame apart.
        var parent = Do(() => new GameObject("root"));
        Do(() => parent.AddComponent<RectTransform>());
        var player = Do(() => parent.AddComponent<PlaysFromUpdate>());
        // Lets the new player take its place in the update order before it is given a play.
        Step(1);

        // Takes the full state of each live particle, so two effects are equal only if every value
        // matches. It is also read in the frame in which the handles end, so it has to find the
        // particle system on an inactive object.
        static (Vector2, Vector2, float, float, float, float, float)[] Particles(EffectHandle h) =>
            h.GameObject.GetComponentInChildren<ParticleSystem>(true)!.Emitter.Live
                .Select(p => (p.Position + Vector2.Zero, p.Velocity + Vector2.Zero, p.Age, p.Lifetime, p.StartSize, p.Rotation, p.Spin)).ToArray();
        // In the first round the fresh type still has to load its template; in the second both
        // reuse a pooled handle.
        for (var play = 0; play < 2; play++)
        {
            // Both plays start in the same update with the same parent and position, so any
            // difference comes from the preparation alone.
            player.Next = () => (
                Effects.Play(new EffectRequest(Burst, parent: parent, localPos: new Vector3(10, 20, 0)))!,
                Effects.Play(new EffectRequest(FreshBurst, parent: parent, localPos: new Vector3(10, 20, 0)))!);
            Step(1);
            var (prepared, fresh) = player.Played;

            // Every play takes the kept handle and its instance: nothing made.
            Assert.Same(kept, prepared);
            Assert.Same(instance, Assert.Single(prepared.GameObject.Children));
            Assert.Equal(1, pool.TotalCount);

            // Frame by frame the same particles, and both end in the same frame, back in their pools.
            var drawn = 0;
            // Ends with the fresh effect; the limit of 120 frames keeps an effect that never ends
            // from hanging the test.
            for (var frame = 0; frame < 120 && !fresh.IsIdle; frame++)
            {
                Step(1);
                Assert.Equal((fresh.IsPlaying, fresh.IsIdle), (prepared.IsPlaying, prepared.IsIdle));
                Assert.Equal(Particles(fresh), Particles(prepared));
                drawn += Particles(prepared).Length > 0 ? 1 : 0;
            }

            // Guards the comparison above, which would also hold if neither effect ever showed a
            // particle.
            Assert.True(drawn > 0);
            Assert.Equal((true, true), (prepared.IsIdle, fresh.IsIdle));
        }
    }

    [Fact]
    public void A_stage_clear_banner_bound_at_set_up_shows_the_language_and_the_bonus_of_each_play()
    {
        const string Banner = BattleScreen.StageClearSpecialEffect;
        // The key may be registered already, so the template is added only if it is missing.
        if (!AssetSystem.IsRegistered(Banner))
        {
            AssetSystem.RegisterTemplate(Banner, UI_StageClear_Special.Build);
        }

        var texts = new TwoLanguages();
        // Installed before the preparation, so the banner is first bound with English texts.
        TextLookup.Install(texts);
        Do(() => Effects.Prepare(Banner));

        // The language changes between the set-up and the clears; each clear's bonus is its own.
        var parent = Do(() => new GameObject("screen"));
        Do(() => parent.AddComponent<RectTransform>());
        // Korean comes first because it differs from the language at the set-up: a title kept from
        // the preparation would still read "en:".
        foreach (var (language, bonus) in new[] { ("ko", "7"), ("en", "3") })
        {
            Do(() => texts.SelectLanguage(language));
            // Awaited until the renderer is bound, since SetData is called on it straight away.
            var handle = Await(async () => await Effects.PlayAsync(new EffectRequest(Banner, parent: parent)))!;
            Do(() => ((ToastMessageEffectRenderer)handle.Renderer!).SetData(string.Empty, bonus));
            var banner = Assert.Single(handle.GameObject.Children);
            // The title comes from the language and the message from SetData, so the rounds expect
            // "ko:" with 7 and "en:" with 3.
            Assert.Equal((language + ":BattleScreen_StageClear", bonus),
                (banner.FindChild("Panel/Title")!.GetComponent<Label>()!.Text, banner.FindChild("Panel/Message")!.GetComponent<Label>()!.Text));
            // Goes back to the pool, so that the next round can play the same banner again.
            Do(() => Effects.Despawn(handle));
        }
    }

    /// <summary>Every text as its language and key.</summary>
    private sealed class TwoLanguages : ITextSource
    {
        public string LanguageCode { get; private set; } = "en";

        public IReadOnlyList<string> LanguageCodes { get; } = ["en", "ko"];

        public event Action? Changed;

        /// <summary>
        /// Never null and independent of the table, so a label shows which language it was last
        /// filled in.
        /// </summary>
        public string? Find(string table, string key) => LanguageCode + ":" + key;

        public void SelectLanguage(string code)
        {
            // Set before the event is raised, so a listener that looks its text up again gets the
            // new language.
            LanguageCode = code;
            Changed?.Invoke();
        }
    }

    /// <summary>Runs the play it is handed in its next update.</summary>
    private sealed class PlaysFromUpdate : Behaviour
    {
        public Func<(EffectHandle, EffectHandle)>? Next { get; set; }

        /// <summary>
        /// The handles of the latest play; valid only after a step in which the update has run.
        /// </summary>
        public (EffectHandle Prepared, EffectHandle Fresh) Played { get; private set; }

        protected override void Update()
        {
            if (Next is { } play)
            {
                // Cleared before the call, so each play handed over runs in one update only, even
                // if it throws.
                Next = null;
                Played = play();
            }
        }
    }
}
