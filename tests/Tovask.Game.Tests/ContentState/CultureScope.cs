using System.Globalization;

namespace tovask.Tests.Game.ContentState;

/// <summary>
/// Runs a test under a device culture with comma decimals, dot thousands and day-first dates (as a German device has),
/// and restores the previous one. The build runs without culture data, so the culture is made from the invariant one.
/// </summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

    public CultureScope()
    {
        var device = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        device.NumberFormat.NumberDecimalSeparator = ",";
        device.NumberFormat.NumberGroupSeparator = ".";
        device.NumberFormat.CurrencyDecimalSeparator = ",";
        device.NumberFormat.CurrencyGroupSeparator = ".";
        device.DateTimeFormat.ShortDatePattern = "dd.MM.yyyy";
        device.DateTimeFormat.LongTimePattern = "HH:mm:ss";
        device.DateTimeFormat.DateSeparator = ".";
        CultureInfo.CurrentCulture = device;
        CultureInfo.CurrentUICulture = device;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
    }
}
