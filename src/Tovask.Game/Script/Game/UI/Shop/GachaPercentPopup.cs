/*
 * Draws the odds held in GachaPercentPopupData as rows that are created on demand and then reused.
 * The popup picks its mode by its fields: with a groupTemplate it feeds one GachaPercentGroupItem
 * per group, otherwise it fills preplaced or spawned GachaPercentItem rows from the flat
 * percentages. A group item in turn creates its own GachaPercentItem rows once it is opened. In
 * both row classes ShowUI stores the data and _DrawContents turns it into text and pictures. The
 * row lists only grow; rows without data are hidden.
 */
using tovask.Audio;
using tovask.Engine.Scene;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The odds of a gacha box: with a group template, one expandable group per box row (its name, amounts and total
/// chance; tapping a group with several rewards lists them); otherwise a flat list of every reward with its chance.
/// An empty box says so. Drawn from its <see cref="GachaPercentPopupData"/>; main thread.
/// </summary>
public class GachaPercentPopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameObject? itemRoot;
    public Func<GameObject, GachaPercentItem>? itemTemplate;
    public List<GachaPercentItem> itemSlots = new();
    public Func<GameObject, GachaPercentGroupItem>? groupTemplate;
    public GameObject? emptyText;
    public readonly List<GachaPercentItem> spawnedItems = new();
    public readonly List<GachaPercentGroupItem> spawnedGroups = new();
#pragma warning restore IDE1006

    protected override bool FollowsLanguage => true;

    /// <summary>
    /// Null when popupData is missing or of another type; _DrawContents then treats the box as
    /// empty.
    /// </summary>
    private GachaPercentPopupData? Data => popupData as GachaPercentPopupData;

    protected override void _DrawContents()
    {
        base._DrawContents();
        var data = Data;
        if (groupTemplate != null)
        {
            var groups = data?.groups ?? new List<GachaPercentGroupData>();
            // Set before the itemRoot check, so the empty notice is right even when there is
            // nowhere to put rows.
            emptyText?.SetActive(groups.Count == 0);
            if (itemRoot == null)
            {
                return;
            }

            // Only the shortfall is created. After a draw with 5 groups, one with 3 creates
            // nothing: rows 0 to 2 take the new data and the loop below hides rows 3 and 4.
            while (spawnedGroups.Count < groups.Count)
            {
                var group = groupTemplate(itemRoot);
                // The count before the add is the new row's index, so the first row is Group0.
                group.GameObject.Name = "Group" + spawnedGroups.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
                spawnedGroups.Add(group);
            }

            for (var i = 0; i < spawnedGroups.Count; i++)
            {
                if (i < groups.Count)
                {
                    spawnedGroups[i].ShowUI(groups[i]);
                }
                else
                {
                    spawnedGroups[i].HideUI();
                }
            }

            // Leaves here even with no groups, so the flat list below is drawn only without a
            // groupTemplate.
            return;
        }

        if (data is { percentages.Count: > 0 })
        {
            emptyText?.SetActive(false);
            // Preplaced slots take precedence; itemTemplate is used only when there are none.
            if (itemSlots.Count > 0)
            {
                Fill(itemSlots, data.percentages);
            }
            else if (itemRoot != null && itemTemplate != null)
            {
                while (spawnedItems.Count < data.percentages.Count)
                {
                    spawnedItems.Add(itemTemplate(itemRoot));
                }

                Fill(spawnedItems, data.percentages);
            }

            return;
        }

        // Either list may hold rows from an earlier draw, so both are cleared.
        foreach (var item in itemSlots.Concat(spawnedItems))
        {
            item.HideUI();
        }

        emptyText?.SetActive(true);
    }

    private static void Fill(List<GachaPercentItem> items, List<DropPercentage> entries)
    {
        // Runs over the rows, not the entries: with 5 rows and 2 entries, rows 2 to 4 are hidden.
        // It adds no rows, which is why the spawning branch grows its list first.
        for (var i = 0; i < items.Count; i++)
        {
            if (i < entries.Count)
            {
                items[i].ShowUI(entries[i]);
            }
            else
            {
                items[i].HideUI();
            }
        }
    }
}

/// <summary>One group of the odds: icon, name, amounts and total chance; a group with several rewards expands to list
/// them (collapsed again when it gets other data or is hidden). Main thread.</summary>
public class GachaPercentGroupItem : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableImage? icon;
    public Label? nameText;
    public Label? amountText;
    public Label? percentText;
    public Button? headerButton;
    public GameObject? expandButtonRoot;
    public GameObject? expandContentsRoot;
    public GameObject? itemRoot;
    public Func<GameObject, GachaPercentItem>? itemTemplate;
    public GameObject? layoutRoot;
    public readonly List<GachaPercentItem> items = new();
    private GachaPercentGroupData? data;
    private bool expanded;
#pragma warning restore IDE1006

    public bool Expanded => expanded;

    protected override bool FollowsLanguage => true;

    /// <summary>
    /// headerButton has to be assigned before this runs, or taps never reach OnClickToggle.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        if (headerButton != null)
        {
            headerButton.Clicked += OnClickToggle;
        }
    }

    protected override void OnDestroy()
    {
        if (headerButton != null)
        {
            headerButton.Clicked -= OnClickToggle;
        }

        base.OnDestroy();
    }

    public void ShowUI(GachaPercentGroupData groupData)
    {
        // Compared by reference: the same group object shown again stays open, while a new object,
        // even with equal contents, starts closed.
        if (!ReferenceEquals(groupData, data))
        {
            expanded = false;
        }

        data = groupData;
        ShowUI();
    }

    public override void HideUI()
    {
        // Without this reset, hiding a group and showing the same data object again would bring it
        // back open.
        expanded = false;
        base.HideUI();
    }

    public void OnClickToggle()
    {
        // CanExpand needs entries that differ in reward type or id, so a group listing one reward
        // in several amounts ignores the tap and plays no sound.
        if (data is not { CanExpand: true } || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        expanded = !expanded;
        SetDirty();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (data == null)
        {
            return;
        }

        if (icon != null)
        {
            icon.SetAtlasSprite(data.Atlas, data.Icon);
            // The icon name is empty for an expandable group whose box row has none; alpha 0 then
            // hides the picture while its object stays active.
            icon.alpha = string.IsNullOrEmpty(data.Icon) ? 0f : 1f;
        }

        if (nameText != null)
        {
            nameText.Text = data.Name;
        }

        if (amountText != null)
        {
            amountText.Text = GachaPercentPopupData.FormatAmount(data.AmountMin, data.AmountMax);
        }

        if (percentText != null)
        {
            // The percentage is the sum over the entries, so chances of 1.5 and 3.5 show as 5%.
            percentText.Text = GachaPercentPopupData.FormatPercent(data.Percentage);
        }

        if (headerButton != null)
        {
            headerButton.Interactable = data.CanExpand;
        }

        expandButtonRoot?.SetActive(data.CanExpand);
        var open = expanded && data.CanExpand;
        expandContentsRoot?.SetActive(open);
        // Entry rows are first created when the group opens. While it is closed they keep their
        // old data under the inactive root and are refilled at the next opening.
        if (open && itemRoot != null && itemTemplate != null)
        {
            while (items.Count < data.Percentages.Count)
            {
                items.Add(itemTemplate(itemRoot));
            }

            for (var i = 0; i < items.Count; i++)
            {
                if (i < data.Percentages.Count)
                {
                    items[i].ShowUI(data.Percentages[i]);
                }
                else
                {
                    items[i].HideUI();
                }
            }
        }

        // Innermost first, because each outer height depends on the one inside it: the entry list,
        // this group, then the parent holding the groups. A null root or one without a
        // RectTransform is skipped.
        foreach (var root in new[] { layoutRoot, GameObject, GameObject.Parent })
        {
            if (root?.GetComponent<tovask.Engine.UI.RectTransform>() is { } rt)
            {
                LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
            }
        }
    }
}

/// <summary>One reward of the odds with its chance. Main thread.</summary>
public class GachaPercentItem : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public RewardUI? rewardUI;
    public Label? percentText;
    private DropPercentage? dropPercentage;
#pragma warning restore IDE1006

    public void ShowUI(DropPercentage? entry)
    {
        dropPercentage = entry;
        ShowUI();
    }

    public virtual void OnClear()
    {
        dropPercentage = null;
        rewardUI?.HideUI();
        if (percentText != null)
        {
            percentText.Text = string.Empty;
        }
    }

    /// <summary>
    /// Drops the entry as well, so a redraw of a hidden row cannot bring the old reward back.
    /// </summary>
    public override void HideUI()
    {
        OnClear();
        base.HideUI();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        // Covers both a missing entry and an entry without a reward; the row is blanked, not
        // hidden.
        if (dropPercentage?.reward is not { } reward)
        {
            rewardUI?.HideUI();
            if (percentText != null)
            {
                percentText.Text = string.Empty;
            }

            return;
        }

        rewardUI?.ShowUI(reward);
        if (percentText != null)
        {
            percentText.Text = GachaPercentPopupData.FormatPercent(dropPercentage.percentage);
        }
    }
}
