/*
 * Listens to the current run's inventory while enabled: the amount is written at once on enable,
 * and each later change tweens the label to the new value, with 0 standing in when there is no
 * inventory.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The run's scrap beside its icon, counting to each new amount. Main thread.</summary>
public class ScrapCounterUI : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? amount;
    private StageInventory? _inventory;
    private int _shown = -1;
    private Tween? _count;
    private Action? _follow;
#pragma warning restore IDE1006

    protected override void OnEnable()
    {
        _inventory = StageShopRun.Current?.PlayerInventory;
        if (_inventory != null)
        {
            _inventory.OnChangeCurrency += _follow ??= Follow;
        }

        _shown = _inventory?.StageCurrency ?? 0;
        Show(_shown);
    }

    protected override void OnDisable()
    {
        // Unsubscribes from the inventory stored on enable, not the current run's, which may have
        // changed since.
        if (_inventory != null)
        {
            _inventory.OnChangeCurrency -= _follow ??= Follow;
        }

        _count?.Kill();
        _count = null;
    }

    private void Follow()
    {
        var target = _inventory?.StageCurrency ?? 0;
        _count?.Kill();
        // Holds the last count's target, not the number on screen: if 10 to 50 is cut short by a
        // change to 70, the next count starts at 50.
        var from = _shown;
        _count = Tweens.Float(from, target, 0.3f, v => Show((int)MathF.Round(v))).SetEase(Ease.OutCubic).SetUnscaled();
        _shown = target;
    }

    private void Show(int value)
    {
        if (amount != null)
        {
            amount.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
