/*
 * Turns the next growth step of an item into a gauge, an "owned/needed" text and an arrow.
 * _DrawContents takes the cases in order, an inactive item, a character, then other active items
 * by level price, and returns once one is drawn. ApplyProgress draws a step with a known piece
 * cost, and ApplyGauge is called directly where there is none. The owned amounts are read anew at
 * each draw.
 */
using System.Globalization;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// How many pieces the player holds against what the next step of a growable item needs: its activation, a gear's
/// next level or a character's next potential step; an arrow shows when that step is affordable. Hidden for an item
/// without pieces. Main thread.
/// </summary>
public class PieceProgressbar : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Image? gaugeImage;
    public Label? gaugeText;
    public GameObject? arrowVfx;
    public IMasterItem? masterItem { get; private set; }
#pragma warning restore IDE1006

    public void ShowUI(IMasterItem? item)
    {
        masterItem = item;
        if (item?.PieceItemData == null)
        {
            GameObject.SetActive(false);
            return;
        }

        ShowUI();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (masterItem is not { PieceItemData: { } piece } item)
        {
            return;
        }

        if (!item.IsActive)
        {
            var cost = new ConsumeData(ConsumeType.Item, piece.id, item.NeedPiece);
            ApplyProgress(cost, ResourceService.Check(cost));
            return;
        }

        // Must come before the level case below: a character's pieces are measured against its
        // next potential step, not its next level.
        if (item is CharacterVM character)
        {
            var next = character.GetNextPotentialStep();
            if (next != null)
            {
                var price = character.GetPotentialUnlockPrice(next.stepOrder);
                var entry = price.FirstOrDefault(p => p.consumeType == ConsumeType.Item);
                if (entry != null)
                {
                    // The gauge measures the pieces alone, but the arrow needs the whole price:
                    // 20/20 pieces with too little of another resource gives a full gauge and no
                    // arrow.
                    ApplyProgress(entry, price.Count > 0 && ResourceService.Check(price));
                    return;
                }
            }

            // Reached when no step is left, which fills the gauge, or when the step's price has no
            // item entry, which empties it. With 7 pieces owned the text is "7/-" in both cases.
            var owned = ResourceService.Get(ConsumeType.Item, piece.id);
            ApplyGauge(next == null ? 1f : 0f, string.Format(CultureInfo.InvariantCulture, "{0}/-", owned));
            SetArrow(false);
            return;
        }

        var levelPrice = item.GetLevelPrice(item.Level + 1);
        var can = item.Level < item.MaxLevel && levelPrice.Count > 0 && ResourceService.Check(levelPrice);
        var pieceEntry = levelPrice.FirstOrDefault(p => p.consumeType == ConsumeType.Item);
        if (pieceEntry != null)
        {
            ApplyProgress(pieceEntry, can);
            return;
        }

        // Reached when the price of the next level holds no item entry, as with an empty list.
        ApplyGauge(1f, "MAX");
        SetArrow(can);
    }

    private void ApplyProgress(ConsumeData cost, bool arrow)
    {
        var owned = ResourceService.Get(cost);
        var need = cost.consumeVal;
        // A need below 1 counts as full, which also avoids a division by zero. The cast keeps the
        // fraction: 3 of 12 gives 0.25. With 15 of 12 the result is 1.25, which ApplyGauge clamps
        // to 1 while the text still reads "15/12".
        var fill = need < 1 ? 1f : (float)owned / need;
        ApplyGauge(fill, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", owned, need));
        SetArrow(arrow);
    }

    private void ApplyGauge(float value, string text)
    {
        if (gaugeImage != null)
        {
            gaugeImage.GameObject.SetActive(true);
            gaugeImage.FillAmount = Math.Clamp(value, 0f, 1f);
        }

        if (gaugeText != null)
        {
            gaugeText.Text = text;
        }
    }

    private void SetArrow(bool on) => arrowVfx?.SetActive(on);
}
