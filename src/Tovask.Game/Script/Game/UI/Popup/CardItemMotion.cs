/*
 * Converts elapsed seconds into a card's scale, opacity, vertical offset and outline opacity. Both
 * pose methods first record the resting position, then compute all four values from their
 * arguments and pass them to Apply, which writes to whichever targets are set. Because offsets are
 * added to that recorded position, repeated poses do not accumulate.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The motion of one perk card, posed by its animator's states at a time: dealt in (popping up from below, staggered
/// by the card's place), lifted with a gold outline when chosen, fallen back and dimmed when another was. Main thread.
/// </summary>
public sealed class CardItemMotion : Behaviour
{
    public const float DealSeconds = 0.35f;
    public const float DealStagger = 0.08f;
    public const float ChoiceSeconds = 0.3f;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public RectTransform? card;
    public CanvasGroup? group;
    public Image? selection;
    public BattleChoiceCardItem? item;
#pragma warning restore IDE1006

    private Vector2 _home;
    private bool _captured;
    private float _scale = 1f;
    private float _alpha = 1f;
    private float _lift;

    private void Capture()
    {
        // Recorded once, since a later reading could catch the card already displaced; while card
        // is null, the next pose tries again.
        if (!_captured && card != null)
        {
            _home = card.AnchoredPosition;
            _captured = true;
        }
    }

    public void PoseDeal(float seconds)
    {
        Capture();
        // A missing item counts as index 0. Index 2 waits 0.16 s and settles at 0.51 s.
        var t = Math.Clamp((seconds - ((item?.Index ?? 0) * DealStagger)) / DealSeconds, 0f, 1f);
        var s = 0.6f + (0.4f * Easing.Evaluate(Ease.OutBack, t));
        // Scale is forced to 0 until the card's turn, because the curve would start at 0.6.
        // Opacity is full halfway through.
        Apply(t <= 0f ? 0f : s, Math.Min(1f, t * 2f), (1f - Easing.Evaluate(Ease.OutCubic, t)) * -160f, 0f);
    }

    public void PoseChoice(bool chosen, float seconds)
    {
        Capture();
        var t = Easing.Evaluate(Ease.OutCubic, Math.Clamp(seconds / ChoiceSeconds, 0f, 1f));
        if (chosen)
        {
            Apply(1f + (0.08f * t), 1f, 24f * t, t);
        }
        else
        {
            // Ends at scale 0.92, opacity 0.4 and offset -48, with the outline hidden.
            Apply(1f - (0.08f * t), 1f - (0.6f * t), -48f * t, 0f);
        }
    }

    private void Apply(float scale, float alpha, float lift, float outline)
    {
        _scale = scale;
        _alpha = alpha;
        _lift = lift;
        if (card != null)
        {
            card.LocalScale = new Vector2(_scale, _scale);
            card.AnchoredPosition = _home + new Vector2(0, _lift);
        }

        if (group != null)
        {
            group.Alpha = _alpha;
        }

        if (selection != null)
        {
            selection.Color = selection.Color.WithAlpha(outline);
        }
    }
}
