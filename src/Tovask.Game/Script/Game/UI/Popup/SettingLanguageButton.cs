using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// One language of the language popup: its name in that language, a mark while it is the selected one, and a button
/// that can be pressed only for a language not selected. The languages offered are the buttons the look places.
/// Main thread.
/// </summary>
public class SettingLanguageButton : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    /// <summary>The language's code (what the locale asset names in a layout).</summary>
    public string locale = string.Empty;
    public Button? button;
    public Label? label;
    public GameObject? selectedObject;
    private bool _selected;
    private bool _eventBound;
#pragma warning restore IDE1006

    public event Action<SettingLanguageButton>? OnClickLanguageButton;

    public string LanguageCode => locale ?? string.Empty;

    public string DisplayName => LanguageCode.Length == 0 ? string.Empty : LocalizationManager.GetLanguageDisplayName(LanguageCode);

    public bool IsSelected => _selected;

    protected override bool FollowsLanguage => true;

    protected override void Awake()
    {
        base.Awake();
        button ??= GetComponent<Button>() ?? GetComponentInChildren<Button>();
        label ??= GetComponentInChildren<Label>();
        if (button != null && !_eventBound)
        {
            _eventBound = true;
            button.Clicked += OnClick;
        }
    }

    protected override void OnDestroy()
    {
        if (button != null && _eventBound)
        {
            _eventBound = false;
            button.Clicked -= OnClick;
        }

        base.OnDestroy();
    }

    public void ShowUI(bool selected)
    {
        _selected = selected;
        ShowUI();
    }

    public void SetSelected(bool selected)
    {
        _selected = selected;
        Refresh();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (label != null)
        {
            label.Text = DisplayName;
        }

        selectedObject?.SetActive(_selected);
        if (button != null)
        {
            button.Interactable = !_selected;
            button.BaseColor = _selected ? tovask.Engine.Theme.UiTheme.Primary : tovask.Engine.Theme.UiTheme.PanelHigh;
        }
    }

    private void OnClick() => OnClickLanguageButton?.Invoke(this);
}
