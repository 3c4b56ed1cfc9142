/*
 * Shows one row of rewards in a set of slots that is built once and reused for later data. SetData
 * builds the slots through EnsureSlots when there are none, then fills slot i from reward i and
 * switches the rest off; ClearData empties them when the scroll adapter unbinds the row. The
 * layout fields are read only while the slots are built, so they must be set before the first
 * SetData.
 */
using System.Globalization;
using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>One row of pending auto rewards: its slots made once from the slot template, centred in the row, one per
/// reward; surplus slots stay inactive. Main thread.</summary>
public sealed class AutoRewardRewardRowView : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameObject? slotRoot;
    public Func<AnimateConsumeHolderObj>? slotTemplate;
    public int columnCount = 5;
    public Vector2 cellSize = new(120, 120);
    public float horizontalSpacing = 10;
#pragma warning restore IDE1006

    private readonly List<AnimateConsumeHolderObj> _slots = new();

    public IReadOnlyList<AnimateConsumeHolderObj> Slots => _slots;

    /// <summary>The x of slot <paramref name="index"/>'s centre in a row of <paramref name="count"/> centred slots.</summary>
    public static float SlotX(int index, int count, float cellWidth, float spacing) =>
        (cellWidth / 2) - (((count * cellWidth) + ((count - 1) * spacing)) / 2) + (index * (cellWidth + spacing));

    public void EnsureSlots()
    {
        // Without a template no slot is made and the list stays empty, so a later call tries
        // again.
        if (_slots.Count > 0 || slotTemplate == null)
        {
            return;
        }

        var n = Math.Max(1, columnCount);
        var parent = slotRoot ?? GameObject;
        for (var i = 0; i < n; i++)
        {
            var slot = slotTemplate();
            slot.GameObject.SetParent(parent);
            var rt = slot.GameObject.GetOrAddComponent<RectTransform>();
            // Positions are centred on the full slot count n, not on the number of rewards, so a
            // short row fills from the left. With 5 slots 140 wide and 24 apart the centres are
            // -328, -164, 0, 164 and 328.
            rt.Place(new Vector2(0.5f, 0.5f), new Vector2(SlotX(i, n, cellSize.X, horizontalSpacing), 0), cellSize, new Vector2(0.5f, 0.5f));
            rt.LocalScale = Vector2.One;
            slot.rewardUI?.SetItemDescriptionEnabled(true);
            slot.GameObject.SetActive(false);
            _slots.Add(slot);
        }
    }

    public void SetData(IReadOnlyList<ConsumeData>? rewards)
    {
        EnsureSlots();
        ShowUI();
        // The loop runs over slots, so rewards beyond the slot count are not drawn.
        for (var i = 0; i < _slots.Count; i++)
        {
            var slot = _slots[i];
            var reward = rewards != null && i < rewards.Count ? rewards[i] : null;
            slot.GameObject.SetActive(reward != null);
            if (reward != null)
            {
                slot.GameObject.Name = reward.consumeId.ToString(CultureInfo.InvariantCulture);
                slot.rewardUI?.ShowUI(reward);
            }
            else
            {
                slot.rewardUI?.HideUI();
            }
        }
    }

    public void ClearData()
    {
        foreach (var slot in _slots)
        {
            slot.rewardUI?.HideUI();
            slot.GameObject.SetActive(false);
        }
    }
}
