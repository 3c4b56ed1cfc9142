using System.Globalization;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Widgets;

namespace tovask.UI;

/// <summary>
/// A number label that counts from the value it shows to a target over <see cref="AnimationDuration"/> seconds,
/// in whole steps rounded down, then runs the caller's completion once. Writes the number plainly, grouped
/// (<see cref="PrintType.Number"/>) or as a percentage, optionally with unit symbols, between a front and a back
/// text. Counts in the per-frame update (unscaled time by default, so the battle speed does not change it). Main thread.
/// </summary>
public sealed class NumberAnimator : Behaviour
{
    public const string LOC_COLLECTION = "ui";

    public enum PlayMode
    {
        Auto = 0,
        Manual = 1,
    }

    public enum PrintType
    {
        Normal = 0,
        Number = 1,
        Percentage = 2,
    }

#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public Label? _label;
    public ContentSizeFitter? _sizeFitter;
    private string _customStringFormat = string.Empty;
    private decimal _startValue;
    private decimal _currentValue;
    private decimal _targetValue;
    private float _animationTimer;
    private bool _isAnimating;
    private Action? _onCompleteCallback;
#pragma warning restore IDE1006

    public float AnimationDuration { get; set; } = 0.7f;

    public bool UseUnscaledTime { get; set; } = true;

    public PlayMode CurrentPlayMode { get; set; } = PlayMode.Auto;

    public float PlaySpeed { get; set; } = 1f;

    public PrintType CurrentPrintType { get; set; } = PrintType.Normal;

    public bool UseSymbolic { get; set; }

    public bool HideIfZero { get; set; }

    public string FrontString { get; set; } = string.Empty;

    public string BackString { get; set; } = string.Empty;

    public bool IsBackStringLocalizationKey { get; set; }

    public decimal CurrentValue => _currentValue;

    public decimal TargetValue => _targetValue;

    public bool IsAnimating => _isAnimating;

    protected override void Awake()
    {
        _label ??= GetComponent<Label>();
        _sizeFitter ??= GetComponent<ContentSizeFitter>();
    }

    public void SetValueImmediate(decimal value)
    {
        _startValue = _currentValue = _targetValue = value;
        _isAnimating = false;
        Redraw();
    }

    /// <summary>Counts to <paramref name="value"/>; when it is already shown, redraws and completes at once.</summary>
    public void AnimateTo(decimal value, Action? onComplete)
    {
        if (_currentValue == value)
        {
            _targetValue = value;
            Redraw();
            onComplete?.Invoke();
            return;
        }

        _onCompleteCallback = onComplete;
        _startValue = _currentValue;
        _targetValue = value;
        _animationTimer = 0f;
        if (CurrentPlayMode == PlayMode.Auto)
        {
            _isAnimating = true;
        }
    }

    public void Play() => _isAnimating = true;

    public void Stop() => _isAnimating = false;

    public void ResetToZero()
    {
        _isAnimating = false;
        _startValue = _currentValue = _targetValue = 0m;
        Redraw();
    }

    public void SetCustomFormat(string? format) => _customStringFormat = format ?? string.Empty;

    protected override void Update()
    {
        if (_isAnimating)
        {
            Advance(UseUnscaledTime ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime);
        }
    }

    /// <summary>One step of the count by <paramref name="deltaTime"/> seconds (the update's step).</summary>
    public void Advance(float deltaTime)
    {
        if (!_isAnimating)
        {
            return;
        }

        _animationTimer += deltaTime * PlaySpeed;
        var t = AnimationDuration <= 0f ? 1f : Math.Clamp(_animationTimer / AnimationDuration, 0f, 1f);
        _currentValue = _startValue + Math.Floor((_targetValue - _startValue) * (decimal)t);
        if (t >= 1f)
        {
            _isAnimating = false;
            _currentValue = _targetValue;
            var callback = _onCompleteCallback;
            callback?.Invoke();

            // Cleared after the callback returns, even when the callback asked for a new count with a new callback.
            _onCompleteCallback = null;
        }

        Redraw();
    }

    /// <summary>The text the label shows for <paramref name="value"/> with the current settings.</summary>
    public string FormatText(decimal value)
    {
        if (HideIfZero && value == 0m)
        {
            return string.Empty;
        }

        var number = NumberText(value);
        if (!string.IsNullOrEmpty(_customStringFormat))
        {
            try
            {
                number = string.Format(CultureInfo.InvariantCulture, _customStringFormat, number);
            }
            catch (FormatException)
            {
                // A malformed template leaves the bare number.
            }
        }

        var back = string.IsNullOrEmpty(BackString) ? string.Empty
            : IsBackStringLocalizationKey ? LocalizationManager.GetLoc(LOC_COLLECTION, BackString, true)
            : BackString;
        return FrontString + number + back;
    }

    /// <summary>The number of <paramref name="value"/> as printed; the last one is kept, since a count shows each value
    /// for several frames.</summary>
    private string NumberText(decimal value)
    {
        if (_lastNumber is { } last && SameDecimal(_lastNumberValue, value) && _lastNumberSymbolic == UseSymbolic && _lastNumberType == CurrentPrintType)
        {
            return last;
        }

        _lastNumber = PrintNumber(value);
        _lastNumberValue = value;
        _lastNumberSymbolic = UseSymbolic;
        _lastNumberType = CurrentPrintType;
        return _lastNumber;
    }

    /// <summary>Equal to the last digit: 7 and 7.0, equal numbers, print differently.</summary>
    private static bool SameDecimal(decimal a, decimal b)
    {
        Span<int> x = stackalloc int[4];
        Span<int> y = stackalloc int[4];
        decimal.GetBits(a, x);
        decimal.GetBits(b, y);
        return x.SequenceEqual(y);
    }

    private string PrintNumber(decimal value)
    {
        if (UseSymbolic)
        {
            return CurrentPrintType switch
            {
                PrintType.Number => SymbolicNumber(value, "N0"),
                PrintType.Percentage => SymbolicNumber(value, "P1"),
                _ => SymbolicNumber(value, "{0}"),
            };
        }

        return CurrentPrintType switch
        {
            PrintType.Percentage => value.ToString("P1", CultureInfo.InvariantCulture),
            PrintType.Number => WholeNumber(value),
            _ => value.ToString(CultureInfo.InvariantCulture),
        };
    }

    private const int KeptWholeNumbers = 1000;
    private static readonly string?[] WholeNumbers = new string?[KeptWholeNumbers];

    /// <summary>Prints the texts of the small whole numbers ahead (a screen whose counts pass through them, at its
    /// opening), so its counts print none.</summary>
    public static void KeepWholeNumberTexts()
    {
        for (var i = 0; i < KeptWholeNumbers; i++)
        {
            WholeNumbers[i] ??= ((decimal)i).ToString("N0", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The kept text of a whole number from 0 to 999 (as "N0" prints it, so without a group separator), or
    /// null for any other: the labels that show such numbers share the counters' texts.</summary>
    public static string? KeptWholeNumberText(int value) =>
        value >= 0 && value < KeptWholeNumbers ? WholeNumbers[value] ??= value.ToString(CultureInfo.InvariantCulture) : null;

    /// <summary><paramref name="value"/> printed as "N0" is; the texts of the small whole numbers a count passes
    /// through are kept.</summary>
    private static string WholeNumber(decimal value)
    {
        if (value.Scale == 0 && !decimal.IsNegative(value) && value < KeptWholeNumbers)
        {
            var i = (int)value;
            return WholeNumbers[i] ??= value.ToString("N0", CultureInfo.InvariantCulture);
        }

        return value.ToString("N0", CultureInfo.InvariantCulture);
    }

    private static readonly string[] Units = { string.Empty, "K", "M", "B", "T" };

    private string? _lastNumber;
    private decimal _lastNumberValue;
    private bool _lastNumberSymbolic;
    private PrintType _lastNumberType;

    /// <summary>Large numbers as a mantissa below 1,000 (one decimal at most) and a unit symbol.</summary>
    private static string SymbolicNumber(decimal value, string format)
    {
        var unit = 0;
        var scaled = value;
        while (Math.Abs(scaled) >= 1000m && unit < Units.Length - 1)
        {
            scaled /= 1000m;
            unit++;
        }

        if (unit == 0)
        {
            return format == "{0}" ? value.ToString(CultureInfo.InvariantCulture) : value.ToString(format, CultureInfo.InvariantCulture);
        }

        return (Math.Floor(scaled * 10m) / 10m).ToString("0.#", CultureInfo.InvariantCulture) + Units[unit];
    }

    private void Redraw()
    {
        if (_label == null)
        {
            return;
        }

        _label.Text = FormatText(_currentValue);
        if (_sizeFitter != null)
        {
            _sizeFitter.Enabled = false;
            _sizeFitter.Enabled = true;
        }
    }
}
