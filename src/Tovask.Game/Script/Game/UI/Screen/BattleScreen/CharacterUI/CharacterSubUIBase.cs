namespace tovask;

/// <summary>
/// The base of a character panel's sub-displays: bound to one battle unit while shown, subscribed to that unit's
/// events while bound and active, redrawn once on the next frame after each event. Main thread.
/// </summary>
public abstract class CharacterSubUIBase : UIBase
{
#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    protected StageObject? _so;
#pragma warning restore IDE1006

    /// <summary>The bound unit, or none.</summary>
    public StageObject? BoundUnit => _so;

    /// <summary>Rebinds the display to <paramref name="so"/> (the old unit's handlers are removed first) and shows it.</summary>
    public virtual void ShowUI(StageObject? so)
    {
        SetSubscribe(false);
        _so = so;
        SetSubscribe(true);
        base.ShowUI();
    }

    public override void HideUI()
    {
        base.HideUI();
        SetSubscribe(false);
        _so = null;
    }
}
