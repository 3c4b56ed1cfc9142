using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Tutorial;

/// <summary>The breathing of a guide frame's outline (scale and alpha, 1.2 s a breath of real time, so it moves while
/// the game is paused). Main thread.</summary>
public class TutorialFramePulse : Behaviour
{
    public const float Period = 1.2f;

    private float _time;

    protected override void OnEnable()
    {
        base.OnEnable();
        _time = 0;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        _time += GameTime.UnscaledDeltaTime;
        var wave = (MathF.Sin(_time / Period * MathF.PI * 2) + 1) / 2;
        if (GameObject.GetComponent<RectTransform>() is { } rect)
        {
            var s = 1f + (0.04f * wave);
            rect.LocalScale = new Vector2(s, s);
        }

        if (GameObject.GetComponent<Graphic>() is { } graphic)
        {
            graphic.Color = graphic.Color.WithAlpha(0.65f + (0.35f * wave));
        }
    }
}
