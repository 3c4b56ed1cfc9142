/*
 * Controller builds the state machine for one visual: its pose callbacks capture that visual and
 * write its properties, and touch no widget themselves. LateUpdate then copies the values to
 * Target and Group, either of which may be null. The base layer writes scale, alpha and offsets
 * while the buff layer writes Pulse alone, so a pulse can run over an entry without the two
 * overwriting each other. The trigger, state and layer names match the default names in
 * IntentIcon's fields, so they have to change together.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// The animated look of an intent icon: the states of its animator write a scale, an alpha, a sideways offset and a
/// pulse, and this applies them to the icon's visual after the animator ran. Re-enabling the icon starts its
/// animator over in its idle state. Main thread.
/// </summary>
public sealed class IntentIconVisual : Behaviour
{
    public RectTransform? Target { get; set; }

    public CanvasGroup? Group { get; set; }

    public Animator? Animator { get; set; }

    public float Scale { get; set; } = 1f;

    public float Alpha { get; set; } = 1f;

    public float OffsetX { get; set; }

    public float OffsetY { get; set; }

    public float Pulse { get; set; }

    /// <summary>
    /// An exit ends with Alpha at 0, so a reused icon would come back faded out without this reset;
    /// Apply shows the rest values at once instead of at the next LateUpdate.
    /// </summary>
    protected override void OnEnable()
    {
        Scale = 1f;
        Alpha = 1f;
        OffsetX = OffsetY = Pulse = 0f;
        Animator?.Rebind();
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (Target != null)
        {
            // The pulse multiplies the base scale: a scale of 1 with a pulse of 0.22 gives 1.22.
            var s = Scale * (1f + Pulse);
            Target.LocalScale = new Vector2(s, s);
            Target.AnchoredPosition = new Vector2(OffsetX, OffsetY);
        }

        if (Group != null)
        {
            Group.Alpha = Alpha;
        }
    }

    /// <summary>The icon's state machine: "Idle", "In", "Out" and "Cancel" on the base layer, "Buff" on the buff layer.</summary>
    public static AnimatorController Controller(IntentIconVisual v)
    {
        var c = new AnimatorController("IntentIcon");
        foreach (var trigger in new[] { "In", "Out", "Cancel", "Buff" })
        {
            c.AddParameter(trigger, AnimatorParameterType.Trigger);
        }

        var baseLayer = c.AddLayer("Base Layer");
        baseLayer.DefaultState = "Idle";
        baseLayer.AddState("Idle", 0f, false).Pose = (_, _, _) =>
        {
            v.Scale = 1f;
            v.Alpha = 1f;
            v.OffsetX = v.OffsetY = 0f;
        };
        var entry = baseLayer.AddState("In", 0.32f, false);
        entry.Pose = (_, n, _) =>
        {
            v.Scale = 0.3f + 0.7f * Easing.Evaluate(Ease.OutBack, n);
            v.Alpha = Math.Clamp(n * 2.5f, 0f, 1f);
            v.OffsetX = 0f;
            v.OffsetY = -24f * (1f - Easing.Evaluate(Ease.OutCubic, n));
        };
        entry.AddTransition("Idle").AfterExitTime(1f);
        // Out, like Cancel, has no transition back to Idle, so the icon stays faded out until
        // another trigger or a Rebind.
        baseLayer.AddState("Out", 0.3f, false).Pose = (_, n, _) =>
        {
            v.Scale = 1f + 0.35f * Easing.Evaluate(Ease.OutCubic, n);
            v.Alpha = 1f - Easing.Evaluate(Ease.InQuad, n);
            v.OffsetX = 0f;
            v.OffsetY = 40f * Easing.Evaluate(Ease.OutCubic, n);
        };
        baseLayer.AddState("Cancel", 0.36f, false).Pose = (_, n, _) =>
        {
            v.Scale = 1f - 0.25f * n;
            v.Alpha = 1f - Easing.Evaluate(Ease.InCubic, n);
            // Three full swings whose reach shrinks to 0: at n = 1/12 the offset is 10 * 11/12,
            // about 9.2.
            v.OffsetX = MathF.Sin(n * MathF.PI * 6f) * 10f * (1f - n);
            v.OffsetY = -16f * n;
        };
        foreach (var state in new[] { "In", "Out", "Cancel" })
        {
            // Lets a trigger restart its state while that state is still playing.
            baseLayer.AddAnyStateTransition(state).When(state, AnimatorConditionMode.If).CanTransitionToSelf = true;
        }

        var buffLayer = c.AddLayer("Buff Layer");
        buffLayer.DefaultState = "Empty";
        // The pulse is scaled by the layer weight, so it shows once PlayBuffTrigger in IntentIcon
        // has raised the weight from 0 to 1.
        buffLayer.DefaultWeight = 0f;
        buffLayer.AddState("Empty", 0f, false).Pose = (_, _, _) => v.Pulse = 0f;
        var pulse = buffLayer.AddState("Buff", 0.4f, false);
        pulse.Pose = (_, n, w) => v.Pulse = 0.22f * MathF.Sin(n * MathF.PI) * w;
        pulse.AddTransition("Empty").AfterExitTime(1f);
        buffLayer.AddAnyStateTransition("Buff").When("Buff", AnimatorConditionMode.If).CanTransitionToSelf = true;
        return c;
    }
}
