using System.Globalization;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The quest popup's band of the period's quest points against its milestones: the points collected, a gauge of equal
/// segments (one per milestone, each filling with the points between the previous milestone and its own), the point
/// icon and each milestone's target, rewards and claim. Draws the track the popup gives it on every popup draw. Main
/// thread.
/// </summary>
public class QuestProgressRewardSectionUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableImage? pointIcon;
    public AddressableTexture? pointTexture;
    public Image? pointImage;
    public Label? currentPointText;
    public Image? progressGauge;
    public List<QuestProgressMilestoneSlot?> milestoneSlots = new();
#pragma warning restore IDE1006

    private QuestProgressTrackVM? _track;
    private IQuestRewardClaimHandler? _actionHandler;

    public QuestProgressTrackVM? Track => _track;

    public void ShowUI(QuestProgressTrackVM? track)
    {
        _track = track;
        if (track != null)
        {
            ShowUI();
        }
        else
        {
            HideUI();
        }
    }

    public void SetActionHandler(IQuestRewardClaimHandler? handler) => _actionHandler = handler;

    public void RefreshRewardItems()
    {
        foreach (var slot in milestoneSlots)
        {
            slot?.Refresh();
        }
    }

    public override void HideUI()
    {
        _track = null;
        foreach (var slot in milestoneSlots)
        {
            slot?.ClearData();
        }

        base.HideUI();
    }

    /// <summary>The gauge's fill: equal segments per milestone (as many as both steps and slots), each filled by the
    /// points between the previous milestone's target and its own; 1 once the last target is reached.</summary>
    public float CalculateSegmentedProgress01() => CalculateSegmentedProgress01(_track?.Steps, _track?.CurrentCount ?? 0, milestoneSlots.Count);

    public static float CalculateSegmentedProgress01(IReadOnlyList<QuestProgressStepVM?>? steps, long currentCount, int slotCount)
    {
        if (steps == null || steps.Count == 0 || slotCount < 1)
        {
            return 0f;
        }

        var n = Math.Min(steps.Count, slotCount);
        var thresholds = new List<long>(n);
        for (var i = 0; i < n; i++)
        {
            if (steps[i] is not { } step)
            {
                continue;
            }

            var target = Math.Max(0, step.DisplayTargetValue);
            if (target > (thresholds.Count == 0 ? 0 : thresholds[^1]))
            {
                thresholds.Add(target);
            }
        }

        if (thresholds.Count == 0)
        {
            return 0f;
        }

        var current = Math.Max(0, currentCount);
        var k = thresholds.FindIndex(t => current < t);
        if (k < 0)
        {
            return 1f;
        }

        double previous = k == 0 ? 0 : thresholds[k - 1];
        var part = Math.Clamp((current - previous) / (thresholds[k] - previous), 0.0, 1.0);
        return Math.Clamp((float)((k + part) / thresholds.Count), 0f, 1f);
    }

    protected override void _DrawContents()
    {
        if (_track is not { } track)
        {
            HideUI();
            return;
        }

        if (currentPointText != null)
        {
            currentPointText.Text = string.Format(CultureInfo.InvariantCulture, "{0:#,##0}", track.CurrentCount);
        }

        if (progressGauge != null)
        {
            progressGauge.FillAmount = CalculateSegmentedProgress01();
        }

        DrawPointIcon();
        DrawMilestones();
    }

    private void DrawPointIcon()
    {
        var track = _track!;
        var point = new ConsumeData(QuestPointUtility.GetConsumeType(track.Category), 0, track.CurrentCount);
        var key = point.consumeType == ConsumeType.None ? string.Empty : point.icon;
        var alpha = string.IsNullOrEmpty(key) ? 0f : 1f;
        if (pointIcon != null)
        {
            if (!string.IsNullOrEmpty(key))
            {
                pointIcon.SetAtlasSprite(point.atlas, key);
            }

            pointIcon.alpha = alpha;
        }
        else if (pointTexture != null)
        {
            pointTexture.spriteName = key;
            pointTexture.alpha = alpha;
        }
        else if (pointImage != null)
        {
            pointImage.Enabled = !string.IsNullOrEmpty(key) && pointImage.Sprite != null;
        }
    }

    private void DrawMilestones()
    {
        var steps = _track!.Steps;
        for (var i = 0; i < milestoneSlots.Count; i++)
        {
            var slot = milestoneSlots[i];
            if (slot == null)
            {
                continue;
            }

            if (i < steps.Count)
            {
                slot.SetData(steps[i], _actionHandler);
            }
            else
            {
                slot.ClearData();
            }
        }
    }
}
