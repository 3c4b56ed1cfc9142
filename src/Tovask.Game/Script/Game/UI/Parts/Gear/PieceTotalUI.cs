using System.Globalization;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// What the player holds of one piece item that many gears level with (the gear screen's one total of its parts):
/// the item's own icon and name and the amount, reserved level-ups taken off, followed as it changes. Hidden without an
/// item. Main thread.
/// </summary>
public class PieceTotalUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableImage? pieceIcon;
    public Label? nameText;
    public Label? countText;
#pragma warning restore IDE1006

    private ItemData? _piece;
    private long _shown = -1;

    public ItemData? Piece => _piece;

    protected override bool FollowsLanguage => true;

    public void ShowUI(ItemData? piece)
    {
        _piece = piece;
        _shown = -1;
        GameObject.SetActive(piece != null);
        if (piece != null)
        {
            ShowUI();
        }
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (_piece is not { } piece)
        {
            return;
        }

        var entry = new ConsumeData(ConsumeType.Item, piece.id, 0);
        pieceIcon?.SetAtlasSprite(entry.atlas, entry.icon);
        if (nameText != null)
        {
            nameText.Text = entry.name;
        }

        DrawCount();
    }

    protected override void Update()
    {
        base.Update();
        DrawCount();
    }

    private void DrawCount()
    {
        if (_piece == null || countText == null)
        {
            return;
        }

        var owned = ResourceService.Get(ConsumeType.Item, _piece.id);
        if (owned != _shown)
        {
            _shown = owned;
            countText.Text = owned.ToString(CultureInfo.InvariantCulture);
        }
    }
}
