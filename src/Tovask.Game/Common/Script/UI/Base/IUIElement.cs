namespace tovask;

/// <summary>What every interface element offers: show, hide, redraw and whether it is shown.</summary>
public interface IUIElement
{
    bool IsVisible { get; }

    void ShowUI();

    void HideUI();

    void Refresh();
}
