/*
 * Draws one profile icon with its lock and focus marks and reports taps on it. The grid adapter
 * calls ShowUI with all of a cell's state at once, _DrawContents reads that state back, and
 * OnClick passes it to the stored action.
 */
using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>One icon cell: the icon, a lock over a locked icon and the frame of the focused one. Main thread.</summary>
public class ProfileImageElementUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableImage? profileImage;
    public GameObject? lockRoot;
    public GameObject? focusRoot;
    private ProfileIconData? _data;
    private bool _unlocked;
    private bool _focused;
    private Action<ProfileIconData, bool>? _clickAction;
#pragma warning restore IDE1006

    public ProfileIconData? Data => _data;

    public bool Unlocked => _unlocked;

    public bool Focused => _focused;

    public void ShowUI(ProfileIconData? data, bool unlocked, bool focused, Action<ProfileIconData, bool>? clickAction)
    {
        _data = data;
        _unlocked = unlocked;
        _focused = focused;
        _clickAction = clickAction;
        // Comes after the fields are stored, because drawing reads them.
        ShowUI();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        profileImage?.SetAtlasSprite(ProfileIconService.AtlasKey, _data?.icon ?? string.Empty);
        // Both marks also require data, so an empty cell shows neither.
        lockRoot?.SetActive(_data != null && !_unlocked);
        focusRoot?.SetActive(_data != null && _focused);
    }

    public void OnClick()
    {
        if (_data == null)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        // Locked icons report taps too; the flag lets the receiver tell the two cases apart.
        _clickAction?.Invoke(_data, _unlocked);
    }
}
