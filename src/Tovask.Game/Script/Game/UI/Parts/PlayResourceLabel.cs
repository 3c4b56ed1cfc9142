using System.Globalization;
using tovask.Engine.Events;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>A charged play resource (stamina, tickets): count, maximum ("3/5"; the count alone above the maximum) and the time to the next charge. It rewrites
/// the timer only when the whole second changes and rests once full until the resource changes. Main thread.</summary>
public class PlayResourceLabel : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public ResourceType resourceType;
    public AddressableImage? iconImage;
    public Label? countText;
    public Label? maxCountText;
    public Label? combinedCountText;
    public Label? timerText;
    private PlayResource? _playResource;
    private bool _isFull;
    private int _lastSeconds = -1;
    private IDisposable? _subscription;
#pragma warning restore IDE1006

    /// <summary>The clock the timer reads (server time); replaceable for tests.</summary>
    public Func<DateTime> Now { get; set; } = () => Timef.time;

    public bool IsFull => _isFull;

    public void ShowUI(ResourceType type)
    {
        resourceType = type;
        ShowUI();
    }

    /// <summary>Shows the label for a given resource (one not held by the repository, as in the gallery).</summary>
    public void ShowUI(PlayResource resource)
    {
        _playResource = resource;
        _isFull = false;
        _lastSeconds = -1;
        base.ShowUI();
    }

    public override void ShowUI()
    {
        _playResource = GameContext.Repository?.playResource?.Get((int)resourceType);
        if (_playResource?.Data is { active: true })
        {
            base.ShowUI();
        }
        else
        {
            HideUI();
        }
    }

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        if (subscribe)
        {
            _subscription = EventBus.Subscribe<ChangeResource>(OnChangeResource);
        }
        else
        {
            _subscription?.Dispose();
            _subscription = null;
        }

        return true;
    }

    protected override void Update()
    {
        if (_playResource != null && !_isFull)
        {
            WriteCounts();
        }
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (_playResource == null)
        {
            return;
        }

        if (iconImage != null && _playResource.Data is { } row)
        {
            iconImage.SetAtlasSprite(UISpriteAtlas.IconAtlas, row.icon);
        }

        WriteCounts();
    }

    private void OnChangeResource(ChangeResource e)
    {
        if (e.resourceType != (int)resourceType)
        {
            return;
        }

        _isFull = false;
        _lastSeconds = -1;
        SetDirty();
    }

    private void WriteCounts()
    {
        var resource = _playResource!;
        var now = Now();
        var count = resource.GetTotalCount(now);
        var max = resource.ChargeMax;
        var countString = string.Format(CultureInfo.InvariantCulture, "{0:#,0}", count);
        var maxString = string.Format(CultureInfo.InvariantCulture, "{0:#,0}", max);
        SetText(countText, countString);
        SetText(maxCountText, maxString);
        // Held over its refill maximum (bought or rewarded beyond it) the resource is full: the count alone, never "10/5".
        SetText(combinedCountText, max > 0 && count > max ? countString : countString + "/" + maxString);
        if (count >= max)
        {
            _isFull = true;
            SetText(timerText, string.Empty);
            return;
        }

        _isFull = false;
        if (resource.ChargeType == PlayResourceChargeType.Interval && resource.ChargeSec > 0 && resource.lastUsedDate != DateTime.MinValue)
        {
            var left = SharedLabelText.SecondsToNextCharge(now, resource.lastUsedDate, resource.ChargeSec);
            if (left != _lastSeconds)
            {
                _lastSeconds = left;
                SetText(timerText, SharedLabelText.TimerText(left));
            }
        }
        else
        {
            SetText(timerText, string.Empty);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
