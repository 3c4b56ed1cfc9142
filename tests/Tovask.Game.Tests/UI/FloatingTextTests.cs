using System.Numerics;
using tovask.Engine;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Tests.Game.UI;

/// <summary>
/// Floating texts and their spawners on a driven clock of 0.05 s frames: the opacity plateau and the switch-off at the
/// end of the lifetime, texts that never end, game time against real time, and the pooled spawners answering only
/// their channel.
/// </summary>
public sealed class FloatingTextTests : MainLoopTest
{
    private static readonly AnimationCurve Plateau = new(new Keyframe(0, 0), new Keyframe(0.2f, 1), new Keyframe(0.8f, 1), new Keyframe(1, 0));
    private static readonly AnimationCurve Rise = AnimationCurve.Linear(0, 0, 1, 1);

    public FloatingTextTests()
        : base(0.05)
    {
    }

    private ZMFloatingTextBase Text() => Do(() =>
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        var made = FloatingTextLook.Interface(canvas, 40);
        made.SetActive(true);
        return made.GetComponent<ZMFloatingTextBase>()!;
    });

    private void Start(ZMFloatingTextBase text, float lifetime, bool unscaled = false) => Do(() =>
    {
        text.SetUseUnscaledTime(unscaled, true);
        text.SetProperties("123", lifetime, Vector3.UnitY, true, ZMFloatingTextAlignmentMode.Fixed,
            false, null, 0, 1, true, Rise, 0, 100, true, Plateau, 0, 1, false, null, 0, 1, false, null);
        return true;
    });

    [Fact]
    public void A_text_is_opaque_through_its_plateau_rises_and_switches_off_just_after_its_lifetime()
    {
        var text = Text();
        Start(text, 1f);

        Step(5);
        Assert.Equal(1f, text.mainText!.Color.A, 3);
        Step(10);
        Assert.Equal(1f, text.mainText.Color.A, 3);
        Assert.True(text.MovingPart!.AnchoredPosition.Y > 50);
        Assert.True(text.GameObject.ActiveSelf);
        Step(6);
        Assert.False(text.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_text_without_a_lifetime_stays_and_game_time_texts_freeze_while_real_time_ones_move()
    {
        var forever = Text();
        Start(forever, 0f);
        Step(100);
        Assert.True(forever.GameObject.ActiveSelf);
        Assert.Equal("123", forever.mainText!.Text);

        var game = Text();
        var real = Text();
        Start(game, 2f);
        Start(real, 2f, unscaled: true);
        GameTime.TimeScale = 0f;
        try
        {
            Step(10);
            Assert.Equal(0f, game.RemappedTime, 3);
            Assert.True(real.RemappedTime > 0.1f);
        }
        finally
        {
            GameTime.TimeScale = 1f;
        }
    }

    [Fact]
    public void A_spawner_answers_its_channel_only_and_reuses_the_texts_that_switched_off()
    {
        var spawner = Do(() =>
        {
            var root = new GameObject("Spawner");
            root.AddComponent<RectTransform>();
            var s = root.AddComponent<ZMUIFloatingTextSpawner>();
            s.Channel = 3;
            s.PoolSize = 2;
            s.PooledSimpleFloatingText = parent => FloatingTextLook.Interface(parent, 40);
            return s;
        });
        Step();

        Do(() =>
        {
            ZMUIFloatingTextSpawnEvent.Trigger(3, new Vector2(10, 20), "+5", Vector2.UnitY, 1f);
            ZMUIFloatingTextSpawnEvent.Trigger(4, Vector2.Zero, "other channel", Vector2.UnitY, 1f);
            return true;
        });
        Assert.Equal(new[] { "+5" }, spawner.Showing.Select(t => t.mainText!.Text));
        Step(40);
        Assert.Empty(spawner.Showing);

        Do(() =>
        {
            ZMUIFloatingTextSpawnEvent.Trigger(3, Vector2.Zero, "+7", Vector2.UnitY, 1f, forceLifetime: true, lifetime: 0.5f);
            return true;
        });
        Assert.Equal(2, spawner.Pooled.Count);
        Assert.Equal(new[] { "+7" }, spawner.Showing.Select(t => t.mainText!.Text));
        Step(12);
        Assert.Empty(spawner.Showing);
    }

    [Fact]
    public void A_spawner_without_a_template_spawns_nothing_and_says_why()
    {
        var spawner = Do(() =>
        {
            var root = new GameObject("Bare");
            root.AddComponent<RectTransform>();
            var s = root.AddComponent<ZMUIFloatingTextSpawner>();
            return s;
        });
        Step();
        Do(() =>
        {
            ZMUIFloatingTextSpawnEvent.Trigger(0, Vector2.Zero, "+1", Vector2.UnitY, 1f);
            return true;
        });
        Assert.Empty(spawner.Pooled);
        Assert.Contains(Lines, l => l.Text.Contains("has no floating text template", StringComparison.Ordinal));
    }
}
