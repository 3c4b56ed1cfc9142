using System.Globalization;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>One stat line of a stat source: its icon, name and value, or a bonus from a second source (its
/// status, factor or the difference it makes to the total), signed. A second label can show the bonus beside the
/// base. Main thread.</summary>
public class StatusLabel : UIBase
{
    /// <summary>What the value of the line is.</summary>
    public enum StatusType
    {
        Status = 0,
        Total = 1,
        AppendStatus = 2,
        AppendFactor = 3,
        AppendTotalDifference = 4,
        AppendStatusAndFactor = 5,
    }

    /// <summary>A base source with an added one: status and factor are the sums of the two.</summary>
    public sealed class CombinedStageStatus : IStageStatus
    {
        private readonly IStageStatus _base;
        private readonly IStageStatus _added;

        public CombinedStageStatus(IStageStatus baseStatus, IStageStatus added)
        {
            _base = baseStatus;
            _added = added;
        }

        public decimal GetStatus(StatusItem statusItem) => _base.GetStatus(statusItem) + _added.GetStatus(statusItem);

        public decimal GetFactor(StatusItem statusItem) => _base.GetFactor(statusItem) + _added.GetFactor(statusItem);
    }

    /// <summary>Stat ids from this offset on are the factor stats of the stat below it.</summary>
    public const int FactorStatOffset = 1000;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public StatusItem targetStat;
    public StatusType statusType = StatusType.Status;
    public bool largeIcon;
    public AddressableImage? icon;
    public Label? nameLabel;
    public Label? valueLabel;
    public StatusLabel? appendStatusLabel;
    protected IStageStatus? _stageStatus;
    protected IStageStatus? _appendStatus;
#pragma warning restore IDE1006

    public void ShowUI(IStageStatus? stageStatus, StatusItem target = 0) => ShowUI(stageStatus, null, target);

    public void ShowUI(IStageStatus? stageStatus, IStageStatus? appendStatus, StatusItem target = 0)
    {
        _stageStatus = stageStatus;
        _appendStatus = appendStatus;
        if (target != 0)
        {
            targetStat = target;
        }

        ShowUI();
    }

    /// <summary>The line's stat name comes from the text tables, so it is drawn again after a language switch.</summary>
    protected override bool FollowsLanguage => true;

    /// <summary>The value of the line by <see cref="statusType"/>.</summary>
    protected virtual decimal _GetValue()
    {
        if (_stageStatus == null)
        {
            return 0;
        }

        return statusType switch
        {
            StatusType.Status => _stageStatus.GetStatus(targetStat),
            StatusType.Total => _stageStatus.GetTotalStatus(targetStat),
            StatusType.AppendStatus or StatusType.AppendStatusAndFactor => _appendStatus?.GetStatus(targetStat) ?? 0,
            StatusType.AppendFactor => _appendStatus?.GetFactor(targetStat) ?? 0,
            StatusType.AppendTotalDifference => _appendStatus == null ? 0
                : new CombinedStageStatus(_stageStatus, _appendStatus).GetTotalStatus(targetStat) - _stageStatus.GetTotalStatus(targetStat),
            _ => 0,
        };
    }

    protected override void _DrawContents()
    {
        if (_stageStatus == null || StatusExtention.FindStatData(targetStat) is not { } row)
        {
            return;
        }

        base._DrawContents();
        var value = _GetValue();
        icon?.SetAtlasSprite(UISpriteAtlas.IconAtlas, largeIcon ? row.largeIcon : row.icon);
        if (nameLabel != null)
        {
            nameLabel.Text = row.name;
        }

        if (valueLabel != null)
        {
            valueLabel.Text = statusType switch
            {
                StatusType.Status or StatusType.Total => _valueTexts.Of(row, value, string.Empty),
                StatusType.AppendStatus or StatusType.AppendTotalDifference => _valueTexts.Of(row, value, SignPrefix(value)),
                StatusType.AppendFactor => FactorText(targetStat, value),
                _ => StatFormatter.GetFormattedValue(row, value, SignPrefix(value)) + " "
                    + FactorText(targetStat, _appendStatus?.GetFactor(targetStat) ?? 0),
            };
        }

        if (appendStatusLabel != null && appendStatusLabel != this)
        {
            if (_appendStatus != null)
            {
                appendStatusLabel.ShowUI(_stageStatus, _appendStatus, targetStat);
            }
            else
            {
                appendStatusLabel.GameObject.SetActive(false);
            }
        }
    }

    // The value texts the line showed lately: a stat that a buff raises and lowers again shows the same few.
    private readonly ValueTexts _valueTexts = new();

    /// <summary>The last few value texts of a line with what they were written from (the row and its format, the
    /// number to its last digit and the prefix), so that a value coming back shows the text written for it before.
    /// Main thread.</summary>
    private sealed class ValueTexts
    {
        private const int Kept = 4;
        private readonly (StatData Row, string Format, string RowPrefix, string Suffix, bool Integer, decimal Value, string Prefix, string Text)?[] _texts =
            new (StatData, string, string, string, bool, decimal, string, string)?[Kept];

        private int _next;

        public string Of(StatData row, decimal value, string prefix)
        {
            for (var i = 0; i < Kept; i++)
            {
                if (_texts[i] is { } t && ReferenceEquals(t.Row, row) && ReferenceEquals(t.Format, row.valueFormat) && ReferenceEquals(t.RowPrefix, row.prefix)
                    && ReferenceEquals(t.Suffix, row.suffix) && t.Integer == row.integer && SameDigits(t.Value, value) && string.Equals(t.Prefix, prefix, StringComparison.Ordinal))
                {
                    return t.Text;
                }
            }

            var text = StatFormatter.GetFormattedValue(row, value, prefix);
            _texts[_next] = (row, row.valueFormat, row.prefix, row.suffix, row.integer, value, prefix, text);
            _next = (_next + 1) % Kept;
            return text;
        }

        /// <summary>Equal to the last digit: 7 and 7.0, equal numbers, are written differently.</summary>
        private static bool SameDigits(decimal a, decimal b) => a == b && a.Scale == b.Scale && decimal.IsNegative(a) == decimal.IsNegative(b);
    }

    /// <summary>"+" for 0 and more; nothing for a negative value, whose own minus sign shows.</summary>
    public static string SignPrefix(decimal value) => value >= 0 ? "+" : string.Empty;

    /// <summary>The signed factor text of a stat: by its factor stat's row when there is one, else as a percentage.</summary>
    public static string FactorText(StatusItem stat, decimal value)
    {
        var factorRow = StatusExtention.FindStatData((StatusItem)((int)stat + FactorStatOffset));
        return factorRow != null
            ? StatFormatter.GetFormattedValue(factorRow, value, SignPrefix(value))
            : string.Format(CultureInfo.InvariantCulture, "{0}{1:0.##}%", SignPrefix(value), value);
    }
}
