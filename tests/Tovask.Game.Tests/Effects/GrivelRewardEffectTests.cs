/*
 * Plays scrap gains and thefts through GrivelRewardEffectController and checks them by the sounds
 * and floating text events they send over the event bus. The constructor registers the effect
 * templates, builds a canvas with the controller and then subscribes the listeners that fill the
 * lists. Tests start flights with PlayAsync, let time pass with Await or Step, and then read the
 * lists, the controller's two counters and the icon pool held by EffectManager. Icons are reused
 * between flights, so several tests run flights one after another to show that no amount or state
 * carries over.
 */
using System.Numerics;
using tovask.Audio;
using tovask.Effect;
using tovask.Engine.Events;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Tests.Game.Assets;

namespace tovask.Tests.Game.Effects;

public sealed class GrivelRewardEffectTests : AssetTest
{
    /// <summary>
    /// Entries stand in order of arrival, so the last one tells which sound closed a flight. xUnit
    /// creates a new instance for each test case, so the lists start empty.
    /// </summary>
    private readonly List<SoundType> _sounds = new();
    private readonly List<string> _texts = new();
    private readonly List<IDisposable> _listeners = new();

    public GrivelRewardEffectTests()
    {
        EffectTemplates.Register();
        (Controller, Source) = Build();
        _listeners.Add(EventBus.Subscribe<AudioEvents.PlaySfx>(e => _sounds.Add(e.soundType)));
        _listeners.Add(EventBus.Subscribe<ZMUIFloatingTextSpawnEvent>(e => _texts.Add(e.value)));
    }

    /// <summary>A canvas with the scrap label, a source and the controller flying between them.</summary>
    private static (GrivelRewardEffectController Controller, GameObject Source) Build()
    {
        var canvas = new GameObject("Canvas");
        var root = canvas.AddComponent<RectTransform>();
        root.Place(Vector2.Zero, Vector2.Zero, new Vector2(1080, 1920), new Vector2(0.5f, 0.5f));
        var end = new GameObject("ScrapLabel", canvas);
        end.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(900, 1800), new Vector2(200, 80));
        var source = new GameObject("Source", canvas);
        source.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(300, 400), new Vector2(100, 100));
        var controller = canvas.AddComponent<GrivelRewardEffectController>();
        controller.Initialize(root, null, end, new IdentityCamera());
        return (controller, source);
    }

    /// <summary>
    /// Settable because the destruction test swaps in a second controller. The listeners need no
    /// renewal then, as they hang on the bus and not on a controller.
    /// </summary>
    private GrivelRewardEffectController Controller { get; set; }

    private GameObject Source { get; set; }

    /// <summary>
    /// Counts icons by their drop sounds, one per icon for gains and thefts alike. The grivelGet
    /// sound is left out because it belongs to the landing total.
    /// </summary>
    private int Icons => _sounds.Count(s => s is SoundType.grivelDrop or SoundType.grivelLostDrop);

    /// <summary>
    /// The icon count is the smaller of the amount and the preset's limit: 3 scrap give 3 icons, 40
    /// give 10, and the single preset sends 1 icon for all 40. The text still shows the full
    /// amount.
    /// </summary>
    [Theory]
    [InlineData(GrivelEffectSequenceType.RewardFromUI, 3, 3)]
    [InlineData(GrivelEffectSequenceType.RewardFromUI, 40, 10)]
    [InlineData(GrivelEffectSequenceType.RewardFromWorldSingle, 40, 1)]
    [InlineData(GrivelEffectSequenceType.RewardFromWorldBurst, 40, 10)]
    public void A_gain_flies_one_icon_per_scrap_up_to_its_preset_and_shows_its_total_on_landing(GrivelEffectSequenceType type, int amount, int icons)
    {
        var request = type switch
        {
            GrivelEffectSequenceType.RewardFromUI => GrivelEffectRequest.RewardFromUI(amount, Source),
            GrivelEffectSequenceType.RewardFromWorldSingle => GrivelEffectRequest.RewardFromWorldSingle(amount, new Vector3(500, 600, 0)),
            _ => GrivelEffectRequest.RewardFromWorldBurst(amount, new Vector3(500, 600, 0)),
        };
        Await(() => Controller.PlayAsync(request).AsTask());

        Assert.Equal(icons, Icons);
        Assert.Equal(["+" + amount.ToString("#,0", System.Globalization.CultureInfo.CurrentCulture)], _texts);
        // The get sound must come last, after the drop sounds of all icons.
        Assert.Equal(SoundType.grivelGet, _sounds[^1]);
        var pool = EffectManager.Instance!.FindPool(GrivelRewardEffectController.DEFAULT_UI_GRIVEL_EFFECT_NAME)!;
        // Each icon has gone back to the pool by the time the task completes, and both counters
        // are at zero again.
        Assert.Equal(0, pool.ActiveCount);
        Assert.Equal((0, 0), (Controller.ActiveRewardEffectCount, Controller.PendingRewardAmount));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(1_023)]
    [InlineData(1_024)]
    [InlineData(52_480)]
    public void A_totals_text_is_the_amount_with_its_sign_and_the_kept_ones_are_written_once(int amount)
    {
        var expected = string.Create(System.Globalization.CultureInfo.CurrentCulture, $"+{amount:#,0}");
        var first = GrivelRewardEffectController.TotalText(amount);
        // The first call has already stored the text if it is a kept one, so only the second call
        // is measured. The counter is per thread, so work on other threads does not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = GrivelRewardEffectController.TotalText(amount);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(expected, first);
        Assert.Equal(expected, again);
        // Up to 1,023 the second call must return the same string and allocate nothing. From 1,024
        // on the text is built anew, so the right side must be false.
        Assert.Equal(amount < 1_024, ReferenceEquals(first, again) && made == 0);
    }

    [Fact]
    public void Two_gains_started_in_one_frame_end_in_one_total_when_the_last_icon_lands()
    {
        // Both gains start before either is awaited, so their amounts add up: 5 + 7 icons fly, and
        // one "+12" appears instead of "+5" and "+7".
        Await(() => Do(() => Task.WhenAll(
            Controller.PlayAsync(GrivelEffectRequest.RewardFromUI(5, Source)).AsTask(),
            Controller.PlayAsync(GrivelEffectRequest.RewardFromUI(7, Source)).AsTask())));

        Assert.Equal(12, Icons);
        Assert.Equal(["+12"], _texts);
    }

    [Fact]
    public void Nothing_flies_for_no_scrap_and_a_theft_without_a_thief_shows_nothing()
    {
        // No Await or Step is needed: with an amount of 0, or a theft with a null target, the
        // returned task is already complete.
        Assert.True(Controller.PlayAsync(GrivelEffectRequest.RewardFromUI(0, Source)).IsCompleted);
        Assert.True(Controller.PlayAsync(GrivelEffectRequest.LostFromWorldBurst(5, Vector3.Zero, null)).IsCompleted);
        Assert.Empty(_sounds);
        Assert.Empty(_texts);
    }

    [Fact]
    public void A_gain_that_cannot_be_placed_shows_its_total_at_once()
    {
        // Without a root no icon can be placed. The call logs the missing root, plays the get
        // sound and completes at once, with no drop sound and no floating text event.
        Controller.effectRoot = null;
        Assert.True(Controller.PlayAsync(GrivelEffectRequest.RewardFromUI(4, Source)).IsCompleted);
        Assert.Contains("[GrivelRewardEffectController] effectRoot가 연결되지 않았습니다.", Lines.Select(l => l.Text));
        Assert.Equal([SoundType.grivelGet], _sounds);
        Assert.Empty(_texts);
    }

    [Fact]
    public void Disabling_the_controller_ends_a_flight_without_its_total()
    {
        var flight = Do(() => Controller.PlayAsync(GrivelEffectRequest.RewardFromUI(6, Source)).AsTask());
        // Three frames put the flight under way, so disabling the controller interrupts it. Its
        // task must still complete, or a caller awaiting it would hang.
        Step(3);
        Controller.Enabled = false;
        Step(30);

        Assert.True(flight.IsCompleted);
        Assert.Null(GrivelRewardEffectController.Active);
        Assert.Empty(_texts);
    }

    [Fact]
    public void Thefts_and_a_gain_in_the_air_together_each_land_their_own_amount_again_on_their_kept_routines()
    {
        Controller.PrepareFlights();
        // The second round runs on the routines the first one left behind, so an amount or counter
        // that was not reset would show up here.
        for (var round = 0; round < 2; round++)
        {
            _texts.Clear();
            Await(() => Do(() => Task.WhenAll(
                Controller.PlayAsync(GrivelEffectRequest.LostFromWorldBurst(3, new Vector3(500, 600, 0), Source)).AsTask(),
                Controller.PlayAsync(GrivelEffectRequest.RewardFromUI(4, Source)).AsTask(),
                Controller.PlayAsync(GrivelEffectRequest.LostFromWorldBurst(2, new Vector3(600, 500, 0), Source)).AsTask())));

            // Thefts are not merged with each other or with the gain, unlike two gains. The texts
            // are sorted because the landing order is not part of the check.
            Assert.Equal(["+2", "+3", "+4"], _texts.Order(StringComparer.Ordinal));
            Assert.Equal((0, 0), (Controller.ActiveRewardEffectCount, Controller.PendingRewardAmount));
        }
    }

    [Fact]
    public void A_flight_cut_short_by_its_controllers_destruction_ends_and_shows_nothing_in_the_next_controllers_flight()
    {
        Controller.PrepareFlights();
        var cut = Do(() => Controller.PlayAsync(GrivelEffectRequest.RewardFromWorldBurst(6, new Vector3(500, 600, 0))).AsTask());
        Step(3);
        Do(() => GameObject.Destroy(Controller.GameObject));
        Step(120);
        // Destruction must end the task normally, neither cancelled nor faulted, so an awaiting
        // caller carries on without an exception.
        Assert.True(cut.IsCompletedSuccessfully);
        Assert.Empty(_texts);

        (Controller, Source) = Build();
        Await(() => Controller.PlayAsync(GrivelEffectRequest.RewardFromWorldBurst(5, new Vector3(500, 600, 0))).AsTask());

        // The 6 scrap of the cut flight must not be added to this one; a leftover amount would
        // give "+11".
        Assert.Equal(["+5"], _texts);
        Assert.Equal((0, 0), (Controller.ActiveRewardEffectCount, Controller.PendingRewardAmount));
    }

    [Fact]
    public void Later_flights_on_kept_icons_end_as_new_ones_and_the_pool_keeps_the_icons_it_grew_to()
    {
        // Thefts and gains alternate so that each kind flies on icons the other has used. Each
        // flight is awaited before the next, so the texts keep their starting order.
        Await(() => Controller.PlayAsync(GrivelEffectRequest.LostFromWorldBurst(3, new Vector3(500, 600, 0), Source)).AsTask());
        Await(() => Controller.PlayAsync(GrivelEffectRequest.RewardFromUI(4, Source)).AsTask());
        Await(() => Controller.PlayAsync(GrivelEffectRequest.LostFromWorldBurst(2, new Vector3(500, 600, 0), Source)).AsTask());
        Await(() => Controller.PlayAsync(GrivelEffectRequest.RewardFromUI(1, Source)).AsTask());

        Assert.Equal(["+3", "+4", "+2", "+1"], _texts);
        Assert.Equal(SoundType.grivelGet, _sounds[^1]);
        Assert.Equal((0, 0), (Controller.ActiveRewardEffectCount, Controller.PendingRewardAmount));
        var pool = EffectManager.Instance!.FindPool(GrivelRewardEffectController.DEFAULT_UI_GRIVEL_EFFECT_NAME)!;
        var grown = pool.TotalCount;
        // The largest flight here has 4 icons in the air, so the pool must have grown to at least
        // that many.
        Assert.True(grown >= 4);
        // Turns 20 seconds into a number of frames.
        Step((int)(20 / Host.Options.FixedStep));
        Assert.Equal(grown, pool.IdleCount); // not culled after the idle time
    }

    [Fact]
    public void Prepared_icons_are_what_a_flight_leaves_and_the_largest_flight_grows_nothing()
    {
        Controller.PrepareFlights();
        var pool = EffectManager.Instance!.FindPool(GrivelRewardEffectController.DEFAULT_UI_GRIVEL_EFFECT_NAME)!;
        // Ten icons match the largest number a single flight sends, which is why the flight of 40
        // scrap below finds enough of them.
        Assert.Equal((0, 10), (pool.ActiveCount, pool.IdleCount));
        var prepared = Handles();

        Await(() => Controller.PlayAsync(GrivelEffectRequest.RewardFromWorldBurst(40, new Vector3(500, 600, 0))).AsTask());

        Assert.Equal(10, Icons);
        Assert.Equal(["+40"], _texts);
        Assert.Equal((0, 10), (pool.ActiveCount, pool.IdleCount));
        // Equal snapshots mean the used icons went back with the same parent, active flags,
        // components and children as freshly prepared ones.
        Assert.Equal(prepared, Handles());

        // A second preparation finds the pool grown and changes nothing.
        Controller.PrepareFlights();
        Assert.Equal(prepared, Handles());
    }

    /// <summary>Each idle icon handle as its object tree shows it: parent, active, components (enabled) and the
    /// template instance's children.</summary>
    private List<string> Handles()
    {
        var root = EffectManager.Instance!.GameObject;
        var found = new List<string>();
        // Passing true includes inactive objects, without which switched-off idle icons would be
        // missed.
        foreach (var handle in root.GetComponentsInChildren<EffectHandle>(true))
        {
            if (handle.EffectType != GrivelRewardEffectController.DEFAULT_UI_GRIVEL_EFFECT_NAME)
            {
                continue;
            }

            var o = handle.GameObject;
            var line = o.Parent?.Name + " " + o.ActiveSelf + " " + handle.IsIdle + " " + (handle.Renderer != null) + ":";
            foreach (var c in o.Components)
            {
                // Only a Behaviour has an enabled flag, so other components are listed by name
                // alone.
                line += " " + c.GetType().Name + (c is Behaviour { Enabled: false } ? "(off)" : string.Empty);
            }

            foreach (var child in o.Children)
            {
                line += " /" + child.Name + " " + child.ActiveSelf + " " + child.Components.Count;
            }

            found.Add(line);
        }

        // Reuse may change the order of the handles in the tree, so sorting makes two snapshots
        // comparable.
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    public override void Dispose()
    {
        // The subscriptions are released before the base class tears down, so nothing sent during
        // teardown reaches these lists.
        foreach (var l in _listeners)
        {
            l.Dispose();
        }

        base.Dispose();
    }

    /// <summary>
    /// Returns each point unchanged, so world positions in the tests are screen positions too:
    /// (500, 600) lies within the 1080 × 1920 canvas.
    /// </summary>
    private sealed class IdentityCamera : ITouchCamera
    {
        public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => screenPoint;

        public Vector3 WorldToScreenPoint(Vector3 worldPoint) => worldPoint;

        public Vector3 WorldToViewportPoint(Vector3 worldPoint) => worldPoint;
    }
}
