/*
 * Checks that camera events triggered statically reach the installed camera manager and move or
 * tint its view over time. Each test triggers an event, steps a headless host by a counted number
 * of frames and reads the manager's running shakes, its pulse intensities and the view camera. The
 * host advances a hundredth of a second per step, so step counts read as hundredths of a second.
 */
using System.Numerics;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Tests.Game.Effects;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which matters because this one resets
/// the game's static state before and after each test.
/// </summary>
[Collection("Global")]
public sealed class CameraManagerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly CameraManager _cameras;

    public CameraManagerTests()
    {
        GameStaticsReset.ResetAll();
        tovask.Engine.Log.ConsoleEnabled = false;
        _host = new HeadlessHost(new HostOptions { FixedStep = 0.01 });
        // The empty start task is run to its end first, so the scene objects below are made in a
        // running host.
        _host.RunUntilComplete(_host.Start(() => Task.CompletedTask));
        var view = new GameObject("View").AddComponent<Canvas>();
        _cameras = CameraManager.Install(new GameObject("ViewCamera"), view);
        Assert.Same(_cameras.ViewCamera, view.WorldCamera);
    }

    /// <summary>
    /// Without a direction the intensity is used on all three axes. With one, the direction is
    /// taken as given: intensity 5 and (0, 2, 0) give (0, 2, 0).
    /// </summary>
    [Theory]
    [InlineData(1f, 0.2f, null, 1f, 1f, 1f)]
    [InlineData(5f, 0.4f, 2f, 0f, 2f, 0f)]
    public void A_shake_emits_its_direction_or_its_intensity_on_every_axis_and_moves_the_view_while_it_lasts(
        float intensity, float duration, float? directionY, float x, float y, float z)
    {
        CameraEvents.Shake.Trigger(intensity, duration, directionY is { } dy ? new Vector3(0, dy, 0) : null);

        Assert.Equal([new Vector3(x, y, z)], _cameras.RunningShakes);
        Assert.Equal(duration, _cameras.ShakeSustain);
        var moved = 0;
        for (var i = 0; i < 20; i++)
        {
            _host.Step(1);
            moved += _cameras.ViewCamera!.Offset != Vector2.Zero ? 1 : 0;
        }

        // Twenty steps are 0.2 seconds, the shorter of the two durations. More than half is
        // enough, since a shake may pass through zero in some frames.
        Assert.True(moved > 10);
        _host.Step(100);
        Assert.Empty(_cameras.RunningShakes);
        Assert.Equal(Vector2.Zero, _cameras.ViewCamera!.Offset);
    }

    [Fact]
    public void A_flash_rises_over_a_fifth_of_its_time_and_returns_over_the_rest()
    {
        CameraEvents.PostProcessEffect.Trigger(CameraEvents.PostProcessEffect.EffectType.Flash, 15f, 0.3f);
        // A fifth of 0.3 seconds is 0.06, so seven steps end just past the peak.
        _host.Step(7);
        Assert.Equal(15f, _cameras.PulseIntensities.Bloom, 0.5f);
        Assert.True(_cameras.ViewCamera!.Tint.A > 0.3f);

        // 33 steps in all, or 0.33 seconds, which is beyond the pulse's end.
        _host.Step(26);
        Assert.Equal(0f, _cameras.PulseIntensities.Bloom);
        Assert.Equal(0f, _cameras.ViewCamera.Tint.A);
    }

    [Fact]
    public void A_vignette_is_held_to_one_and_a_new_pulse_rises_from_where_the_last_stood()
    {
        CameraEvents.PostProcessEffect.Trigger(CameraEvents.PostProcessEffect.EffectType.VignettePulse, 1.5f, 1f);
        _host.Step(29);
        Assert.Equal(1f, _cameras.PulseIntensities.Vignette, 0.02f);

        CameraEvents.PostProcessEffect.Trigger(CameraEvents.PostProcessEffect.EffectType.ChromaticPulse, 1f, 1f);
        _host.Step(40);
        var midReturn = _cameras.PulseIntensities.Chromatic;
        // Neither at rest nor at the peak, so a pulse that restarted from zero would show as a
        // drop in the next frame.
        Assert.InRange(midReturn, 0.05f, 0.95f);
        CameraEvents.PostProcessEffect.Trigger(CameraEvents.PostProcessEffect.EffectType.ChromaticPulse, 1f, 1f);
        _host.Step(1);
        Assert.True(_cameras.PulseIntensities.Chromatic >= midReturn - 0.02f);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStaticsReset.ResetAll();
    }
}
